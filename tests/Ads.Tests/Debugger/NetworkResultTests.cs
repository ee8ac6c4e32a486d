using Ads.Debugger;
using Ads.Networks.AdMob;
using Ads.Networks.AppLovin;
using Ads.Networks.DesktopSdks;
using Ads.Networks.DesktopSdks.AdMob;
using Ads.Networks.DesktopSdks.AppLovin;
using Ads.Tests.Networks;
using TarvikDatabaseIds;

namespace Ads.Tests.Debugger;

/// <summary>
/// Why a network serves nothing, as the debugger tells it: the network's own message with its last
/// result, how long the load took on the engine's clock, the adapter's and test SDK's versions and the
/// mode the test SDK runs in. The real adapters against the desktop test SDKs, reporting to the
/// reference ad server on loopback, on the headless host's virtual clock (frames of 0.1 s).
/// </summary>
public sealed class NetworkResultTests
{
    private static DesktopAdBehaviour Mode(string setting)
    {
        Assert.True(DesktopAdBehaviour.TryParse(setting, out var behaviour), setting);
        return behaviour;
    }

    private static DebuggerSection SectionOf(AdType type) => type == AdType.Interstitial ? DebuggerSection.Interstitial : DebuggerSection.Reward;

    private static void RunUntil(AdapterRig rig, MediationDebugger debugger, Func<bool> shown, string what) =>
        Assert.True(rig.Host.RunUntil(shown, 500, TimeSpan.FromSeconds(20)), $"the overlay should show {what}; it shows\n{OverlayText.All(debugger)}");

    public static TheoryData<AdSource, AdType, string, string, string> Failures => new()
    {
        // network, type, its test SDK's mode, the text the debugger shows, the text the report carries
        { AdSource.AdMob, AdType.Interstitial, "fail:No ads here", "No ads here", "No ads here" },
        { AdSource.AdMob, AdType.Reward, "fail:No ads here", "No ads here", "No ads here" },
        // MAX tells a failure by its code; for an interstitial the report has no text, yet the debugger shows the code.
        { AdSource.AppLovin, AdType.Interstitial, "fail:503", "Error Code 503", "" },
        { AdSource.AppLovin, AdType.Reward, "fail:503", "Error Code 503", "Error Code 503" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failing_network_shows_its_own_message_how_long_the_load_took_and_its_test_SDKs_mode(
        AdSource network, AdType type, string mode, string message, string reported)
    {
        await using var rig = await AdapterRig.StartAsync(buildModules: true);
        rig.AdMobSdk.Behaviour = network == AdSource.AdMob ? Mode(mode) : DesktopAdBehaviour.Fill;
        rig.MaxSdk.Behaviour = network == AdSource.AppLovin ? Mode(mode) : DesktopAdBehaviour.Fill;
        var debugger = rig.Thread.GetComponent<MediationDebugger>()!;
        debugger.Show();
        var section = SectionOf(type);
        string name = network.ToString();

        // The SDK answers a load on the frame after it was asked: 0.1 s on the virtual clock.
        string expected = $"  last: failed to load in 0.10 s: \"{message}\"";
        RunUntil(rig, debugger, () => OverlayText.LineAfter(debugger, section, name + ": ").StartsWith(expected, StringComparison.Ordinal), expected);

        var versions = OverlayText.LinesOf(debugger, DebuggerSection.Versions);
        Assert.Equal("ads library " + LibraryVersion.Read(typeof(Ads.Mediation.TarvikAds).Assembly), versions[0]);
        Assert.Equal($"  mode {(network == AdSource.AdMob ? mode : "fill")}", OverlayText.LineAfter(debugger, DebuggerSection.Versions, $"AdMob: adapter {AdMobVantor.AdapterVersion}, test SDK {DesktopMobileAds.Version}"));
        Assert.Equal($"  mode {(network == AdSource.AppLovin ? mode : "fill")}", OverlayText.LineAfter(debugger, DebuggerSection.Versions, $"AppLovin: adapter {AppLovinVantor.AdapterVersion}, test SDK {DesktopMaxSdk.Version}"));
        // The other network fills, and says so.
        string other = network == AdSource.AdMob ? "AppLovin: " : "AdMob: ";
        RunUntil(rig, debugger, () => OverlayText.LineAfter(debugger, section, other).StartsWith("  last: loaded in 0.10 s", StringComparison.Ordinal), "the other network's load");

        string typeName = type == AdType.Interstitial ? "interstitial" : "reward";
        string report = $"ok    {name} {typeName} failed to load" + (reported.Length > 0 ? $" \"{reported}\"" : "");
        RunUntil(rig, debugger, () => OverlayText.LinesOf(debugger, DebuggerSection.Reports).Contains(report), report);
    }

    [Fact]
    public async Task A_slow_network_shows_how_long_its_load_is_taking_and_then_how_long_it_took()
    {
        await using var rig = await AdapterRig.StartAsync(buildModules: true);
        rig.AdMobSdk.Behaviour = Mode("delay:1.5");
        var debugger = rig.Thread.GetComponent<MediationDebugger>()!;
        debugger.Show();

        RunUntil(rig, debugger, () => OverlayText.LineAfter(debugger, DebuggerSection.Interstitial, "AdMob: ").StartsWith("  loading for 0.", StringComparison.Ordinal), "the load in progress");
        Assert.Equal("  mode delay:1.5", OverlayText.LineAfter(debugger, DebuggerSection.Versions, "AdMob: adapter "));

        // Delays run on game time, loads are timed on real time; on the headless host both advance a frame at a time.
        RunUntil(rig, debugger, () => OverlayText.LineAfter(debugger, DebuggerSection.Interstitial, "AdMob: ").StartsWith("  last: loaded in ", StringComparison.Ordinal), "the finished load");
        string result = OverlayText.LineAfter(debugger, DebuggerSection.Interstitial, "AdMob: ");
        Assert.Matches(@"^  last: loaded in 1\.[56]0 s$", result);
    }
}
