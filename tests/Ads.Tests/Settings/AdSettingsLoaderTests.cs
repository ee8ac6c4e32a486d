/*
 * Checks how AdSettingsLoader finds, parses and judges the ad settings records, down to the exact
 * text of its errors and warnings. A test registers JSON under a resource name, loads it as one of
 * the owners for a device, then looks at the thrown message, the returned settings or the log.
 * Faults have two weights: a missing record, an empty house app id, an absent SDK key or malformed
 * JSON throws, while empty ad unit ids are logged as a warning and the record still comes back.
 * xUnit builds a new instance of the class for each test case, so no record or log entry carries
 * over.
 */
using Engine.Diagnostics;
using Engine.Resources;
using Ads.Mediation;
using TarvikDatabaseIds;

namespace Ads.Tests.Settings;

public sealed class AdSettingsLoaderTests
{
    /// <summary>
    /// Fields without the surrounding braces, so that a test can add more fields behind them; the
    /// $$ raw strings that use them take single braces literally and interpolate at {{ }}.
    /// </summary>
    private const string HouseIds = """ "AndroidAppId": "101", "AmazonAppId": "102", "iOSAppId": "103" """;
    private const string AllAdMobIds = """
        "AndroidBanner": "ab", "AndroidInt": "ai", "AndroidReward": "ar", "iOSBanner": "ib", "iOSInt": "ii", "iOSReward": "ir"
        """;

    // What the house record's two stops add for a desktop game: where its own record goes, and where the app id is set.
    private const string GiveRecord =
        "\nThis game has no ad settings record of its own. Give it one named \"TarvikAdSettings\": a file Resources/TarvikAdSettings.json in the game's project, copied beside the program,"
        + " or ResourceStore.Register(\"TarvikAdSettings\", json) on the engine context's resources before the first scene loads."
        + " Its AndroidAppId (AmazonAppId, iOSAppId) is this game's id at the ad server and TargetServer the server's base address;"
        + " the records in Resources/TarvikAds/Samples are the reference ad server's sample app's, a start to copy from, and are never read in a game's place.";

    /// <summary>
    /// Starts with the quote that closes the field name, so an expectation ends in the bare name:
    /// "set \"AndroidAppId" + SetIn.
    /// </summary>
    private const string SetIn = "\" to this game's id at the ad server in its settings record \"TarvikAdSettings\""
        + " (the file Resources/TarvikAdSettings.json of the game's project, or the JSON given to ResourceStore.Register(\"TarvikAdSettings\", json) before the first scene loads).";

    /// <summary>
    /// With no folder behind the store, a record exists here just when the test has registered it,
    /// which is what lets the missing-record cases reach ERROR 00.
    /// </summary>
    private readonly ResourceStore resources = new(folder: null);
    private readonly Log log = new();
    private readonly AdSettingsLoader loader;

    public AdSettingsLoaderTests() => loader = new AdSettingsLoader(resources, log);

    private IReadOnlyList<string> Warnings => log.Messages(LogLevel.Warning);

    /// <summary>
    /// Assert.Throws accepts exactly InvalidOperationException and not a type derived from it, so a
    /// change of exception type fails these tests as surely as a change of text.
    /// </summary>
    private string Error(Action load) => Assert.Throws<InvalidOperationException>(load).Message;

    /// <summary>
    /// The label that opens a message is not always the owner's name: TarvikAdHandlers reports as
    /// "TarvikAdHandler". The three owners of the house record get the GiveRecord text added; the
    /// AdMob and AppLovin messages end after the menu hint.
    /// </summary>
    public static TheoryData<string, string> MissingRecords => new()
    {
        { "TarvikAdManager", "TarvikAdManager ERROR 00: Tarvik Ads has not been implemented\nPlease Configure \"Tarvik Ads\" -> \"Tarvik Ads Settings\" to implement" + GiveRecord },
        { "TarvikAdHandlers", "TarvikAdHandler ERROR 00: Tarvik Ads has not been implemented\nPlease Configure \"Tarvik Ads\" -> \"Tarvik Ads Settings\" to implement" + GiveRecord },
        { "TarvikAdModule", "TarvikAdModule ERROR 00: Tarvik Ads has not been implemented\nPlease Configure \"Tarvik Ads\" -> \"Tarvik Ads Settings\" to implement" + GiveRecord },
        { "AdMobAdModule", "AdMobAdModule ERROR 00: AdMob has not been implemented\nPlease Configure \"Tarvik Ads\" -> \"AdMob Settings\" to implement" },
        { "AppLovinModule", "AppLovinModule ERROR 00: AppLovin has not been implemented\nPlease Configure \"Tarvik Ads\" -> \"AppLovin Settings\" to implement" },
    };

