/*
 * Sends the six exchanges requests that are wrong in one respect and checks how they are turned
 * away. ValidForms holds a good form per path, and most tests derive their faulty request from it,
 * so the single change explains the refusal. What the catalogue does not accept is answered with
 * ERROR in the text, while a form that cannot be read gets status 400. The tests share the
 * fixture's server, except the last, which counts stored reports and needs a store of its own.
 */
using System.Net;
using System.Text;
using AdServer.Tests.Support;

namespace AdServer.Tests;

/// <summary>Requests the server turns away: unknown apps are refused with "ERROR", malformed forms with 400.</summary>
public sealed class RefusalTests(SampleServerFixture fixture) : IClassFixture<SampleServerFixture>
{
    // A well-formed request of every exchange for app 101 on its device.
    private static readonly Dictionary<string, (string Name, string Value)[]> ValidForms = new()
    {
        ["AppAds/GetAds.php"] = [("App", "101"), ("Ad_Type", "0"), ("Ad_Provider", "TarvikAds,AdMob,AppLovin")],
        ["AppAds/ServeAds.php"] = [("App", "101"), ("Ad_Type", "1"), ("Ad_Provider", "TarvikAds,AdMob,AppLovin")],
        ["AppAds/GetTarvikApps.php"] = [("App", "101"), ("Device", "Google"), ("List_Of_Apps", "")],
        ["AppAds/GetTarvikAds.php"] = [("App", "101"), ("Ad_Type", "0"), ("Device", "Google"), ("List_Of_Apps", "")],
        ["AppAds/ServeTarvikAds.php"] = [("App", "101"), ("Ad_Type", "1"), ("Device", "Google"), ("List_Of_Apps", "")],
        ["AppAds/Report.php"] = [("APP_ID", "101"), ("AD_SOURCE", "0"), ("AD_TYPE", "0"), ("AD_ACTION", "6"), ("AD_ID", "1001"), ("AD_MESSAGE", "")],
    };

    /// <summary>
    /// Taken from the keys of ValidForms, so a new exchange added there is covered by all the
    /// theories that use Paths.
    /// </summary>
    public static TheoryData<string> Paths => [.. ValidForms.Keys];

