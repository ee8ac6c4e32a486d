using System.Globalization;
using System.Text;
using Ads.Mediation;
using Ads.Networks.AdMob;
using Ads.Networks.AppLovin;
using Ads.Networks.DesktopSdks;
using Ads.Networks.DesktopSdks.AdMob;
using Ads.Networks.DesktopSdks.AppLovin;
using Engine.Core;
using TarvikDatabaseIds;

namespace Ads.Debugger;

/// <summary>
/// Writes what the mediation is doing as the debugger's lines. It reads the manager, its modules, the
/// load results and the reports sent, and changes none of them; it appends to the builder it is
/// given and allocates nothing. Every text from outside (the server's address and answers, the
/// networks' messages, the test SDKs' settings) is written by <see cref="OneLineText"/>, and every
/// line is cut to <see cref="LineRoom"/> characters, so no text can break a line or push past the panel.
/// </summary>
internal static class MediationStateText
{
    /// <summary>The longest line, in characters; what the panel holds at the overlay's font size.</summary>
    public const int LineRoom = 58;

    /// <summary>How many of the last reports are listed.</summary>
    public const int ReportLines = 6;

    /// <summary>The most of the server's address shown; the app id takes the rest of its line.</summary>
    private const int AddressRoom = 36;

    private static readonly string[] Modules = { ModuleIds.TarvikAds, ModuleIds.AdMob, ModuleIds.AppLovin };
    private static readonly AdSource[] ModuleSources = { AdSource.TarvikAds, AdSource.AdMob, AdSource.AppLovin };

    /// <summary>The lines of each section of <see cref="Write"/>, so the overlay can leave room for them.</summary>
    public static int LineCount(DebuggerSection section) => section switch
    {
        DebuggerSection.Server => 2,
        DebuggerSection.Versions => 5,
        DebuggerSection.Reports => ReportLines,
        _ => 2 + 2 * Modules.Length,
    };

    /// <summary>
    /// Replaces the builder's text by the section's lines. <paramref name="gameNow"/> is the game time
    /// in seconds (delayed retries run on it), <paramref name="realNow"/> the real time (loads are timed on it).
    /// </summary>
    public static void Write(StringBuilder text, DebuggerSection section, TarvikAdManager manager, Scene scene, double gameNow, double realNow)
    {
        text.Clear();
        switch (section)
        {
            case DebuggerSection.Server:
                WriteServer(text, manager);
                break;
            case DebuggerSection.Versions:
                WriteVersions(text, scene);
                break;
            case DebuggerSection.Banner:
                WriteType(text, manager, AdType.Banner, gameNow, realNow);
                break;
            case DebuggerSection.Interstitial:
                WriteType(text, manager, AdType.Interstitial, gameNow, realNow);
                break;
            case DebuggerSection.Reward:
                WriteType(text, manager, AdType.Reward, gameNow, realNow);
                break;
            default:
                WriteReports(text, manager.adHandler.reporting.sent);
                break;
        }
    }

    public static string ReachabilityName(ServerReachability reachability) => reachability switch
    {
        ServerReachability.Online => "server online",
        ServerReachability.Probing => "server not answering, probing",
        ServerReachability.ServerDown => "server down, device online",
        ServerReachability.Offline => "offline",
        ServerReachability.ListsUnanswered => "server did not answer",
        _ => "server not asked yet",
    };

    private static void WriteServer(StringBuilder text, TarvikAdManager manager)
    {
        text.Append("server ");
        OneLineText.Append(text, manager.serverLoc, AddressRoom);
        text.Append("   app ");
        OneLineText.Append(text, manager.app.Length == 0 ? "none" : manager.app, LineRoom);
        OneLineText.CutLine(text, 0, LineRoom);
        int line = NewLine(text);
        text.Append(ReachabilityName(manager.reachability))
            .Append("   forced: ").Append(ModuleIds.Of(manager.forceSource))
            .Append("   ready: ").Append(manager.adsReady ? "yes" : "no");
        OneLineText.CutLine(text, line, LineRoom);
    }

    private static void WriteVersions(StringBuilder text, Scene scene)
    {
        text.Append("ads library ");
        OneLineText.Append(text, LibraryVersion.Text, LineRoom - 12);
        WriteNetwork(text, ModuleIds.AdMob, AdMobVantor.AdapterVersion, DesktopMobileAds.Version, DesktopMobileAds.Find(scene));
        WriteNetwork(text, ModuleIds.AppLovin, AppLovinVantor.AdapterVersion, DesktopMaxSdk.Version, DesktopMaxSdk.Find(scene));
    }

    // "AdMob: adapter 1.0.0.0, test SDK 1.0.0", then the test SDK's mode on a line of its own.
    private static void WriteNetwork(StringBuilder text, string id, string adapterVersion, string sdkVersion, DesktopAdSdk? sdk)
    {
        int line = NewLine(text);
        text.Append(id).Append(": adapter ").Append(adapterVersion).Append(", test SDK ").Append(sdkVersion);
        OneLineText.CutLine(text, line, LineRoom);
        line = NewLine(text);
        text.Append("  mode ");
        if (sdk is null)
            text.Append("unknown, not started");
        else
            OneLineText.Append(text, sdk.Mode, LineRoom);
        OneLineText.CutLine(text, line, LineRoom);
    }

