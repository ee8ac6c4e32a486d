/*
 * Fixes how reply texts from the ad server become typed results. A text first goes through
 * TryReadDocument, which gives null for failed, malformed, DTD-bearing or too deeply nested
 * replies; a reader for each kind of reply then takes the document. The list readers keep two
 * outcomes apart: null means the reply cannot be used, while a list, even an empty one, holds the
 * entries fit for use. Read joins both stages for the tests and stops at once when a sample that
 * should parse does not.
 */
using Ads.Mediation;
using Ads.Platform.Protocol;
using Ads.Platform.Web;

namespace Ads.Tests.Platform;

public sealed class AdServerRepliesTests
{
    /// <summary>
    /// The search is for the capital letters ERROR anywhere in the text, inside longer words too:
    /// TERRORS and NOERRORS fail the reply, while lower-case error passes.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("ERROR: unknown app", true)]
    [InlineData("<Served_Ad>AdMob</Served_Ad>", false)]
    [InlineData("<Served_Ad>TERRORS</Served_Ad>", true)]
    [InlineData("<Ads><Ad><Type>AdMob</Type><Priority>3</Priority></Ad><Note>NOERRORS</Note></Ads>", true)]
    [InlineData("<Served_Ad>error</Served_Ad>", false)]
    public void A_reply_fails_when_empty_or_holding_ERROR_anywhere(string? reply, bool failed)
    {
        Assert.Equal(failed, AdServerReplies.IsFailure(reply));
        // The passing samples are well formed, so here a missing document can only come from the
        // failure check.
        Assert.Equal(failed, AdServerReplies.TryReadDocument(reply) is null);
    }

    /// <summary>
    /// None of these holds ERROR, so it is the parser that refuses them. The last has two elements
    /// side by side, where XML allows one document element.
    /// </summary>
    [Theory]
    [InlineData("<Ads><Ad>")]
    [InlineData("not xml at all")]
    [InlineData("<a></b>")]
    [InlineData("<a/><b/>")]
    public void Malformed_xml_gives_no_document(string reply)
    {
        Assert.Null(AdServerReplies.TryReadDocument(reply));
    }

    [Fact]
    public void A_priority_list_keeps_positive_weights_at_any_depth_in_document_order()
    {
        // Of the weights 5, 0, -2 and 7, only the positive ones survive. The last entry has two
        // Priority children and the first, +7, is the one used; Type and Priority may come in
        // either order.
        var doc = Read("""
            <List>
              <Ad><Priority>5</Priority><Type>AdMob</Type></Ad>
              <Group><Ad><Type>AppLovin</Type><Priority> 0 </Priority></Ad></Group>
              <Ad><Priority>-2</Priority><Type>TarvikAds</Type></Ad>
              <Ad><Priority>+7</Priority><Type>TarvikAds</Type><Priority>1</Priority></Ad>
            </List>
            """);

        Assert.Equal(new[] { new ServedAd("AdMob", 5), new ServedAd("TarvikAds", 7) }, AdServerReplies.ReadPriorityList(doc));
    }

    /// <summary>
    /// An entry missing its type or weight, or with a weight that is no int, spoils the whole list
    /// instead of being skipped. 99999999999 is numeric but beyond int's largest value, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("<List/>", 0)]
    [InlineData("<List><Other/></List>", 0)]
    [InlineData("<List><Ad><Type>AdMob</Type></Ad></List>", -1)]
    [InlineData("<List><Ad><Priority>3</Priority></Ad></List>", -1)]
    [InlineData("<List><Ad><Priority>three</Priority><Type>AdMob</Type></Ad></List>", -1)]
    [InlineData("<List><Ad><Priority>99999999999</Priority><Type>AdMob</Type></Ad></List>", -1)]
    public void A_priority_list_without_entries_is_empty_and_one_with_a_broken_entry_is_unusable(string reply, int count)
    {
        var list = AdServerReplies.ReadPriorityList(Read(reply));

        // A negative count stands for null, which keeps an unusable list apart from a valid one
        // with nothing in it.
        if (count < 0)
            Assert.Null(list);
        else
            Assert.Equal(count, Assert.IsType<List<ServedAd>>(list).Count);
    }