    [Theory]
    [MemberData(nameof(MissingRecords))]
    public void A_missing_record_stops_its_owner_with_ERROR_00(string owner, string message)
    {
        Assert.Equal(message, Error(() => Load(owner, Device.Google)));
    }

    /// <summary>
    /// The device picks the field that must be filled: AndroidAppId for Google, iOSAppId for Apple,
    /// AmazonAppId for Amazon. The record leaves the three ids out, which counts as empty, and the
    /// false flags do not excuse that, whereas for AdMob a disabled platform is not checked.
    /// </summary>
    [Theory]
    [InlineData("TarvikAdManager", Device.Google, "TarvikAdManager ERROR 01: Tarvik Ads has not been correctly implemented for Google\nPlease Add the AndroidAppId in \"Tarvik Ads\" -> \"Tarvik Ads Settings\"\nOn the desktop: set \"AndroidAppId" + SetIn)]
    [InlineData("TarvikAdHandlers", Device.Apple, "TarvikAdHandler ERROR 01: Tarvik Ads has not been correctly implemented for Apple\nPlease Add the iOSAppId in \"Tarvik Ads\" -> \"Tarvik Ads Settings\"\nOn the desktop: set \"iOSAppId" + SetIn)]
    [InlineData("TarvikAdModule", Device.Amazon, "TarvikAdModule ERROR 01: Tarvik Ads has not been correctly implemented for Amazon\nPlease Add the AmazonAppId in \"Tarvik Ads\" -> \"Tarvik Ads Settings\"\nOn the desktop: set \"AmazonAppId" + SetIn)]
    public void An_empty_app_id_for_the_device_stops_the_house_record_owners_whatever_the_enabled_flags(string owner, Device device, string message)
    {
        resources.Register("TarvikAdSettings", """{ "AndroidEnabled": false, "AmazonEnabled": false, "iOSEnabled": false }""");

        Assert.Equal(message, Error(() => Load(owner, device)));
    }

    [Fact]
    public void A_development_build_is_checked_by_the_manager_for_its_DevTarget_and_by_nobody_else_but_for_the_AppLovin_key()
    {
        // DevTarget names Amazon but the one id given is for Android, so the manager, which checks
        // the target in place of Development, must fail on AmazonAppId. The AdMob and AppLovin
        // records lack their unit ids to show that a development build does not warn about them.
        resources.Register("TarvikAdSettings", """{ "DevTarget": "Amazon", "AndroidAppId": "101" }""");
        resources.Register("AdMobSettings", "{}");
        resources.Register("AppLovinSettings", """{ "AppLovinSDKKey": "key" }""");

        Assert.Equal("TarvikAdManager ERROR 01: Tarvik Ads has not been correctly implemented for Amazon\nPlease Add the AmazonAppId in \"Tarvik Ads\" -> \"Tarvik Ads Settings\"\nOn the desktop: set \"AmazonAppId" + SetIn,
            Error(() => loader.LoadSettings(SettingsOwners.TarvikAdManager, Device.Development)));
        // These owners load the same incomplete records without an exception; the empty warning
        // list is asserted further down, after the SDK key case.
        foreach (var owner in new[] { "TarvikAdHandlers", "TarvikAdModule", "AdMobAdModule", "AppLovinModule" })
            Assert.NotNull(Load(owner, Device.Development));
        // The SDK key is needed on every device, a development build included.
        resources.Register("AppLovinSettings", "{}");
        Assert.StartsWith("AppLovinModule ERROR 01: AppLovin has not been correctly implemented\nPlease Add the AppLovin SDK Key",
            Error(() => Load("AppLovinModule", Device.Development)));
        Assert.Empty(Warnings);

        // Registering under a name already in use replaces the record, and the loader reads the
        // new one at its next load. The id is then looked up by the record's DevTarget, not by
        // Development: Amazon gives "102".
        resources.Register("TarvikAdSettings", """{ "DevTarget": "Amazon", "AmazonAppId": "102" }""");
        var resolved = loader.LoadSettings(SettingsOwners.TarvikAdManager, Device.Development);
        Assert.Equal("102", resolved.AppIdFor(resolved.DevTarget));
    }

