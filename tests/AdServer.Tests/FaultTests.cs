/*
 * Starts a separate server for each fault test, since a fault changes the answers to all clients
 * of that server, and checks what a client then sees: a refusal text, a status, a delay, broken
 * XML or a lost connection. Most tests set the fault at the start; one switches it on a running
 * server through its Faults property. The statistics pages are asked too, as they must keep
 * answering under the refusal and status faults. The last two tests need no server and only parse
 * the command line form of a fault.
 */
using System.Diagnostics;
using System.Net;
using System.Xml;
using AdServer.Faults;
using AdServer.Tests.Support;

namespace AdServer.Tests;

/// <summary>The fault modes, set at start and switched while the server runs.</summary>
public sealed class FaultTests
{
    /// <summary>
    /// A valid request, answered with Served_Ad when no fault is set, so any other outcome in these
    /// tests comes from the fault.
    /// </summary>
    private static readonly (string Name, string Value)[] ServeForm = [("App", "101"), ("Ad_Type", "0"), ("Ad_Provider", "TarvikAds,AdMob,AppLovin")];

    /// <summary>
    /// The exchanges that answer in XML, each of which the malformed mode has to spoil.
    /// </summary>
    public static TheoryData<string> XmlExchanges =>
    [
        "AppAds/GetAds.php", "AppAds/ServeAds.php", "AppAds/GetTarvikApps.php", "AppAds/GetTarvikAds.php", "AppAds/ServeTarvikAds.php",
    ];

    [Fact]
    public async Task Refuse_all_answers_every_protocol_request_with_ERROR_and_leaves_the_statistics_alone()
    {
        await using var server = await RunningServer.StartAsync(faults: AdServerFaults.RefuseAll);

        Assert.Contains("ERROR", await server.PostTextAsync("AppAds/ServeAds.php", ServeForm), StringComparison.Ordinal);
        // GetStringAsync throws on a failing status, so this and the picture request also show
        // that a refusal arrives with a success status.
        Assert.Contains("ERROR", await server.Client.GetStringAsync(""), StringComparison.Ordinal);
        Assert.Contains("ERROR", await server.Client.GetStringAsync("AppAds/Pictures/starfarm_banner.png"), StringComparison.Ordinal);
        // The reply is not checked; the report is sent only so that the count below can show it
        // was not stored.
        await server.PostTextAsync("AppAds/Report.php", ("APP_ID", "101"), ("AD_SOURCE", "0"), ("AD_TYPE", "0"), ("AD_ACTION", "6"), ("AD_ID", ""), ("AD_MESSAGE", ""));
        Assert.DoesNotContain("ERROR", await server.Client.GetStringAsync("stats"), StringComparison.Ordinal);
        Assert.Equal(0, await server.Server.GetReportCountAsync());
    }

    [Theory]
    [InlineData(500)]
    [InlineData(503)]
    [InlineData(404)]
    public async Task Fail_with_status_answers_that_status_to_probe_exchanges_and_pictures(int status)
    {
        await using var server = await RunningServer.StartAsync(faults: AdServerFaults.FailWithStatus(status));

        using var probe = await server.Client.GetAsync("");
        using var exchange = await server.PostAsync("AppAds/ServeAds.php", ServeForm);
        using var picture = await server.Client.GetAsync("AppAds/Pictures/starfarm_icon.png");
        // The probe, the exchange and the picture must all carry the chosen status, while the
        // statistics request that follows still gets 200.
        Assert.All(new[] { probe, exchange, picture }, r => Assert.Equal((HttpStatusCode)status, r.StatusCode));
        using var stats = await server.Client.GetAsync("stats.json");
        Assert.Equal(HttpStatusCode.OK, stats.StatusCode);
    }

    [Fact]
    public async Task Slow_answers_normally_after_the_delay()
    {
        await using var server = await RunningServer.StartAsync(faults: AdServerFaults.Slow(TimeSpan.FromMilliseconds(400)));

        var clock = Stopwatch.StartNew();
        var reply = await server.PostXmlAsync("AppAds/ServeAds.php", ServeForm);
        // The limit is 10 ms under the delay to allow for timer rounding. There is no upper limit,
        // so a busy machine cannot fail the test.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(390), $"answered after {clock.ElapsedMilliseconds} ms");
        Assert.Equal("Served_Ad", reply.Root!.Name.LocalName);
    }

