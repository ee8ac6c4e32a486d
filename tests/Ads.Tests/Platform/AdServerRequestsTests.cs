/*
 * Checks the exact bytes that the AdServerRequests builders put into a POST body. Forms pairs a
 * form already built by one of them with the body expected for it. The theory posts that form
 * through Downloads to a loopback server and compares what the server recorded with the expected
 * text. A changed field name, field order, enum number or escape therefore fails here.
 */
using System.Text;
using Ads.Platform.Protocol;
using Ads.Platform.Web;
using TarvikDatabaseIds;

namespace Ads.Tests.Platform;

public sealed class AdServerRequestsTests : IDisposable
{
    private readonly LoopbackServer server = new();
    private readonly RoutineHost host = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Enum values travel as numbers, so AdType.Reward becomes 2 and AdSource.none becomes -1. A
    /// comma turns into %2C and a space into +, and a trailing comma in the list is kept. A null or
    /// empty value still sends its key with nothing after the equals sign, as in
    /// "AD_ID=&amp;AD_MESSAGE=".
    /// </summary>
    public static IEnumerable<object[]> Forms => new TheoryData<string, WebForm, string>()
    {
        { "house-ad banner list, Google, apps 12 and 15 installed",
            AdServerRequests.HouseAdLists("101", AdType.Banner, nameof(Device.Google), "12,15,"),
            "App=101&Ad_Type=0&Device=Google&List_Of_Apps=12%2C15%2C" },
        { "house-ad interstitial choice before anything is known",
            AdServerRequests.HouseAdChoice("101", AdType.Interstitial, nameof(Device.Amazon), ""),
            "App=101&Ad_Type=1&Device=Amazon&List_Of_Apps=" },
        { "priority lists",
            AdServerRequests.PriorityLists("103", AdType.Reward, new[] { "TarvikAds", "AdMob", "AppLovin" }),
            "App=103&Ad_Type=2&Ad_Provider=TarvikAds%2CAdMob%2CAppLovin" },
        { "source choice with no module enabled yet",
            AdServerRequests.SourceChoice("101", AdType.Interstitial, Array.Empty<string>()),
            "App=101&Ad_Type=1&Ad_Provider=" },
        { "app catalogue",
            AdServerRequests.AppCatalogue("102", nameof(Device.Amazon), "12,15"),
            "App=102&Device=Amazon&List_Of_Apps=12%2C15" },
        { "report of a close that no module produced, without an ad id",
            AdServerRequests.Report("101", AdSource.none, AdType.Interstitial, AdAction.Closed, null, null),
            "APP_ID=101&AD_SOURCE=-1&AD_TYPE=1&AD_ACTION=3&AD_ID=&AD_MESSAGE=" },
        { "report of a reward with its name",
            AdServerRequests.Report("101", AdSource.AppLovin, AdType.Reward, AdAction.RewardGiven, "ad 7", "Gold coins"),
            "APP_ID=101&AD_SOURCE=2&AD_TYPE=2&AD_ACTION=7&AD_ID=ad+7&AD_MESSAGE=Gold+coins" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    internal void Each_exchange_posts_its_fields_in_order_byte_for_byte(string exchange, WebForm form, string body)
    {
        // The path is arbitrary, because the body does not depend on where the form is posted.
        server.Reply("AppAds/x.php", 200, "<ok/>");
        var downloads = new Downloads(host.Host.Context.Http) { serverLoc = server.Url() };

        Assert.Equal("<ok/>", host.RunForResult(downloads.DownloadString("AppAds/x.php", form)));

        var request = Assert.Single(server.Requests);
        // Bytes are compared instead of decoded text, and the message carries the row's name and
        // the received body so that a failure can be read.
        Assert.True(Encoding.ASCII.GetBytes(body).AsSpan().SequenceEqual(request.Body), exchange + ": " + request.BodyText);
        Assert.Equal("POST", request.Method);
        Assert.Equal("application/x-www-form-urlencoded", request.ContentType);
    }
}