    /// <summary>
    /// Shows that the base forms are good. If one were not, the refusals below could have another
    /// cause than the fault they put in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public async Task A_well_formed_request_is_answered_without_ERROR(string path)
    {
        var text = await fixture.Running.PostTextAsync(path, ValidForms[path]);
        Assert.DoesNotContain("ERROR", text, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public async Task An_unknown_app_is_refused_with_ERROR_and_status_200(string path)
    {
        // The report names its app APP_ID where the other exchanges say App, so both names are
        // replaced.
        var form = ValidForms[path].Select(f => f.Name is "App" or "APP_ID" ? (f.Name, "999") : f).ToArray();
        var text = await fixture.Running.PostTextAsync(path, form);
        Assert.Contains("ERROR", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The valid forms name Google for app 101. These are other device names, so the form is well
    /// formed and the answer is ERROR, not 400.
    /// </summary>
    [Theory]
    [InlineData("AppAds/GetTarvikApps.php", "Apple")]
    [InlineData("AppAds/GetTarvikAds.php", "Amazon")]
    [InlineData("AppAds/ServeTarvikAds.php", "Development")]
    public async Task A_device_other_than_the_apps_own_is_refused(string path, string device)
    {
        var form = ValidForms[path].Select(f => f.Name == "Device" ? (f.Name, device) : f).ToArray();
        var text = await fixture.Running.PostTextAsync(path, form);
        Assert.Contains("ERROR", text, StringComparison.Ordinal);
    }

    public static TheoryData<string, string, string?> FieldFaults => new()
    {
        // path, field, value (null: leave the field out)
        { "AppAds/GetAds.php", "App", null },
        { "AppAds/GetAds.php", "Ad_Type", "banner" },
        { "AppAds/GetAds.php", "Ad_Type", "3" },
        { "AppAds/GetAds.php", "Ad_Provider", null },
        { "AppAds/ServeAds.php", "Ad_Type", "" },
        { "AppAds/ServeAds.php", "Ad_Type", "1.5" },
        { "AppAds/GetTarvikApps.php", "Device", null },
        { "AppAds/GetTarvikApps.php", "List_Of_Apps", null },
        { "AppAds/GetTarvikAds.php", "Ad_Type", "-1" },
        { "AppAds/GetTarvikAds.php", "Ad_Type", "2" },
        { "AppAds/ServeTarvikAds.php", "Ad_Type", "2" },
        { "AppAds/ServeTarvikAds.php", "List_Of_Apps", null },
        { "AppAds/Report.php", "AD_ACTION", "shown" },
        { "AppAds/Report.php", "AD_ACTION", "0" },
        { "AppAds/Report.php", "AD_SOURCE", "-2" },
        { "AppAds/Report.php", "AD_TYPE", "99999999999" },
        { "AppAds/Report.php", "AD_ID", null },
        { "AppAds/Report.php", "AD_MESSAGE", null },
    };

    [Theory]
    [MemberData(nameof(FieldFaults))]
    public async Task A_missing_or_malformed_field_is_a_bad_request(string path, string field, string? value)
    {
        // With a null value the field is dropped first, so the replacement never sees a null. For
        // example, App with null leaves just Ad_Type and Ad_Provider, while Ad_Type with "3" keeps
        // three fields and changes one. Names are matched by exact case, so a row must spell the
        // field as its form does.
        var form = ValidForms[path].Where(f => f.Name != field || value is not null).Select(f => f.Name == field ? (f.Name, value!) : f).ToArray();
        using var response = await fixture.Running.PostAsync(path, form);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public async Task A_body_that_is_not_a_form_is_a_bad_request(string path)
    {
        // The JSON is valid and names a known app, so the refusal is about the content type and
        // not the data.
        using var response = await fixture.Running.Client.PostAsync(path, new StringContent("{\"App\":\"101\"}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public async Task A_multipart_body_that_ends_before_its_closing_boundary_is_a_bad_request(string path)
    {
        // Found by the fuzzer: the multipart reader fails such a body with an IOException, which was answered 500.
        var body = new ByteArrayContent(Encoding.ASCII.GetBytes("--b\r\nContent-Disposition: form-data; name=\"App\"\r\n\r\n101"));
        // ByteArrayContent sets no content type of its own, so it is added here. Its boundary must
        // match the "--b" that opens the body, or the request would fail for another reason than
        // the missing end.
        body.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data; boundary=b");

        using var response = await fixture.Running.Client.PostAsync(path, body);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// These are the fields that are accepted when posted, so the 400 shows that values in the
    /// query are not read in place of a form.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public async Task A_get_with_the_fields_in_the_query_is_a_bad_request(string path)
    {
        // Values are escaped because provider lists contain commas: "TarvikAds,AdMob" is sent as
        // "TarvikAds%2CAdMob".
        var query = string.Join("&", ValidForms[path].Select(f => $"{f.Name}={Uri.EscapeDataString(f.Value)}"));
        using var response = await fixture.Running.Client.GetAsync(path + "?" + query);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task A_field_given_twice_is_a_bad_request()
    {
        // App is sent as 101 and again as 102. The request is refused, so neither value is
        // silently preferred.
        using var response = await fixture.Running.PostAsync("AppAds/GetAds.php", [.. ValidForms["AppAds/GetAds.php"], ("App", "102")]);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Refused_and_malformed_reports_are_not_stored()
    {
        // The shared server stores the valid report that another test posts, so a count of zero
        // can be expected only from a fresh one.
        await using var server = await RunningServer.StartAsync();
        // The two reports fail in different ways: this one is well formed but names an unknown
        // app, and the next has a known app but a source that is not a number.
        await server.PostTextAsync("AppAds/Report.php", ("APP_ID", "999"), ("AD_SOURCE", "0"), ("AD_TYPE", "0"), ("AD_ACTION", "6"), ("AD_ID", ""), ("AD_MESSAGE", ""));
        using var malformed = await server.PostAsync("AppAds/Report.php", ("APP_ID", "101"), ("AD_SOURCE", "x"), ("AD_TYPE", "0"), ("AD_ACTION", "6"), ("AD_ID", ""), ("AD_MESSAGE", ""));
        Assert.Equal(HttpStatusCode.BadRequest, malformed.StatusCode);
        Assert.Equal(0, await server.Server.GetReportCountAsync());
    }
}
