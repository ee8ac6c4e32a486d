/*
 * Posts the forms of each ad exchange to a running server and compares the XML replies with the
 * catalogue held by the same fixture. Expected lists are mostly computed from that catalogue with
 * the filter the server should apply, so a change to the sample data moves both sides together;
 * one test pins the properties of the sample itself. The class fixture shares one server and
 * catalogue among the tests, so none of them may change either. Exchanges that choose one answer
 * are asked repeatedly and checked against the set of permitted answers.
 */
using System.Globalization;
using System.Xml.Linq;
using AdServer.Catalogue;
using AdServer.Tests.Support;

namespace AdServer.Tests;

/// <summary>Every exchange against the sample catalogue, its reply read as the clients read it.</summary>
public sealed class ExchangeTests(SampleServerFixture fixture) : IClassFixture<SampleServerFixture>
{
    private static readonly string[] AllSources = ["TarvikAds", "AdMob", "AppLovin"];

    private RunningServer Server => fixture.Running;

    private AdCatalogue Catalogue => fixture.Catalogue;

    [Fact]
    public async Task Probe_of_the_base_address_succeeds()
    {
        // An empty relative address resolves to the client's base address itself.
        using var response = await Server.Client.GetAsync("");
        response.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// The rows vary the form of the list as well as its content: another order, a trailing comma,
    /// and nothing at all, which must still give readable XML, with no Ad element in it.
    /// </summary>
    [Theory]
    [InlineData("101", 0, "TarvikAds,AdMob,AppLovin")]
    [InlineData("102", 1, "TarvikAds,AdMob,AppLovin")]
    [InlineData("103", 2, "AppLovin,TarvikAds,AdMob")]
    [InlineData("101", 1, "AdMob,")]
    [InlineData("103", 0, "")]
    public async Task Priority_list_holds_the_catalogue_weights_of_the_sources_sent(string app, int type, string providers)
    {
        var reply = await Server.PostXmlAsync("AppAds/GetAds.php", ("App", app), ("Ad_Type", type.ToString(CultureInfo.InvariantCulture)), ("Ad_Provider", providers));

        // Dropping empty entries turns "AdMob," into the single name AdMob and an empty text into
        // no names.
        var sent = providers.Split(',', StringSplitOptions.RemoveEmptyEntries);
        // The expected pairs keep the catalogue's order and the comparison is ordered, so
        // "AppLovin,TarvikAds,AdMob" also shows that the reply does not follow the order in which
        // the sources were sent.
        var expected = Catalogue.SourcesFor(app, (AdType)type).Where(w => sent.Contains(w.Source)).Select(w => (w.Source, w.Priority));
        var read = reply.Descendants("Ad").Select(ad => (ad.Child("Type"), int.Parse(ad.Child("Priority"), CultureInfo.InvariantCulture)));
        Assert.Equal(expected, read);
    }

    [Fact]
    public void Sample_catalogue_makes_house_ads_the_favourite_of_every_sample_app()
    {
        foreach (var (app, device) in new[] { ("101", "Google"), ("102", "Amazon"), ("103", "Apple") })
        {
            Assert.True(Catalogue.TryGetClientApp(app, out var client));
            Assert.Equal(device, client.Device);
            foreach (var type in new[] { AdType.Banner, AdType.Interstitial })
            {
                var weights = Catalogue.SourcesFor(app, type);
                // Both sides are sorted, so the order of the weights is free, but a missing, extra
                // or repeated source fails.
                Assert.Equal(AllSources.Order(), weights.Select(w => w.Source).Order());
                var house = weights.Single(w => w.Source == "TarvikAds").Priority;
                // More than twice the rest means over two thirds of the total weight: if the other
                // two sources add up to 30, house ads need at least 61 of 91.
                Assert.True(house > 2 * weights.Where(w => w.Source != "TarvikAds").Sum(w => w.Priority), $"{app} {type}");
            }
        }

        Assert.True(Catalogue.MakerApps.Count >= 4);
        // Three promoted apps and three different priorities per type give the exclusion and
        // choice tests ads they can tell apart.
        Assert.Equal(3, Catalogue.HouseBanners.Select(a => a.PromotedAppId).Distinct().Count());
        Assert.Equal(3, Catalogue.HouseInterstitials.Select(a => a.PromotedAppId).Distinct().Count());
        Assert.Equal(3, Catalogue.HouseBanners.Select(a => a.Priority).Distinct().Count());
        Assert.Equal(3, Catalogue.HouseInterstitials.Select(a => a.Priority).Distinct().Count());
    }

    [Theory]
    [InlineData(0, "TarvikAds,AdMob,AppLovin")]
    [InlineData(2, "TarvikAds,AdMob,AppLovin")]
    [InlineData(1, "AppLovin")]
    public async Task Source_choice_names_a_sent_source_with_a_positive_weight(int type, string providers)
    {
        var sent = providers.Split(',');
        // A source must be both sent and weighted above zero. For type 2 TarvikAds is sent but has
        // no weight, so serving it fails the test.
        var allowed = Catalogue.SourcesFor("101", (AdType)type).Where(w => w.Priority > 0 && sent.Contains(w.Source)).Select(w => w.Source).ToHashSet();
        // The choice may differ from one request to the next, so a single good reply proves
        // little. The loop checks which sources appear, not how often each does.
        for (var i = 0; i < 30; i++)
        {
            var reply = await Server.PostXmlAsync("AppAds/ServeAds.php", ("App", "101"), ("Ad_Type", type.ToString(CultureInfo.InvariantCulture)), ("Ad_Provider", providers));
            Assert.Equal("Served_Ad", reply.Root!.Name.LocalName);
            Assert.Contains(reply.Root.Value, allowed);
        }
    }

    [Fact]
    public async Task Source_choice_refuses_when_no_sent_source_has_a_weight()
    {
        // Rewards give house ads no weight, and nothing else is sent.
        var text = await Server.PostTextAsync("AppAds/ServeAds.php", ("App", "101"), ("Ad_Type", "2"), ("Ad_Provider", "TarvikAds"));
        Assert.Contains("ERROR", text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task App_catalogue_lists_every_maker_app_with_a_fetchable_icon()
    {
        // One maker app is named as installed, yet the whole catalogue is expected back: this
        // exchange does not leave installed apps out, unlike the house ad exchanges.
        var reply = await Server.PostXmlAsync("AppAds/GetTarvikApps.php", ("App", "103"), ("Device", "Apple"), ("List_Of_Apps", "com.tarvik.starfarm,"));

        var apps = reply.Descendants("TarvikApp").ToList();
        Assert.Equal(Catalogue.MakerApps.Select(a => (a.AppAdId, a.AppId, a.IconVersion)),
            apps.Select(a => (a.Child("App_Ad_Id"), a.Child("App_Id"), int.Parse(a.Child("App_Icon_Version"), CultureInfo.InvariantCulture))));
        foreach (var app in apps)
        {
            // The icon is fetched from the address in the reply, as a client would do it, and a
            // failing status throws here.
            var icon = await Server.Client.GetByteArrayAsync(app.Child("App_Icon"));
            Assert.Equal((128, 128), PngHeader.SizeOf(icon));
        }
    }

    /// <summary>
    /// Installed apps as a client may send them: none, one or several, with and without a trailing
    /// comma. Both forms must exclude the same ads.
    /// </summary>
    public static TheoryData<string> InstalledLists => new()
    {
        "",
        "com.tarvik.starfarm",
        "com.tarvik.starfarm,",
        "com.tarvik.rocketrace,com.tarvik.moonminer,",
        "com.tarvik.deepdiver,com.tarvik.unknown",
    };

    [Theory]
    [MemberData(nameof(InstalledLists))]
    public async Task House_ad_lists_hold_every_ad_of_the_type_except_for_installed_apps(string installed)
    {
        var installedIds = installed.Split(',', StringSplitOptions.RemoveEmptyEntries);
        foreach (var type in new[] { AdType.Banner, AdType.Interstitial })
        {
            var reply = await Server.PostXmlAsync("AppAds/GetTarvikAds.php",
                ("App", "101"), ("Ad_Type", ((int)type).ToString(CultureInfo.InvariantCulture)), ("Device", "Google"), ("List_Of_Apps", installed));

            // Only installed apps are filtered out here. An ad of priority zero would still be
            // listed, whereas the choice exchange must not serve it.
            var expected = Catalogue.HouseAdsOf(type).Where(ad => !installedIds.Contains(ad.PromotedAppId)).ToList();
            var read = reply.Descendants("TarvikLocalAd").ToList();
            // Zip stops at the shorter list, so without this count a missing or surplus ad at the
            // end would go unnoticed.
            Assert.Equal(expected.Count, read.Count);
            foreach (var (ad, element) in expected.Zip(read))
            {
                AssertDescribes(ad, element);
                Assert.Equal(ad.Version.ToString(CultureInfo.InvariantCulture), element.Child("Ad_Version"));
                Assert.Equal(ad.Priority.ToString(CultureInfo.InvariantCulture), element.Child("Ad_Priority"));
            }
        }
    }

    [Theory]
    [InlineData(0, 700, 100, 2100, 200)]
    [InlineData(1, 700, 100, 1800, 1800)]
    public async Task House_ad_pictures_have_the_sizes_the_views_cut_them_by(int type, int width, int height, int sheetWidth, int sheetHeight)
    {
        var reply = await Server.PostXmlAsync("AppAds/GetTarvikAds.php",
            ("App", "102"), ("Ad_Type", type.ToString(CultureInfo.InvariantCulture)), ("Device", "Amazon"), ("List_Of_Apps", ""));

        foreach (var ad in reply.Descendants("TarvikLocalAd"))
        {
            var main = await Server.Client.GetByteArrayAsync(ad.Child("Banner_Location"));
            var sheet = await Server.Client.GetByteArrayAsync(ad.Child("Mobile_Location"));
            Assert.Equal((width, height), PngHeader.SizeOf(main));
            Assert.Equal((sheetWidth, sheetHeight), PngHeader.SizeOf(sheet));
            var cell = (int.Parse(ad.Child("Ad_Width"), CultureInfo.InvariantCulture), int.Parse(ad.Child("Ad_Height"), CultureInfo.InvariantCulture));
            // The animated sheet must divide into six cells of the advertised size. A banner cell
            // of 700 by 100 in a sheet of 2100 by 200 gives 3 columns times 2 rows.
            Assert.Equal(6, sheetWidth / cell.Item1 * (sheetHeight / cell.Item2));
        }
    }

    [Theory]
    [MemberData(nameof(InstalledLists))]
    public async Task House_ad_choice_never_serves_an_installed_app(string installed)
    {
        var installedIds = installed.Split(',', StringSplitOptions.RemoveEmptyEntries);
        foreach (var type in new[] { AdType.Banner, AdType.Interstitial })
        {
            // Keyed by ID so that the served ad can be looked up and compared field by field; two
            // ads of one type with the same ID would throw here.
            var allowed = Catalogue.HouseAdsOf(type).Where(ad => ad.Priority > 0 && !installedIds.Contains(ad.PromotedAppId)).ToDictionary(ad => ad.AdId);
            // Repeated because one draw could miss an installed app's ad by luck.
            for (var i = 0; i < 40; i++)
            {
                var reply = await Server.PostXmlAsync("AppAds/ServeTarvikAds.php",
                    ("App", "101"), ("Ad_Type", ((int)type).ToString(CultureInfo.InvariantCulture)), ("Device", "Google"), ("List_Of_Apps", installed));
                Assert.Equal("TarvikAd", reply.Root!.Name.LocalName);
                Assert.True(allowed.TryGetValue(reply.Root.Child("Ad_ID"), out var ad), $"served {reply.Root.Child("Ad_ID")} with {installed} installed");
                AssertDescribes(ad, reply.Root);
            }
        }
    }

    [Fact]
    public async Task House_ad_choice_refuses_when_every_promoted_app_is_installed()
    {
        // Naming every maker app as installed leaves no house ad to choose, provided that each ad
        // promotes one of these apps.
        var everything = string.Join(",", Catalogue.MakerApps.Select(a => a.AppId)) + ",";
        var text = await Server.PostTextAsync("AppAds/ServeTarvikAds.php", ("App", "101"), ("Ad_Type", "0"), ("Device", "Google"), ("List_Of_Apps", everything));
        Assert.StartsWith("ERROR", text, StringComparison.Ordinal);

        // With nothing left, the list exchange answers with well-formed XML without ads, where the
        // choice exchange above refuses with plain text.
        var list = await Server.PostXmlAsync("AppAds/GetTarvikAds.php", ("App", "101"), ("Ad_Type", "1"), ("Device", "Google"), ("List_Of_Apps", everything));
        Assert.Empty(list.Descendants("TarvikLocalAd"));
    }

    /// <summary>
    /// Checks the fields that the list and the choice replies have in common; version and priority
    /// are compared only by the list test.
    /// </summary>
    private static void AssertDescribes(HouseAd ad, XElement element)
    {
        Assert.Equal(ad.AdId, element.Child("Ad_ID"));
        Assert.Equal(ad.Link, element.Child("Ad_Link"));
        Assert.Equal(ad.Width.ToString(CultureInfo.InvariantCulture), element.Child("Ad_Width"));
        Assert.Equal(ad.Height.ToString(CultureInfo.InvariantCulture), element.Child("Ad_Height"));
        // Compared as a number, so the reply may write the delay in another form, such as 5 or
        // 5.0.
        Assert.Equal(ad.Delay, double.Parse(element.Child("Banner_Delay"), CultureInfo.InvariantCulture));
        Assert.Equal("AppAds/Pictures/" + ad.Picture, element.Child("Banner_Location"));
        Assert.Equal("AppAds/Pictures/" + ad.Animated, element.Child("Mobile_Location"));
        // An ad without a WiFi picture must give an empty text, not the bare folder path, which a
        // client could take for a picture's address.
        Assert.Equal(ad.WiFiPicture.Length == 0 ? "" : "AppAds/Pictures/" + ad.WiFiPicture, element.Child("WiFi_Location"));
    }
}
