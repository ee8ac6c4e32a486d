/*
 * Follows the installed-apps text through three runs that share one device folder, each starting
 * from what the run before it stored. The text gains a trailing comma in the second run and is
 * stable from then on.
 */
using Ads.Tests.Platform;
using TarvikLocalFiles;

namespace Ads.Tests.House;

[Collection(InstalledAppsVariable.Name)]
public sealed class InstalledAppsTests
{
    [Fact]
    public async Task The_installed_apps_text_keeps_its_last_comma_once_a_list_was_stored_and_goes_with_every_request()
    {
        await using var server = await HouseAdServer.StartAsync();
        using var device = new TempFolder();
        // Set in the opposite order to Ids, which shows that the text follows the catalogue and
        // not the variable.
        using var installed = InstalledAppsVariable.Set("com.tarvik.deepdiver,com.tarvik.moonminer");
        const string Ids = "com.tarvik.moonminer,com.tarvik.deepdiver"; // in catalogue order

        var first = new HouseRun(device.Path, server.BaseAddress);
        first.RunUntilIdle();
        // Nothing is stored yet, so the first request goes out with an empty list; the later ones
        // carry the text just built.
        Assert.Equal("", first.Requests.Posts("AppAds/GetTarvikApps.php").Single().Field("List_Of_Apps"));
        Assert.Equal(Ids, first.Module.installedApps);
        Assert.Equal(Ids, first.Stored(LocalFiles.listOfInstalledApps));
        Assert.All(first.Requests.Requests.Where(r => r.Path is "AppAds/GetTarvikAds.php" or "AppAds/ServeTarvikAds.php"),
            r => Assert.Equal(Ids, r.Field("List_Of_Apps")));
        Assert.Equal(new[] { false, true, false, false, true }, first.Module.localApps!.Select(a => a.isInstalled));
        // The server leaves out the interstitials of the two installed apps.
        Assert.Equal(new[] { "2003" }, first.Module.localInterstitials!.Select(a => a.Ad_Id));

        var second = new HouseRun(device.Path, server.BaseAddress);
        second.RunUntilIdle();
        // The apps request uses the stored text, still without the comma; the ad requests after it
        // use the rebuilt one.
        Assert.Equal(Ids, second.Requests.Posts("AppAds/GetTarvikApps.php").Single().Field("List_Of_Apps"));
        Assert.Equal(Ids + ",", second.Stored(LocalFiles.listOfInstalledApps));
        Assert.All(second.Requests.Requests.Where(r => r.Path == "AppAds/GetTarvikAds.php"), r => Assert.Equal(Ids + ",", r.Field("List_Of_Apps")));

        // StoredPath waits for the background write, so this time is final. An equal time after
        // the third run means the unchanged text was not written again.
        var written = File.GetLastWriteTimeUtc(second.StoredPath(LocalFiles.listOfInstalledApps));
        var third = new HouseRun(device.Path, server.BaseAddress);
        third.RunUntilIdle();
        Assert.Equal(Ids + ",", third.Module.installedApps);
        Assert.Equal(written, File.GetLastWriteTimeUtc(third.StoredPath(LocalFiles.listOfInstalledApps)));
    }
}