    private static void WriteType(StringBuilder text, TarvikAdManager manager, AdType type, double gameNow, double realNow)
    {
        var (serving, choosing, list) = type switch
        {
            AdType.Banner => (manager.currentShownBanner, manager.selectingBanner, manager.localBannerType),
            AdType.Interstitial => (manager.currentShownInterstitial, manager.selectingInterstitial, manager.localInterstitialType),
            _ => (manager.currentShownReward, manager.selectingReward, manager.localRewardType),
        };
        text.Append("serving: ");
        if (serving == "")
            text.Append("none");
        else
            OneLineText.Append(text, serving, LineRoom / 2);
        text.Append("   choosing: ").Append(choosing ? "yes" : "no");
        OneLineText.CutLine(text, 0, LineRoom);

        int line = NewLine(text);
        text.Append("list: ");
        if (list is null)
            text.Append("none cached");
        else if (list.Count == 0)
            text.Append("empty");
        // The list comes from the server: each id is written safely, and the line ends at the panel's edge.
        for (int i = 0; list is not null && i < list.Count && text.Length - line <= LineRoom; i++)
        {
            if (i > 0)
                text.Append(", ");
            OneLineText.Append(text, list[i].adType, LineRoom);
            text.Append(' ').Append(list[i].Priority);
        }
        OneLineText.CutLine(text, line, LineRoom);

        var loads = manager.adHandler.loads;
        for (int m = 0; m < Modules.Length; m++)
        {
            line = NewLine(text);
            text.Append(Modules[m]).Append(": ");
            WriteModule(text, manager, Modules[m], type, gameNow);
            OneLineText.CutLine(text, line, LineRoom);
            line = NewLine(text);
            WriteResult(text, loads[ModuleSources[m], type], realNow);
            OneLineText.CutLine(text, line, LineRoom);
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

    // "  loading for 1.2 s; last: failed to load in 0.10 s: "No fill"": a request still waiting, then the last result with the source's own text.
    private static void WriteResult(StringBuilder text, LoadResult result, double now)
    {
        text.Append("  ");
        if (result.PendingSince is double since)
        {
            text.Append(CultureInfo.InvariantCulture, $"loading for {Math.Max(0, now - since):0.0} s");
            if (result.Outcome == LoadOutcome.None)
                return;
            text.Append("; ");
        }
        text.Append("last: ");
        text.Append(result.Outcome switch
        {
            LoadOutcome.Loaded => "loaded",
            LoadOutcome.FailedToLoad => "failed to load",
            LoadOutcome.Shown => "shown",
            LoadOutcome.FailedToShow => "failed to show",
            _ => "none",
        });
        if (result.Seconds is double seconds)
            text.Append(CultureInfo.InvariantCulture, $" in {seconds:0.00} s");
        if (result.Message.Length > 0)
        {
            text.Append(result.Outcome is LoadOutcome.Loaded or LoadOutcome.Shown ? ", ad \"" : ": \"");
            OneLineText.Append(text, result.Message, LineRoom);
            text.Append('"');
        }
    }

    private static void WriteReports(StringBuilder text, SentReports reports)
    {
        text.Append(reports.Total).Append(" sent");
        int shown = Math.Min(reports.Count, ReportLines - 1);
        for (int i = 0; i < shown; i++)
        {
            var report = reports[i];
            int line = NewLine(text);
            text.Append(report.Succeeded ? "ok    " : "FAIL  ");
            AppendName(text, SourceName(report.Field("AD_SOURCE")));
            text.Append(' ');
            AppendName(text, TypeName(report.Field("AD_TYPE")));
            text.Append(' ');
            AppendName(text, ActionName(report.Field("AD_ACTION")));
            if (!report.Succeeded && report.Error is { Length: > 0 } error)
            {
                text.Append(": ");
                OneLineText.Append(text, error, LineRoom);
            }
            else if (ReportText(report) is { Length: > 0 } message)
            {
                text.Append(" \"");
                OneLineText.Append(text, message, LineRoom);
                text.Append('"');
            }
            OneLineText.CutLine(text, line, LineRoom);
        }
    }

    // The report's message; an interstitial's load failure carries its text in the id's place.
    private static string ReportText(SentReport report)
    {
        string message = report.Field("AD_MESSAGE");
        return message.Length == 0 && Number(report.Field("AD_ACTION")) == (int)AdAction.FailedToLoad ? report.Field("AD_ID") : message;
    }

    private static int NewLine(StringBuilder text)
    {
        text.Append('\n');
        return text.Length;
    }

    // A field the names below do not know is shown as it came.
    private static void AppendName(StringBuilder text, string name) => OneLineText.Append(text, name, LineRoom / 3);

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