    [Theory]
    [MemberData(nameof(XmlExchanges))]
    public async Task Malformed_xml_spoils_every_xml_reply_without_reading_as_a_refusal(string path)
    {
        await using var server = await RunningServer.StartAsync(faults: AdServerFaults.MalformedXml);
        (string, string)[] form = path switch
        {
            "AppAds/GetAds.php" or "AppAds/ServeAds.php" => ServeForm,
            "AppAds/GetTarvikApps.php" => [("App", "101"), ("Device", "Google"), ("List_Of_Apps", "")],
            _ => [("App", "101"), ("Ad_Type", "0"), ("Device", "Google"), ("List_Of_Apps", "")],
        };

        // Read as text because the helper that returns XML would have to parse the reply, and this
        // reply must not parse.
        var text = await server.PostTextAsync(path, form);

        Assert.NotEmpty(text);
        // A client that looks for ERROR would take such a reply for a refusal and never reach its
        // XML error handling.
        Assert.DoesNotContain("ERROR", text, StringComparison.Ordinal);
        Assert.ThrowsAny<XmlException>(() => SafeXml.Parse(text));
    }

    [Fact]
    public async Task Drop_connection_aborts_the_request_without_an_answer()
    {
        await using var server = await RunningServer.StartAsync(faults: AdServerFaults.DropConnection);

        // An exception instead of a response is the point: even an error status would return
        // normally from this call and fail the assertion.
        await Assert.ThrowsAsync<HttpRequestException>(() => server.PostAsync("AppAds/ServeAds.php", ServeForm));
        await Assert.ThrowsAsync<HttpRequestException>(() => server.Client.GetAsync(""));
    }

    [Fact]
    public async Task Faults_switch_at_run_time()
    {
        await using var server = await RunningServer.StartAsync();
        // Shows that the server answers normally first, so the later changes are due to the
        // switches alone.
        Assert.Equal("Served_Ad", (await server.PostXmlAsync("AppAds/ServeAds.php", ServeForm)).Root!.Name.LocalName);

        // The new fault applies to the next request, without a restart.
        server.Server.Faults = AdServerFaults.RefuseAll;
        Assert.Contains("ERROR", await server.PostTextAsync("AppAds/ServeAds.php", ServeForm), StringComparison.Ordinal);

        server.Server.Faults = AdServerFaults.DropConnection;
        await Assert.ThrowsAsync<HttpRequestException>(() => server.PostAsync("AppAds/ServeAds.php", ServeForm));

        // Clearing the fault after a dropped connection must bring back normal answers on the same
        // server and client.
        server.Server.Faults = AdServerFaults.None;
        Assert.Equal("Served_Ad", (await server.PostXmlAsync("AppAds/ServeAds.php", ServeForm)).Root!.Name.LocalName);
    }

    /// <summary>
    /// A part that the text does not give keeps its default, status 500 and no delay: "slow:250"
    /// reads as Slow, 500 and 250 ms, and "status:503" as FailWithStatus, 503 and zero.
    /// </summary>
    [Theory]
    [InlineData("none", FaultMode.None, 500, 0)]
    [InlineData("refuse", FaultMode.RefuseAll, 500, 0)]
    [InlineData("status:503", FaultMode.FailWithStatus, 503, 0)]
    [InlineData("slow:250", FaultMode.Slow, 500, 250)]
    [InlineData("malformed", FaultMode.MalformedXml, 500, 0)]
    [InlineData("drop", FaultMode.DropConnection, 500, 0)]
    public void Faults_read_from_their_command_line_form(string text, FaultMode mode, int status, int delayMs)
    {
        var fault = AdServerFaults.Parse(text);
        Assert.Equal(mode, fault.Mode);
        Assert.Equal(status, fault.StatusCode);
        Assert.Equal(TimeSpan.FromMilliseconds(delayMs), fault.Delay);
    }

    /// <summary>
    /// Rejected are a success status, a negative delay, an unknown word and an argument to a mode
    /// that takes none. Assert.Throws accepts exactly FormatException, not a type derived from it.
    /// </summary>
    [Theory]
    [InlineData("status:200")]
    [InlineData("slow:-1")]
    [InlineData("explode")]
    [InlineData("refuse:1")]
    public void Unknown_fault_texts_are_rejected(string text) =>
        Assert.Throws<FormatException>(() => AdServerFaults.Parse(text));
}
