using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Ads.Networks.DesktopSdks.AppLovin;

/// <summary>
/// The desktop stand-in for the AppLovin MAX SDK, one per scene on an object of its own. Like MAX it
/// keeps the ads itself and is addressed by ad unit id: it needs its SDK key before it initialises,
/// loads nothing before it has, and tells everything through the SDK-wide <see cref="Callbacks"/>,
/// raised from its frame update on the main thread. The running game sets the load behaviour with
/// TARVIKADS_APPLOVIN_SDK (fill, fail, fail:&lt;error code&gt;, delay:&lt;seconds&gt;).
/// </summary>
public sealed class DesktopMaxSdk : DesktopAdSdk
{
    /// <summary>The environment variable that sets the load behaviour of a running game (see <see cref="DesktopAdBehaviour.TryParse"/>).</summary>
    public const string EnvironmentVariable = "TARVIKADS_APPLOVIN_SDK";
    /// <summary>The name of the scene object the SDK lives on.</summary>
    public const string ObjectName = "DesktopMaxSdk";

    /// <summary>This stand-in's version, in the form the MAX SDK gives its own.</summary>
    internal const string Version = "1.0.0";

    /// <summary>The error code of a show asked for while no ad of the unit is ready.</summary>
    internal const int AdNotReadyCode = -1;

    private static readonly ConditionalWeakTable<Scene, DesktopMaxSdk> PerScene = new();

    private readonly Dictionary<string, DesktopMaxBanner> banners = new(StringComparer.Ordinal);
    private readonly Dictionary<(DesktopMaxAdFormat, string), DesktopMaxFullScreenUnit> units = new();
    private bool initializing;

    internal DesktopMaxSdkCallbacks Callbacks { get; } = new();

    internal string SdkKey { get; private set; } = "";

    internal bool IsInitialized { get; private set; }

    internal int InitializeCalls { get; private set; }

    private protected override string NetworkName => "AppLovin";

    /// <summary>The scene's SDK, created (with the environment's behaviour) on first use.</summary>
    public static DesktopMaxSdk For(Scene scene) => For(scene, Environment.GetEnvironmentVariable);

    /// <summary>The scene's SDK, created on first use with the behaviour that <paramref name="environment"/> gives for <see cref="EnvironmentVariable"/> (null: fill).</summary>
    public static DesktopMaxSdk For(Scene scene, Func<string, string?> environment) =>
        ForScene(scene, PerScene, ObjectName, EnvironmentVariable, environment);

    /// <summary>The scene's SDK if it has been made; creates none.</summary>
    internal static DesktopMaxSdk? Find(Scene scene) => Existing(scene, PerScene);

    internal void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? "";

    /// <summary>Initialises once a key is set; the SDK-initialised event follows on a later frame.</summary>
    internal void InitializeSdk()
    {
        InitializeCalls++;
        if (SdkKey.Length == 0)
        {
            Log.Error("AppLovin test SDK: no SDK key is set, so the SDK is not initialised.");
            return;
        }
        if (IsInitialized || initializing)
            return;
        initializing = true;
        Post(() =>
        {
            initializing = false;
            IsInitialized = true;
            Callbacks.SdkInitialized();
        });
    }

    /// <summary>Creates the banner of an ad unit and starts loading it; it stays off screen until shown.</summary>
    internal void CreateBanner(string adUnitId, DesktopMaxBannerPosition position)
    {
        if (!IsReadyFor("create a banner", adUnitId))
            return;
        if (banners.ContainsKey(adUnitId))
        {
            Log.Warning($"AppLovin test SDK: the banner {adUnitId} exists already.");
            return;
        }
        var banner = new DesktopMaxBanner(adUnitId, position);
        banners[adUnitId] = banner;
        BeginLoad(
            () =>
            {
                banner.IsLoaded = true;
                banner.Drawn ??= MakeBanner(adUnitId, new Vector2(320f, 50f), position == DesktopMaxBannerPosition.TopCenter, banner.BackgroundColor, () => BannerTapped(adUnitId));
                Refresh(banner);
                Callbacks.BannerLoaded(adUnitId);
            },
            failure => Log.Info($"AppLovin test banner {adUnitId} failed to load: error code {failure.ErrorCode}"));
    }

