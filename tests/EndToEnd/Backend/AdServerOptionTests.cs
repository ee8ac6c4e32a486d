/*
 * Checks how the command line picks the ad server and how a chosen address reaches the ad
 * settings. The parsing tests look only at what CommandLine.Parse returns. The other two rewrite
 * the settings record in a resource store with AdServerAddressOverride, at once or ahead of the
 * next scene, and read it back through AdSettingsLoader.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Resources;
using Ads.Mediation;
using Invaders;

namespace EndToEnd.Backend;

public sealed class AdServerOptionTests
{
    /// <summary>
    /// Naming another server switches the embedded one off without --no-ad-server, while --ad-data
    /// leaves it on.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true, null)]
    [InlineData(new[] { "--no-ad-server" }, false, null)]
    [InlineData(new[] { "--ad-server", "http://ads.test:8080/" }, false, "http://ads.test:8080/")]
    [InlineData(new[] { "--ad-data", "catalogue" }, true, null)]
    public void The_command_line_chooses_the_ad_server(string[] args, bool embedded, string? address)
    {
        var (parsed, error) = CommandLine.Parse(args);
        Assert.Null(error);
        Assert.Equal(embedded, parsed!.StartEmbeddedAdServer);
        Assert.Equal(address, parsed.AdServerAddress?.AbsoluteUri);
    }

    /// <summary>
    /// Refused in turn: a scheme other than http or https, an address without the closing slash, a
    /// relative address, and a data folder for a built-in server that is switched off.
    /// </summary>
    [Theory]
    [InlineData("--ad-server", "ftp://ads.test/")]
    [InlineData("--ad-server", "http://ads.test")]
    [InlineData("--ad-server", "AppAds/")]
    [InlineData("--no-ad-server", "--ad-data", "catalogue")]
    public void Wrong_ad_server_options_are_refused(params string[] args)
    {
        var (parsed, error) = CommandLine.Parse(args);
        Assert.Null(parsed);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Another_server_replaces_both_addresses_of_the_shipped_settings_and_keeps_the_rest()
    {
        var resources = new ResourceStore(ResourceStore.DefaultFolder);
        var loader = new AdSettingsLoader(resources, new Log());
        // Read before the override, as the baseline for the last comparison.
        var shipped = loader.Find<TarvikModuleSettings>(TarvikDatabaseIds.AdSetting.TarvikAds)!;

        AdServerAddressOverride.Apply(resources, new Uri("http://ads.test:8080/"));

        // The same loader reads again, so a stale answer kept from the first read would fail here.
        var changed = loader.Find<TarvikModuleSettings>(TarvikDatabaseIds.AdSetting.TarvikAds)!;
        Assert.Equal("http://ads.test:8080/", changed.TargetServer);
        Assert.Equal("http://ads.test:8080/", changed.DevServer);
        // Puts the two new addresses into the shipped record and compares whole records by value,
        // so a change to any other setting fails.
        Assert.Equal(shipped with { TargetServer = changed.TargetServer, DevServer = changed.DevServer }, changed);
    }

    [Fact]
    public void A_record_rewritten_in_the_background_is_in_place_before_the_next_scene_builds()
    {
        var host = new HeadlessHost(resourceFolder: ResourceStore.DefaultFolder);
        string? seen = null;
        host.AddScene("splash", _ => host.Context.Scenes.LoadScene(1));
        // The text is caught while the scene is being built; reading it only afterwards would not
        // prove that the rewrite came first.
        host.AddScene("game", _ => seen = host.Context.Resources.LoadText(AdServerAddressOverride.SettingsResource));

        AdServerAddressOverride.ApplyBeforeNextScene(host.Context, new Uri("http://ads.test:8080/"));
        host.LoadFirstScene();

        Assert.True(host.RunUntil(() => seen is not null));
        var loader = new AdSettingsLoader(host.Context.Resources, new Log());
        Assert.Equal("http://ads.test:8080/", loader.Find<TarvikModuleSettings>(TarvikDatabaseIds.AdSetting.TarvikAds)!.TargetServer);
        Assert.Contains("http://ads.test:8080/", seen);
    }
}
