using Engine.Diagnostics;
using Engine.Net;
using Ads.Mediation;
using Ads.Platform.Storage;
using Ads.Tests.Platform;
using TarvikLocalFiles;

namespace Ads.Tests.Mediation;

/// <summary>
/// The manager's start-up against a server that answers the priority-list requests with hostile
/// replies: it ends ready with the lists from disk, and the game's frames go on meanwhile.
/// </summary>
public sealed class HostileServerStartupTests : IAsyncLifetime
{
    private static readonly HttpLimits ShortLimits = new() { RequestTimeout = TimeSpan.FromSeconds(2), BodyStallTimeout = TimeSpan.FromMilliseconds(300) };
    private readonly LoopbackServer hostile = new();
    private readonly LoopbackServer elsewhere = new();
    private AdRig rig = null!;

    public async Task InitializeAsync() => rig = await AdRig.StartAsync(limits: ShortLimits);

    public async Task DisposeAsync()
    {
        hostile.Dispose();
        elsewhere.Dispose();
        await rig.DisposeAsync();
    }

    public static TheoryData<string> Behaviours => new() { "nested", "stalled body", "no answer", "redirect to another port" };

    [Theory]
    [MemberData(nameof(Behaviours))]
    public void Start_up_ends_ready_with_the_stored_lists_and_frames_go_on(string behaviour)
    {
        const string path = "AppAds/GetAds.php";
        elsewhere.Reply(path, 200, "<Ads><Ad><Priority>5</Priority><Type>AppLovin</Type></Ad></Ads>");
        switch (behaviour)
        {
            case "nested":
                // Deep, yet short enough to reach the reader.
                hostile.Reply(path, 200, AdServerRepliesTests.Nested("Ads", "Ad", 50_000, "<Priority>5</Priority><Type>AppLovin</Type>"));
                break;
            case "stalled body":
                hostile.Stall(path);
                break;
            case "no answer":
                hostile.Silent(path);
                break;
            case "redirect to another port":
                hostile.Redirect(path, 307, elsewhere.Url(path));
                break;
        }
        var stored = new List<ServedAd> { new("AdMob", 3) };
        var store = new FileManager(rig.DataFolder, new Log());
        foreach (var file in new[] { LocalFiles.localBannerAd, LocalFiles.localIntersitialAd, LocalFiles.localRewardAd })
            store.SaveObject(stored, file, LocalFolders.localFolder);
        rig.UseHouseSettings(server: hostile.Url());

        var ads = rig.CreateFacade();
        int firstFrame = rig.Host.Context.Time.FrameCount;
        rig.WaitReady(ads.ads);

        // A request the client gave up on may still be on its way into the server's log.
        SpinWait.SpinUntil(() => hostile.Requests.Count(r => r.Path == "/" + path) >= 3, TimeSpan.FromSeconds(5));
        Assert.Equal(3, hostile.Requests.Count(r => r.Path == "/" + path));
        Assert.Empty(elsewhere.Requests);
        Assert.All(new[] { ads.ads.localBannerType, ads.ads.localInterstitialType, ads.ads.localRewardType }, list => Assert.Equal(stored, list));
        Assert.Equal(stored, store.LoadObject(LocalFiles.localBannerAd, LocalFolders.localFolder));
        Assert.Equal(new[] { "AdMob" }, rig.Modules.Created);
        // The frame loop never waited on the exchanges: every one of them spanned frames.
        Assert.True(rig.Host.Context.Time.FrameCount - firstFrame >= 3, "start-up did not span frames");
        Assert.Empty(rig.Host.Context.Log.Messages(LogLevel.Error));
    }
}