    internal void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (!banners.TryGetValue(adUnitId, out var banner))
        {
            Log.Warning($"AppLovin test SDK: no banner {adUnitId} to colour.");
            return;
        }
        banner.BackgroundColor = color;
        if (banner.Drawn is not null)
            Refresh(banner);
    }

    internal void ShowBanner(string adUnitId) => SetBannerShown(adUnitId, true);

    internal void HideBanner(string adUnitId) => SetBannerShown(adUnitId, false);

    internal DesktopMaxBanner? GetBanner(string adUnitId) => banners.GetValueOrDefault(adUnitId);

    internal void LoadInterstitial(string adUnitId) => Load(DesktopMaxAdFormat.Interstitial, adUnitId);

    internal bool IsInterstitialReady(string adUnitId) => IsReady(DesktopMaxAdFormat.Interstitial, adUnitId);

    internal void ShowInterstitial(string adUnitId) => Show(DesktopMaxAdFormat.Interstitial, adUnitId);

    internal void LoadRewardedAd(string adUnitId) => Load(DesktopMaxAdFormat.Rewarded, adUnitId);

    internal bool IsRewardedAdReady(string adUnitId) => IsReady(DesktopMaxAdFormat.Rewarded, adUnitId);

    internal void ShowRewardedAd(string adUnitId) => Show(DesktopMaxAdFormat.Rewarded, adUnitId);

    /// <summary>The interstitial or rewarded ad unit, once anything was asked of it.</summary>
    internal DesktopMaxFullScreenUnit? GetUnit(DesktopMaxAdFormat format, string adUnitId) => units.GetValueOrDefault((format, adUnitId));

    private void Load(DesktopMaxAdFormat format, string adUnitId)
    {
        if (!IsReadyFor("load an ad", adUnitId))
            return;
        var unit = Unit(format, adUnitId);
        unit.LoadCalls++;
        // One ad per unit at a time: a unit that is loading, ready or on screen ignores the request.
        if (unit.State != DesktopMaxAdState.Idle)
            return;
        unit.State = DesktopMaxAdState.Loading;
        BeginLoad(
            () =>
            {
                unit.State = DesktopMaxAdState.Ready;
                Callbacks.Loaded(format, adUnitId);
            },
            failure =>
            {
                unit.State = DesktopMaxAdState.Idle;
                Callbacks.LoadFailed(format, adUnitId, failure.ErrorCode);
            });
    }

    private bool IsReady(DesktopMaxAdFormat format, string adUnitId) =>
        units.TryGetValue((format, adUnitId), out var unit) && unit.State == DesktopMaxAdState.Ready;

    private void Show(DesktopMaxAdFormat format, string adUnitId)
    {
        var unit = Unit(format, adUnitId);
        if (unit.State != DesktopMaxAdState.Ready)
        {
            Post(() => Callbacks.FailedToDisplay(format, adUnitId, AdNotReadyCode));
            return;
        }
        unit.State = DesktopMaxAdState.Showing;
        if (format == DesktopMaxAdFormat.Interstitial)
        {
            unit.Drawn = MakeFullScreen("interstitial", adUnitId, "Tap Close to return to the game",
                () => Post(() => Callbacks.Clicked(format, adUnitId)), () => Close(unit, null));
            return;
        }
        var reward = new DesktopMaxReward(RewardLabel, RewardAmount);
        unit.Drawn = MakeFullScreen("rewarded ad", adUnitId, $"Close to receive {reward.Amount} {reward.Label}",
            () => Post(() => Callbacks.Clicked(format, adUnitId)), () => Close(unit, reward));
        Post(() => Callbacks.RewardedDisplayed(adUnitId));
    }

    private void Close(DesktopMaxFullScreenUnit unit, DesktopMaxReward? reward)
    {
        unit.Drawn?.Remove();
        unit.Drawn = null;
        unit.State = DesktopMaxAdState.Idle;
        if (reward is not null)
            Post(() => Callbacks.ReceivedReward(unit.AdUnitId, reward));
        Post(() => Callbacks.Hidden(unit.Format, unit.AdUnitId));
    }

    private DesktopMaxFullScreenUnit Unit(DesktopMaxAdFormat format, string adUnitId)
    {
        if (!units.TryGetValue((format, adUnitId), out var unit))
            units[(format, adUnitId)] = unit = new DesktopMaxFullScreenUnit(format, adUnitId);
        return unit;
    }

    private void SetBannerShown(string adUnitId, bool shown)
    {
        if (!banners.TryGetValue(adUnitId, out var banner))
        {
            Log.Warning($"AppLovin test SDK: no banner {adUnitId} has been created, so it cannot be {(shown ? "shown" : "hidden")}.");
            return;
        }
        banner.ShowRequested = shown;
        Refresh(banner);
    }

    private void BannerTapped(string adUnitId)
    {
        Post(() => Callbacks.BannerClicked(adUnitId));
        Post(() => Callbacks.BannerExpanded(adUnitId));
    }

    private static void Refresh(DesktopMaxBanner banner)
    {
        if (banner.Drawn is null)
            return;
        banner.Drawn.Background = banner.BackgroundColor;
        banner.Drawn.Visible = banner.IsLoaded && banner.ShowRequested;
    }

    private bool IsReadyFor(string what, string adUnitId)
    {
        if (IsInitialized)
            return true;
        Log.Warning($"AppLovin test SDK: asked to {what} for {adUnitId} before the SDK was initialised; ignored.");
        return false;
    }
}
