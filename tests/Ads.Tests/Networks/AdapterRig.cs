using System.Text.Json.Nodes;
using AdServer;
using Engine.Core;
using Engine.Hosting;
using Ads.Mediation;
using Ads.Networks.DesktopSdks.AdMob;
using Ads.Networks.DesktopSdks.AppLovin;
using Microsoft.Data.Sqlite;

namespace Ads.Tests.Networks;

/// <summary>
/// The real ad facade and event handlers on the headless host (frames of 0.1 s), reporting to the
/// reference ad server on a free loopback port with a database of its own. The settings records are
/// the shipped ones, held in memory so a test can change them; the manager builds no module, so the
/// adapters under test are the only ones (unless the rig is asked to let the manager build its modules). Every facade event the game could hear is written down.
/// </summary>
internal sealed class AdapterRig : IAsyncDisposable
{
    public const float FrameSeconds = 0.1f;

    private readonly DirectoryInfo folder;
    private readonly List<string> heard = new();

    private AdapterRig(DirectoryInfo folder, ReferenceAdServer server, Action<JsonObject>? adMob, Action<JsonObject>? appLovin, bool buildModules)
    {
        this.folder = folder;
        Server = server;
        var resources = Directory.CreateDirectory(Path.Combine(folder.FullName, "resources"));
        Host = new HeadlessHost(Directory.CreateDirectory(Path.Combine(folder.FullName, "data")).FullName, resourceFolder: resources.FullName)
        {
            FrameSeconds = FrameSeconds,
        };
        Host.SetScreen(540, 960);
        Register("TarvikAdSettings", s =>
        {
            s["TargetServer"] = server.BaseAddress.AbsoluteUri;
            s["DevServer"] = server.BaseAddress.AbsoluteUri;
        });
        if (adMob is not null)
            Register("AdMobSettings", adMob);
        if (appLovin is not null)
            Register("AppLovinSettings", appLovin);
        Host.AddScene("Ads", scene => scene.CreateObject("MasterMind").AddComponent<RigComponent>());
        Host.LoadFirstScene();
        Thread = Host.Scene.Find("MasterMind")!.GetComponent<RigComponent>()!;
        // The test SDKs first, so the environment of the test run cannot change their behaviour.
        AdMobSdk = DesktopMobileAds.For(Host.Scene, _ => null);
        MaxSdk = DesktopMaxSdk.For(Host.Scene, _ => null);
        Ads = new TarvikAds(Thread, null);
        if (!buildModules)
            Ads.ads.moduleFactory = _ => null;
        Handlers = Ads.ads.adHandler;
        Listen();
    }

    public ReferenceAdServer Server { get; }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public Component Thread { get; }

    public TarvikAds Ads { get; }

    public TarvikAdHandlers Handlers { get; }

    public DesktopMobileAds AdMobSdk { get; }

    public DesktopMaxSdk MaxSdk { get; }

    public Engine.Diagnostics.Log Log => Host.Context.Log;

    /// <summary>The facade events raised so far, in order; "reward coins 10" for a reward.</summary>
    public IReadOnlyList<string> Heard => heard;

    /// <summary>
    /// A rig with the shipped settings; <paramref name="adMob"/> and <paramref name="appLovin"/> edit
    /// the AdMob and AppLovin records (null: the record is not shipped at all).
    /// </summary>
    public static async Task<AdapterRig> StartAsync(Action<JsonObject>? adMob = null, Action<JsonObject>? appLovin = null, bool shipAdMob = true, bool shipAppLovin = true, bool buildModules = false)
    {
        var folder = Directory.CreateTempSubdirectory("invaders-adapters-");
        var server = await ReferenceAdServer.StartAsync(new AdServerOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(folder.FullName, "reports.db"),
        });
        return new AdapterRig(folder, server, shipAdMob ? adMob ?? (_ => { }) : null, shipAppLovin ? appLovin ?? (_ => { }) : null, buildModules);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Empties the named text fields of a settings record.</summary>
    public static void Blank(JsonObject settings, params string[] fields)
    {
        foreach (var field in fields)
            settings[field] = "";
    }

    public void ClearHeard() => heard.Clear();

    /// <summary>Waits for the server to have stored <paramref name="count"/> reports, then reads them all as (source, type, action, id, message).</summary>
    public List<(long Source, long Type, long Action, string Id, string Message)> Reports(int count) =>
        ReportsWhen(rows => rows.Count >= count, $"at least {count} reports");

    /// <summary>Runs frames until the stored reports satisfy <paramref name="done"/>, then gives them in the order stored.</summary>
    public List<(long Source, long Type, long Action, string Id, string Message)> ReportsWhen(
        Func<List<(long Source, long Type, long Action, string Id, string Message)>, bool> done, string what)
    {
        var rows = ReadReports();
        Assert.True(Host.RunUntil(() => done(rows = ReadReports()), 2_000, TimeSpan.FromSeconds(20)),
            $"the server should have {what}; it has [{string.Join(", ", rows)}]");
        return rows;
    }

    private List<(long Source, long Type, long Action, string Id, string Message)> ReadReports()
    {
        if (!File.Exists(Server.DatabasePath))
            return new();
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Server.DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, AD_ID, AD_MESSAGE FROM reports ORDER BY ID;";
        using var reader = command.ExecuteReader();
        var rows = new List<(long, long, long, string, string)>();
        while (reader.Read())
        {
            Assert.Equal("101", reader.GetString(0));
            rows.Add((reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetString(4), reader.GetString(5)));
        }
        return rows;
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        try
        {
            folder.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by the server's writer is left to the temp folder's clean-up.
        }
    }

    private void Register(string name, Action<JsonObject> edit)
    {
        var shipped = File.ReadAllText(Path.Combine(Engine.Resources.ResourceStore.DefaultFolder, name + ".json"));
        var settings = (JsonObject)JsonNode.Parse(shipped)!;
        edit(settings);
        Host.Context.Resources.Register(name, settings.ToJsonString());
    }

    private void Listen()
    {
        void On(AdEvent e, string name) => e.AddListener(() => heard.Add(name));
        On(Ads.OnBannerLoaded, "banner loaded");
        On(Ads.OnBannerShown, "banner shown");
        On(Ads.OnBannerFailedToLoad, "banner failed");
        On(Ads.OnBannerClicked, "banner clicked");
        On(Ads.OnBannerClosed, "banner closed");
        On(Ads.OnBannerLeavingApp, "banner leaving");
        On(Ads.OnInterstitialLoaded, "interstitial loaded");
        On(Ads.OnInterstitialShown, "interstitial shown");
        On(Ads.OnInterstitialFailedToLoad, "interstitial failed");
        On(Ads.OnInterstitialClicked, "interstitial clicked");
        On(Ads.OnInterstitialClosed, "interstitial closed");
        On(Ads.OnInterstitialLeavingApp, "interstitial leaving");
        On(Ads.OnRewardLoaded, "reward loaded");
        On(Ads.OnRewardShown, "reward shown");
        On(Ads.OnRewardFailedToLoad, "reward failed");
        On(Ads.OnRewardFailedToShow, "reward failed to show");
        On(Ads.OnRewardClosed, "reward closed");
        Ads.OnRewardGiveReward.AddListener((type, amount) => heard.Add($"reward {type} {amount}"));
    }
}
