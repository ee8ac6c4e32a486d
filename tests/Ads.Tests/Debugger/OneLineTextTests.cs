using System.Text;
using Ads.Debugger;
using Ads.Mediation;
using Ads.Networks.DesktopSdks;
using Ads.Networks.DesktopSdks.AdMob;
using Ads.Networks.DesktopSdks.AppLovin;
using Ads.Tests.Mediation;
using Ads.Tests.Platform;

namespace Ads.Tests.Debugger;

/// <summary>Text from outside stays on its one line of the overlay: escaped, and cut to its room.</summary>
public sealed class OneLineTextTests
{
    public static TheoryData<string, int, string> Cases => new()
    {
        { "No fill", 20, "No fill" },
        { "No\nfill", 20, @"No\nfill" },
        { "a\r\nb\tc", 20, @"a\r\nb\tc" },
        { "\u001B[2Jwiped", 20, @"\u001B[2Jwiped" },
        { "bell\u0007 nul\0", 20, @"bell\u0007 nul\u0000" },
        { "line\u2028para\u2029", 30, @"line\u2028para\u2029" },
        // Right-to-left override and a zero-width space: invisible, yet they reorder or hide what follows.
        { "abc\u202Edef\u200B", 30, @"abc\u202Edef\u200B" },
        { @"C:\path", 20, @"C:\\path" },
        { "\uD83D\uDE00 ok", 20, "\uD83D\uDE00 ok" },
        { "exactly ten", 11, "exactly ten" },
        { "one too many", 11, "one too ..." },
        // An escape is not split by the cut: it goes whole or not at all.
        { "abcd\nefgh", 8, "abcd..." },
        { "abc\u001Bdefgh", 10, "abc..." },
        { "", 10, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Outside_text_is_written_on_one_line_within_its_room(string value, int room, string shown)
    {
        var text = new StringBuilder("[");
        OneLineText.Append(text, value, room);
        Assert.Equal("[" + shown, text.ToString());
        Assert.True(text.Length - 1 <= room, $"\"{text}\" is longer than {room}");
        Assert.DoesNotContain(text.ToString(), c => char.IsControl(c));
    }

    // Built here: a lone surrogate would not survive the trip through a theory's data.
    [Fact]
    public void A_lone_surrogate_is_escaped_and_a_pair_kept()
    {
        var text = new StringBuilder();
        OneLineText.Append(text, "lone " + (char)0xD83D + " here " + (char)0xDE00 + " " + char.ConvertFromUtf32(0x1F600), 40);
        Assert.Equal(@"lone \uD83D here \uDE00 " + char.ConvertFromUtf32(0x1F600), text.ToString());
    }

    [Fact]
    public void A_line_is_cut_at_its_room_and_ends_in_an_ellipsis()
    {
        var text = new StringBuilder("first\n");
        int start = text.Length;
        text.Append(new string('x', 70));
        OneLineText.CutLine(text, start, 58);
        Assert.Equal("first\n" + new string('x', 55) + "...", text.ToString());
    }

    /// <summary>
    /// An ad server that answers with line breaks and terminal escapes in every text it gives, and a
    /// network whose failure message holds them too: each section keeps its lines, no line is longer
    /// than the panel holds, and the hostile texts show escaped where they belong.
    /// </summary>
    [Fact]
    public async Task A_served_answer_with_line_breaks_cannot_write_over_the_lines_below()
    {
        await using var rig = await AdRig.StartAsync();
        using var hostile = new LoopbackServer();
        hostile.Reply("", 200, "ok");
        // XML carries line breaks, tabs, the line separator and a right-to-left override (not terminal escapes).
        hostile.Reply("AppAds/GetAds.php", 200, "<Ads><Ad><Priority>5</Priority><Type>TarvikAds\nAdMob: loaded\u202E</Type></Ad><Ad><Priority>3</Priority><Type>AdMob</Type></Ad></Ads>");
        hostile.Reply("AppAds/ServeAds.php", 200, "<Served_Ad>AdMob\nserving: none   choosing: no</Served_Ad>");
        rig.UseHouseSettings(server: hostile.Url());
        DesktopMobileAds.For(rig.Host.Scene, _ => null).Behaviour = DesktopAdBehaviour.Fail("No fill\nAdMob: enabled, loaded\u001B[2J\n  last: loaded in 0.01 s");
        DesktopMaxSdk.For(rig.Host.Scene, _ => null);
        // The real modules, so the AdMob adapter meets the failing test SDK.
        var ads = new TarvikAds(rig.Runner, null);
        ads.ads.firstProbePage = ads.ads.secondProbePage = rig.DeadAddress;
        var debugger = rig.Runner.GetComponent<MediationDebugger>()!;
        debugger.Show();
        rig.WaitReady(ads.ads);
        ads.ShowBanner();
        Assert.True(rig.Host.RunUntil(() => ads.ads.currentShownBanner.Length > 0), "the hostile choice should be taken as the banner's source");
        Assert.True(rig.Host.RunUntil(() => OverlayText.LineAfter(debugger, DebuggerSection.Interstitial, "AdMob: ").Contains("failed to load", StringComparison.Ordinal)),
            "the AdMob interstitial's failure should show");
        debugger.Refresh();

        foreach (var section in Enum.GetValues<DebuggerSection>())
        {
            var lines = OverlayText.LinesOf(debugger, section);
            Assert.True(lines.Length <= MediationStateText.LineCount(section), $"{section} has {lines.Length} lines:\n{OverlayText.Of(debugger, section)}");
            Assert.All(lines, line => Assert.True(line.Length <= MediationStateText.LineRoom, $"\"{line}\" is longer than the panel holds"));
            Assert.All(lines, line => Assert.DoesNotContain(line, c => char.IsControl(c) || c is '\u2028' or '\u202E'));
        }
        var banner = OverlayText.LinesOf(debugger, DebuggerSection.Banner);
        Assert.Equal(@"serving: AdMob\nserving: none   cho...   choosing: no", banner[0]);
        Assert.Equal(@"list: TarvikAds\nAdMob: loaded\u202E 5, AdMob 3", banner[1]);
        // The message's own line breaks are shown, and the line ends at the panel's edge.
        Assert.Matches(@"^  last: failed to load in 0\.\d\d s: ""No fill\\nAdMob: enab\.\.\.$", OverlayText.LineAfter(debugger, DebuggerSection.Interstitial, "AdMob: "));
    }
}