    /// <summary>
    /// Text is joined across child elements, so App inside a child followed by Lovin reads as
    /// AppLovin. An empty element gives an empty string, while a Served_Ad below another element
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("<Served_Ad>AdMob</Served_Ad>", "AdMob")]
    [InlineData("<Served_Ad><b>App</b>Lovin</Served_Ad>", "AppLovin")]
    [InlineData("<Served_Ad/>", "")]
    [InlineData("<Reply><Served_Ad>AdMob</Served_Ad></Reply>", null)]
    public void A_source_choice_is_the_text_of_the_document_element_Served_Ad(string reply, string? module)
    {
        Assert.Equal(module, AdServerReplies.ReadServedAd(Read(reply)));
    }

    [Fact]
    public void A_catalogue_reads_defaults_and_leaves_out_entries_without_both_ids()
    {
        // The first entry leaves out the icon fields and so gets version 0 and an empty path. The
        // last two each lack one of the ids and disappear without affecting the others.
        var doc = Read("""
            <Apps>
              <TarvikApp><App_Ad_Id>1</App_Ad_Id><App_Id>12</App_Id></TarvikApp>
              <TarvikApp><App_Ad_Id>2</App_Ad_Id><App_Id>15</App_Id><App_Icon_Version>3</App_Icon_Version><App_Icon>icons/15.png</App_Icon></TarvikApp>
              <TarvikApp><App_Ad_Id>3</App_Ad_Id></TarvikApp>
              <TarvikApp><App_Id>16</App_Id></TarvikApp>
            </Apps>
            """);

        Assert.Equal(new[]
        {
            new CatalogueEntry("1", "12", 0, ""),
            new CatalogueEntry("2", "15", 3, "icons/15.png"),
        }, AdServerReplies.ReadCatalogue(doc));
        // A version that is present but not a number makes the whole catalogue null, whereas a
        // missing id only drops its own entry.
        Assert.Null(AdServerReplies.ReadCatalogue(Read("<Apps><TarvikApp><App_Ad_Id>1</App_Ad_Id><App_Id>12</App_Id><App_Icon_Version>v2</App_Icon_Version></TarvikApp></Apps>")));
    }

    [Fact]
    public void A_house_ad_list_reads_every_field_with_its_default_and_leaves_out_entries_without_id_or_link()
    {
        // The second entry gives just an id, a link and a size, so its other values show the
        // defaults. A missing version reads as -1, which keeps it apart from a stated version 0,
        // while a missing priority or delay reads as 0.
        var doc = Read("""
            <Ads>
              <TarvikLocalAd>
                <Ad_ID>7</Ad_ID><Ad_Link>https://example.org/app</Ad_Link><Ad_Version>4</Ad_Version><Ad_Priority>2</Ad_Priority>
                <Ad_Width>320</Ad_Width><Ad_Height>50</Ad_Height><Banner_Delay> 0.25 </Banner_Delay>
                <Banner_Location>b.png</Banner_Location><Mobile_Location>m.png</Mobile_Location><WiFi_Location>w</WiFi_Location>
              </TarvikLocalAd>
              <TarvikLocalAd><Ad_ID>8</Ad_ID><Ad_Link>https://example.org/other</Ad_Link><Ad_Width>1</Ad_Width><Ad_Height>2</Ad_Height></TarvikLocalAd>
              <TarvikLocalAd><Ad_ID>9</Ad_ID></TarvikLocalAd>
              <TarvikLocalAd><Ad_Link>https://example.org/none</Ad_Link></TarvikLocalAd>
            </Ads>
            """);

        Assert.Equal(new[]
        {
            new HouseAdEntry("7", "https://example.org/app", 4, 2, 320, 50, 0.25f, "b.png", "m.png", "w"),
            new HouseAdEntry("8", "https://example.org/other", -1, 0, 1, 2, 0f, "", "", ""),
        }, AdServerReplies.ReadHouseAdList(doc));
    }

    /// <summary>
    /// Width and height must both be above zero and the delay must not be negative; a height left
    /// out counts as unfit too.
    /// </summary>
    [Theory]
    [InlineData("<Ad_Width>-700</Ad_Width><Ad_Height>100</Ad_Height>")]
    [InlineData("<Ad_Width>700</Ad_Width><Ad_Height>0</Ad_Height>")]
    [InlineData("<Ad_Width>700</Ad_Width>")]
    [InlineData("<Ad_Width>700</Ad_Width><Ad_Height>100</Ad_Height><Banner_Delay>-0.5</Banner_Delay>")]
    public void A_house_ad_list_leaves_out_entries_whose_size_or_delay_could_not_be_shown(string values)
    {
        // The sound second entry shows that only the unfit one is dropped and the list itself
        // stays usable.
        var doc = Read($"<Ads><TarvikLocalAd><Ad_ID>1</Ad_ID><Ad_Link>l</Ad_Link>{values}</TarvikLocalAd>"
            + "<TarvikLocalAd><Ad_ID>2</Ad_ID><Ad_Link>l</Ad_Link><Ad_Width>700</Ad_Width><Ad_Height>100</Ad_Height></TarvikLocalAd></Ads>");

        Assert.Equal("2", Assert.Single(AdServerReplies.ReadHouseAdList(doc)!).Ad_ID);
    }

    /// <summary>
    /// Numbers need a decimal point, so 0,25 is refused, as is a fraction where a whole number
    /// belongs. NaN parses as a float but is still turned away.
    /// </summary>
    [Theory]
    [InlineData("<Ad_Width>wide</Ad_Width>")]
    [InlineData("<Ad_Version>1.5</Ad_Version>")]
    [InlineData("<Banner_Delay>0,25</Banner_Delay>")]
    [InlineData("<Banner_Delay>NaN</Banner_Delay>")]
    public void A_house_ad_list_with_a_number_that_does_not_parse_is_unusable(string badChild)
    {
        // These entries also lack a full size, which alone would just leave them out and give an
        // empty list. Getting null shows that a bad number outweighs the rule for dropping an
        // entry.
        var doc = Read($"<Ads><TarvikLocalAd><Ad_ID>1</Ad_ID><Ad_Link>l</Ad_Link>{badChild}</TarvikLocalAd></Ads>");

        Assert.Null(AdServerReplies.ReadHouseAdList(doc));
    }

    /// <summary>
    /// A link and a picture are not enough: the second sample has both but no height, and is not
    /// usable.
    /// </summary>
    [Theory]
    [InlineData("<TarvikAd><Ad_ID>7</Ad_ID><Ad_Link>l</Ad_Link><Ad_Width>7</Ad_Width><Ad_Height>1</Ad_Height><Banner_Location>b.png</Banner_Location><Ad_Version>9</Ad_Version></TarvikAd>", true)]
    [InlineData("<TarvikAd><Ad_ID>7</Ad_ID><Ad_Link>l</Ad_Link><Ad_Width>7</Ad_Width><Banner_Location>b.png</Banner_Location></TarvikAd>", false)]
    [InlineData("<TarvikAd><Ad_ID>7</Ad_ID><Ad_Link>l</Ad_Link><Banner_Location></Banner_Location></TarvikAd>", false)]
    [InlineData("<TarvikAd><Ad_ID>7</Ad_ID><Banner_Location>b.png</Banner_Location></TarvikAd>", false)]
    public void A_house_ad_choice_is_usable_only_with_a_link_and_a_main_picture(string reply, bool usable)
    {
        var choice = AdServerReplies.ReadHouseAdChoice(Read(reply));

        // An unusable choice is still returned as an object, so callers have to check IsUsable as
        // well as null.
        Assert.NotNull(choice);
        Assert.Equal(usable, choice.IsUsable);
        // The first sample states version 9, yet the choice reports 0.
        Assert.Equal((0, 0), (choice.Ad_Version, choice.Ad_Priority)); // not read from a choice
    }

    [Fact]
    public void A_house_ad_choice_needs_the_document_element_TarvikAd()
    {
        // Only the document element is looked at, so a TarvikAd one level down gives null, not an
        // unusable choice.
        Assert.Null(AdServerReplies.ReadHouseAdChoice(Read("<Reply><TarvikAd><Ad_ID>7</Ad_ID></TarvikAd></Reply>")));
    }

    [Fact]
    public void A_document_with_a_dtd_or_an_external_entity_is_refused_and_nothing_is_fetched()
    {
        // The server really offers both resources, so any fetch would succeed and be recorded in
        // Requests.
        using var server = new LoopbackServer();
        server.Reply("evil.dtd", 200, "<!ENTITY leak SYSTEM \"file:///etc/hostname\">");
        server.Reply("entity", 200, "AdMob");
        // Covers an entity fetched over HTTP, an external DTD, an entity read from a local file,
        // and internal entities that multiply when expanded. The second never uses an entity, so
        // the DOCTYPE alone is enough to have it refused.
        string[] replies =
        {
            $"<!DOCTYPE Served_Ad [<!ENTITY e SYSTEM \"{server.Url("entity")}\">]><Served_Ad>&e;</Served_Ad>",
            $"<!DOCTYPE Served_Ad SYSTEM \"{server.Url("evil.dtd")}\"><Served_Ad>AdMob</Served_Ad>",
            "<!DOCTYPE Served_Ad [<!ENTITY f SYSTEM \"file:///etc/hostname\">]><Served_Ad>&f;</Served_Ad>",
            "<!DOCTYPE List [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]><List><Ad><Type>&b;</Type><Priority>1</Priority></Ad></List>",
        };

        foreach (var reply in replies)
            Assert.Null(AdServerReplies.TryReadDocument(reply));
        Thread.Sleep(100); // an outgoing fetch, had one started, would have reached the server by now
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// Nested adds the document element on top of depth, so the last row is exactly one level over
    /// the limit. The 200,000 rows matter because a recursive walk that deep could exhaust the
    /// stack, which .NET code cannot catch.
    /// </summary>
    [Theory]
    [InlineData("Served_Ad", "Served_Ad", 200_000)]
    [InlineData("Ads", "Ad", 200_000)]
    [InlineData("TarvikLocalAds", "TarvikLocalAd", SafeXml.MaxDepth)]
    public void A_reply_nested_deeper_than_the_limit_gives_no_document(string root, string element, int depth)
    {
        string reply = Nested(root, element, depth, "AdMob");

        Assert.Null(SafeXml.TryParse(reply, out string? fault));
        Assert.Equal($"The reply is nested deeper than {SafeXml.MaxDepth} elements.", fault);
        Assert.Null(AdServerReplies.TryReadDocument(reply));
    }

    [Fact]
    public void A_reply_nested_to_the_limit_is_read_whole()
    {
        // The document element and MaxDepth - 1 elements inside it: the deepest a reply may be.
        var doc = Read(Nested("Served_Ad", "Wrap", SafeXml.MaxDepth - 1, "Ad<![CDATA[Mob]]>"));

        // The core is plain text followed by a CDATA section; both count as text and join into
        // AdMob even at the deepest allowed level.
        Assert.Equal("AdMob", AdServerReplies.ReadServedAd(doc));
    }

    /// <summary>A document element holding <paramref name="depth"/> nested elements with <paramref name="core"/> innermost.</summary>
    public static string Nested(string root, string element, int depth, string core)
    {
        // The result is depth + 1 levels deep, as the root is added to the count: depth 2 gives
        // three. Loops keep the building itself free of recursion, and core goes in unescaped so
        // that it can carry markup of its own.
        var text = new System.Text.StringBuilder().Append('<').Append(root).Append('>');
        for (int i = 0; i < depth; i++)
            text.Append('<').Append(element).Append('>');
        text.Append(core);
        for (int i = 0; i < depth; i++)
            text.Append("</").Append(element).Append('>');
        return text.Append("</").Append(root).Append('>').ToString();
    }

    [Fact]
    public void The_download_error_text_is_itself_a_failed_reply()
    {
        // The rest of this text does not hold ERROR, so the DownloadFailed prefix must. That lets
        // a failed download take the same path as an error reply from the server; rewording the
        // prefix without it would break this.
        Assert.True(AdServerReplies.IsFailure(Downloads.DownloadFailed + "http://127.0.0.1:1/\nCannot connect to destination host"));
    }

    /// <summary>
    /// Throws with the reply text when it gives no document, so a mistake in a sample is not taken
    /// for a reader's null result.
    /// </summary>
    private static System.Xml.Linq.XDocument Read(string reply) =>
        AdServerReplies.TryReadDocument(reply) ?? throw new Xunit.Sdk.XunitException("the test reply did not parse: " + reply);
}