    [Fact]
    public void A_disabled_platform_gives_no_warning_however_empty_its_ids()
    {
        resources.Register("AdMobSettings", """{ "AndroidEnabled": false, "iOSEnabled": false }""");

        // Amazon falls silent too, though the record names no flag for it: the Android and iOS
        // flags cover the three stores.
        foreach (var device in new[] { Device.Google, Device.Amazon, Device.Apple })
            loader.LoadSettings(SettingsOwners.AdMobAdModule, device);

        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The missing ids are listed in the fixed order banner, interstitial, reward, joined by a
    /// comma without a space, and the platform word stands once in front. With banner and reward
    /// given, just "Android Interstitial ID" is left. Amazon is judged by the Android ids, yet the
    /// message names Amazon as the device. The text says ERROR 01, but it is logged at warning
    /// level and the load goes on.
    /// </summary>
    [Theory]
    [InlineData("""{ "AndroidBanner": "b", "AndroidReward": "r" }""", Device.Google,
        "AdMobAdModule ERROR 01: AdMob has not been correctly implemented for Google\nPlease Add the correct Android Interstitial ID in \"Tarvik Ads\" -> \"AdMob Settings\"")]
    [InlineData("""{ "iOSInt": "i" }""", Device.Apple,
        "AdMobAdModule ERROR 01: AdMob has not been correctly implemented for Apple\nPlease Add the correct iOS Banner ID,Reward ID in \"Tarvik Ads\" -> \"AdMob Settings\"")]
    [InlineData("{}", Device.Amazon,
        "AdMobAdModule ERROR 01: AdMob has not been correctly implemented for Amazon\nPlease Add the correct Android Banner ID,Interstitial ID,Reward ID in \"Tarvik Ads\" -> \"AdMob Settings\"")]
    public void Empty_ad_unit_ids_only_warn_once_naming_them_in_order(string record, Device device, string warning)
    {
        resources.Register("AdMobSettings", record);

        var settings = loader.LoadSettings(SettingsOwners.AdMobAdModule, device);

        Assert.Equal(warning, Assert.Single(Warnings));
        // The first row is the one whose record sets AndroidBanner, and it is recognised by its
        // quoted "b"; the other rows expect the field to stay unfilled after the warning.
        Assert.Equal(record.Contains("\"b\"") ? "b" : "", settings.AndroidBanner); // returned unchanged
    }

    [Fact]
    public void AppLovin_needs_its_SDK_key_and_warns_of_empty_ids_with_its_own_texts()
    {
        // Every unit id is filled and the key is missing, so the stop can come from the key alone.
        resources.Register("AppLovinSettings", $$"""{ {{AllAdMobIds}} }""");
        Assert.Equal("AppLovinModule ERROR 01: AppLovin has not been correctly implemented\nPlease Add the AppLovin SDK Key in \"Tarvik Ads\" -> \"AppLovin Settings\"",
            Error(() => loader.LoadSettings(SettingsOwners.AppLovinModule, Device.Google)));

        resources.Register("AppLovinSettings", """{ "AppLovinSDKKey": "key", "AndroidInt": "i" }""");
        var settings = loader.LoadSettings(SettingsOwners.AppLovinModule, Device.Amazon);

        Assert.Equal("key", settings.AppLovinSDKKey);
        // Assert.Single also covers the first load: had it logged anything before throwing, there
        // would be two warnings here.
        Assert.Equal("AppLovinModule ERROR 01: AppLovin has not been correctly implemented for Amazon\nPlease Add the correct Android Banner ID,Reward ID in \"Tarvik Ads\" -> \"AppLovin Settings\"",
            Assert.Single(Warnings));
    }

    [Fact]
    public void A_complete_record_loads_silently_with_its_values()
    {
        resources.Register("TarvikAdSettings", $$"""{ {{HouseIds}}, "TargetServer": "http://ads.test/", "DevServer": "http://dev.test/", "DevTarget": "Apple" }""");
        resources.Register("AdMobSettings", $$"""{ {{AllAdMobIds}} }""");

        var house = loader.LoadSettings(SettingsOwners.TarvikAdModule, Device.Amazon);
        var adMob = loader.LoadSettings(SettingsOwners.AdMobAdModule, Device.Apple);

        // GetAdsUri is not in the record, so its value comes from the settings type's default.
        Assert.Equal(("102", "http://ads.test/", Device.Apple, "AppAds/GetAds.php"), (house.AmazonAppId, house.TargetServer, house.DevTarget, house.GetAdsUri));
        // ServerFor picks DevServer for Development and TargetServer for a store device;
        // DevTarget, here Apple, has no part in the choice.
        Assert.Equal(("http://dev.test/", "http://ads.test/"), (house.ServerFor(Device.Development), house.ServerFor(Device.Amazon)));
        Assert.Equal("ii", adMob.iOSInt);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Parsing is strict, so that a slip in a hand-written file is reported instead of being read
    /// as a default. A number or null is no text, "yes" is no flag, a device must be given by name
    /// and not as 3, field names are case-sensitive and a repeated field is refused. The second
    /// argument is a piece of text that the message must contain.
    /// </summary>
    [Theory]
    [InlineData("""{ "AndroidAppId": 101 }""", "AndroidAppId")]
    [InlineData("""{ "AndroidAppId": null }""", "AndroidAppId")]
    [InlineData("""{ "AndroidEnabled": "yes" }""", "AndroidEnabled")]
    [InlineData("""{ "DevTarget": "Nokia" }""", "\"Nokia\" is not a device")]
    [InlineData("""{ "DevTarget": 3 }""", "by name")]
    [InlineData("""{ "androidAppId": "101" }""", "androidAppId")]
    [InlineData("""{ "AndroidAppId": "1", "AndroidAppId": "2" }""", "AndroidAppId")]
    [InlineData("""{ "AndroidAppId": "101" """, "")]
    [InlineData("null", "null")]
    [InlineData("", "")]
    public void A_malformed_record_is_a_configuration_error_naming_the_resource_and_the_fault(string json, string fault)
    {
        resources.Register("TarvikAdSettings", json);

        string message = Error(() => loader.LoadSettings(SettingsOwners.TarvikAdHandlers, Device.Google));

        Assert.StartsWith("Settings resource \"TarvikAdSettings\" is malformed: ", message);
        Assert.Contains(fault, message);
    }

    /// <summary>
    /// The same "{}" makes LoadSettings throw for its missing SDK key; Find just parses it. A
    /// missing record likewise gives null here where LoadSettings stops with ERROR 00, so a caller
    /// of Find must do its own checks.
    /// </summary>
    [Fact]
    public void Find_reads_a_record_without_its_check_and_gives_null_when_there_is_none()
    {
        resources.Register("AppLovinSettings", "{}");

        Assert.Equal("", loader.Find<AppLovinModuleSettings>(AdSetting.AppLovin)!.AppLovinSDKKey);
        Assert.Null(loader.Find<AdMobModuleSettings>(AdSetting.AdMob));
    }

    /// <summary>
    /// Attribute rows can carry an owner as text but not as a SettingsOwners value, and the owners
    /// return different settings types, hence the switch and the object result. An unknown name
    /// throws ArgumentOutOfRangeException, which Error does not accept, so a typing slip in a row
    /// cannot pass as a configuration error.
    /// </summary>
    private object Load(string owner, Device device) => owner switch
    {
        "TarvikAdManager" => loader.LoadSettings(SettingsOwners.TarvikAdManager, device),
        "TarvikAdHandlers" => loader.LoadSettings(SettingsOwners.TarvikAdHandlers, device),
        "TarvikAdModule" => loader.LoadSettings(SettingsOwners.TarvikAdModule, device),
        "AdMobAdModule" => loader.LoadSettings(SettingsOwners.AdMobAdModule, device),
        "AppLovinModule" => loader.LoadSettings(SettingsOwners.AppLovinModule, device),
        _ => throw new ArgumentOutOfRangeException(nameof(owner)),
    };
}
