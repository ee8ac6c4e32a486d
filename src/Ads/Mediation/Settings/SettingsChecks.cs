/*
 * Judges an already loaded settings record for one device. An empty required value, the house app
 * id or the AppLovin key, throws, while empty ad unit ids go through WarnOfEmptyIds, which logs
 * one warning and lets the caller go on. SettingsOwners passes the three checks on as delegates,
 * so their parameter lists must stay alike.
 */
using Engine.Diagnostics;
using TarvikDatabaseIds;

namespace Ads.Mediation;

/// <summary>The checks applied to a loaded settings record: missing app ids and SDK keys stop, missing ad unit ids warn.</summary>
internal static class SettingsChecks
{
    /// <summary>The house-ad record needs this app's id for the device; the enabled flags play no part.</summary>
    public static void CheckAppId(string prefix, TarvikModuleSettings settings, Device device, Log log)
    {
        // Holds the field's name for the message only; the value comes from AppIdFor, whose device
        // cases must match these.
        string? field = device switch
        {
            Device.Google => nameof(settings.AndroidAppId),
            Device.Apple => nameof(settings.iOSAppId),
            Device.Amazon => nameof(settings.AmazonAppId),
            _ => null, // any other device is not checked
        };
        // Must come before the id test: AppIdFor returns "" for an unlisted device, so a
        // development build would throw below.
        if (field is null)
            return;
        if (string.IsNullOrEmpty(settings.AppIdFor(device)))
        {
            throw new InvalidOperationException(
                prefix + SettingsTexts.TarvikAdsIncomplete + device + SettingsTexts.AddAppIdStart + field + SettingsTexts.AddAppIdEnd
                + SettingsTexts.SetAppIdStart + field + SettingsTexts.SetAppIdEnd);
        }
    }

    public static void CheckAdMobIds(string prefix, AdMobModuleSettings s, Device device, Log log) =>
        WarnOfEmptyIds(prefix + SettingsTexts.AdMobIncomplete, SettingsTexts.InAdMobSettings, device, log,
            s.AndroidEnabled, s.AndroidBanner, s.AndroidInt, s.AndroidReward,
            s.iOSEnabled, s.iOSBanner, s.iOSInt, s.iOSReward);

    /// <summary>The SDK key is required; empty ad unit ids only warn, as for AdMob.</summary>
    public static void CheckAppLovin(string prefix, AppLovinModuleSettings s, Device device, Log log)
    {
        // Tested before any enabled flag or device is looked at, so an empty key throws even where
        // AppLovin is disabled.
        if (string.IsNullOrEmpty(s.AppLovinSDKKey))
            throw new InvalidOperationException(prefix + SettingsTexts.AppLovinKeyMissing);
        WarnOfEmptyIds(prefix + SettingsTexts.AppLovinIncomplete, SettingsTexts.InAppLovinSettings, device, log,
            s.AndroidEnabled, s.AndroidBanner, s.AndroidInt, s.AndroidReward,
            s.iOSEnabled, s.iOSBanner, s.iOSInt, s.iOSReward);
    }

    /// <summary>
    /// The ids are told apart by position alone; swapped arguments would still compile and the
    /// warning would name the wrong one.
    /// </summary>
    private static void WarnOfEmptyIds(string start, string end, Device device, Log log,
        bool androidEnabled, string androidBanner, string androidInt, string androidReward,
        bool iosEnabled, string iosBanner, string iosInt, string iosReward)
    {
        string platform;
        string[] ids;
        switch (device)
        {
            // The guard covers both devices, which share the Android ids; when the flag is off,
            // control falls to default and nothing is logged.
            case Device.Google or Device.Amazon when androidEnabled:
                platform = SettingsTexts.AddAndroidIds;
                ids = new[] { androidBanner, androidInt, androidReward };
                break;
            case Device.Apple when iosEnabled:
                platform = SettingsTexts.AddIosIds;
                ids = new[] { iosBanner, iosInt, iosReward };
                break;
            default:
                return;
        }
        // Indexes follow the array order above: banner, interstitial, reward. With the first and
        // last empty on Google, the warning lists "Banner ID,Reward ID" after "Android".
        var empty = new List<string>(3);
        if (string.IsNullOrEmpty(ids[0]))
            empty.Add(SettingsTexts.BannerId);
        if (string.IsNullOrEmpty(ids[1]))
            empty.Add(SettingsTexts.InterstitialId);
        if (string.IsNullOrEmpty(ids[2]))
            empty.Add(SettingsTexts.RewardId);
        if (empty.Count > 0)
            log.Warning(start + device + platform + string.Join(",", empty) + end);
    }
}
