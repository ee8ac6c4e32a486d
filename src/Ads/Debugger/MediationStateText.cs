using System.Globalization;
using System.Text;
using Ads.Mediation;
using TarvikDatabaseIds;

namespace Ads.Debugger;

/// <summary>
/// Writes what the mediation is doing as the debugger's lines. It reads the manager, its modules and
/// the reports sent, and changes none of them; it appends to the builder it is given and allocates nothing.
/// </summary>
internal static class MediationStateText
{
    /// <summary>The lines of each section of <see cref="Write"/>, so the overlay can leave room for them.</summary>
    public static int LineCount(DebuggerSection section) => section switch
    {
        DebuggerSection.Server => 1,
        DebuggerSection.Reports => ReportLines,
        _ => 5,
    };

    /// <summary>How many of the last reports are listed.</summary>
    public const int ReportLines = 6;

    /// <summary>The longest failure text shown after a failed report.</summary>
    public const int ErrorLength = 28;

    private static readonly string[] Modules = { ModuleIds.TarvikAds, ModuleIds.AdMob, ModuleIds.AppLovin };

    /// <summary>Replaces the builder's text by the section's lines; <paramref name="now"/> is the game time in seconds.</summary>
    public static void Write(StringBuilder text, DebuggerSection section, TarvikAdManager manager, double now)
    {
        text.Clear();
        switch (section)
        {
            case DebuggerSection.Server:
                WriteServer(text, manager);
                break;
            case DebuggerSection.Banner:
                WriteType(text, manager, AdType.Banner, now);
                break;
            case DebuggerSection.Interstitial:
                WriteType(text, manager, AdType.Interstitial, now);
                break;
            case DebuggerSection.Reward:
                WriteType(text, manager, AdType.Reward, now);
                break;
            default:
                WriteReports(text, manager.adHandler.reporting.sent);
                break;
        }
    }

    private static void WriteServer(StringBuilder text, TarvikAdManager manager)
    {
        text.Append(ReachabilityName(manager.reachability))
            .Append("   forced: ").Append(ModuleIds.Of(manager.forceSource))
            .Append("   ready: ").Append(manager.adsReady ? "yes" : "no");
    }

    private static void WriteType(StringBuilder text, TarvikAdManager manager, AdType type, double now)
    {
        var (serving, choosing, list) = type switch
        {
            AdType.Banner => (manager.currentShownBanner, manager.selectingBanner, manager.localBannerType),
            AdType.Interstitial => (manager.currentShownInterstitial, manager.selectingInterstitial, manager.localInterstitialType),
            _ => (manager.currentShownReward, manager.selectingReward, manager.localRewardType),
        };
        text.Append("serving: ").Append(serving == "" ? "none" : serving)
            .Append("   choosing: ").Append(choosing ? "yes" : "no").Append('\n');

        text.Append("list: ");
        if (list is null)
            text.Append("none cached");
        else if (list.Count == 0)
            text.Append("empty");
        for (int i = 0; list is not null && i < list.Count; i++)
        {
            if (i > 0)
                text.Append(", ");
            text.Append(list[i].adType).Append(' ').Append(list[i].Priority);
        }

        foreach (var id in Modules)
        {
            text.Append('\n').Append(id).Append(": ");
            WriteModule(text, manager, id, type, now);
        }
    }

    private static void WriteModule(StringBuilder text, TarvikAdManager manager, string id, AdType type, double now)
    {
        if (!manager.CheckIfAdsEnabled(id))
        {
            text.Append(Array.IndexOf(manager.supportedAds, id) >= 0 ? "not created yet" : "not supported");
            return;
        }
        text.Append("enabled");
        var status = ModuleStatusReader.Read(ModuleOf(manager, id), type);
        if (!status.Known)
            return;
        if (!status.Offered)
        {
            text.Append(", not offered");
            return;
        }
        if (status.Showing)
            text.Append(", showing");
        else if (status.Loaded)
            text.Append(", loaded");
        if (status.Waiting)
            text.Append(", waiting");
        if (status.Failures > 0)
        {
            text.Append(", failing ").Append(status.Failures).Append('x');
            if (status.RetryAt is double due)
                text.Append(CultureInfo.InvariantCulture, $", retry in {Math.Max(0, due - now):0.0} s");
        }
        if (status.Cached is int cached)
            text.Append(", ").Append(cached).Append(" cached");
    }

    private static void WriteReports(StringBuilder text, SentReports reports)
    {
        text.Append(reports.Total).Append(" sent");
        int shown = Math.Min(reports.Count, ReportLines - 1);
        for (int i = 0; i < shown; i++)
        {
            var report = reports[i];
            text.Append('\n').Append(report.Succeeded ? "ok    " : "FAIL  ")
                .Append(SourceName(report.Field("AD_SOURCE"))).Append(' ')
                .Append(TypeName(report.Field("AD_TYPE"))).Append(' ')
                .Append(ActionName(report.Field("AD_ACTION")));
            if (!report.Succeeded && report.Error is { Length: > 0 } error)
                text.Append(": ").Append(error, 0, Math.Min(error.Length, ErrorLength));
        }
    }

    public static string ReachabilityName(ServerReachability reachability) => reachability switch
    {
        ServerReachability.Online => "server online",
        ServerReachability.Probing => "server not answering, probing",
        ServerReachability.ServerDown => "server down, device online",
        ServerReachability.Offline => "offline",
        _ => "server not asked yet",
    };

    private static string SourceName(string field) => Number(field) switch
    {
        (int)AdSource.none => "none",
        (int)AdSource.TarvikAds => ModuleIds.TarvikAds,
        (int)AdSource.AdMob => ModuleIds.AdMob,
        (int)AdSource.AppLovin => ModuleIds.AppLovin,
        _ => field,
    };

    private static string TypeName(string field) => Number(field) switch
    {
        (int)AdType.Banner => "banner",
        (int)AdType.Interstitial => "interstitial",
        (int)AdType.Reward => "reward",
        _ => field,
    };

    private static string ActionName(string field) => Number(field) switch
    {
        (int)AdAction.Shown => "shown",
        (int)AdAction.Hidden => "hidden",
        (int)AdAction.Closed => "closed",
        (int)AdAction.Clicked => "clicked",
        (int)AdAction.FailedToLoad => "failed to load",
        (int)AdAction.Loaded => "loaded",
        (int)AdAction.RewardGiven => "reward given",
        (int)AdAction.RewardFailedToShow => "failed to show",
        (int)AdAction.LeavingApp => "leaving app",
        _ => field,
    };

    private static int? Number(string field) =>
        int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : null;

    private static iAdModule? ModuleOf(TarvikAdManager manager, string id) => id switch
    {
        ModuleIds.TarvikAds => manager.tarvikAds,
        ModuleIds.AdMob => manager.adMobAds,
        _ => manager.appLovinAds,
    };
}
