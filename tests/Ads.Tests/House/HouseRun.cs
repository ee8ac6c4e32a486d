using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Net;
using Ads.House;
using Ads.Mediation;
using Ads.Platform.Storage;
using Ads.Tests.Platform;
using TarvikDatabaseIds;
using TarvikLocalFiles;

namespace Ads.Tests.House;

/// <summary>
/// One run of the app on the headless host: the device's data folder (kept across runs), the
/// house-ad settings for the Google app "101", and the house-ad module built against a server.
/// Every request the module sends is noted in <see cref="Requests"/>.
/// </summary>
internal sealed class HouseRun
{
    public const string AppId = "101";

    public HouseRun(string deviceFolder, string serverBase, int randomSeed = 12345, HttpLimits? limits = null)
    {
        DeviceFolder = deviceFolder;
        Requests = new RequestLog();
        Host = new HeadlessHost(deviceFolder, randomSeed, http: new HttpService(limits, new HttpClient(Requests)));
        Host.Context.Resources.Register("TarvikAdSettings", $$"""{ "AndroidAppId": "{{AppId}}", "TargetServer": "{{serverBase}}" }""");
        Host.AddScene("Game", scene => scene.CreateObject("MasterMind").AddComponent<RoutineRunner>());
        Host.LoadFirstScene();
        Runner = Host.Scene.Find("MasterMind")!.GetComponent<RoutineRunner>()!;
        Facade = ParkedFacade();
        Handlers = new TarvikAdHandlers(Facade, Runner, Device.Google);
        Module = new TarvikAdModule(Runner, Handlers, Device.Google, serverBase);
        // The files of the last run are read on a worker; the tests look at what they held.
        Assert.True(Host.RunUntil(() => Module.StoredFilesRead), "the stored files were not read");
    }

    public string DeviceFolder { get; }

    public HeadlessHost Host { get; }

    public RequestLog Requests { get; }

    public RoutineRunner Runner { get; }

    /// <summary>The facade whose events the handlers raise for the game.</summary>
    public TarvikAds Facade { get; }

    public TarvikAdHandlers Handlers { get; }

    public TarvikAdModule Module { get; }

    public Log Log => Host.Context.Log;

    /// <summary>Runs frames until every routine of the module has ended, no request is in flight and what it stored is on disk.</summary>
    public void RunUntilIdle()
    {
        Assert.True(Host.RunUntil(() => Host.Scene.Routines.Count == 0 && Host.Context.Http.PendingCount == 0), "the module did not settle in time");
        Engine.Storage.BackgroundFileWrites.WaitForAll();
    }

    public void RunUntil(Func<bool> condition, string what) => Assert.True(Host.RunUntil(condition), what);

    /// <summary>The ad event reports sent so far, in order: source, type, action, ad id and message.</summary>
    public IReadOnlyList<(int Source, int Type, int Action, string Id, string Message)> Reports() =>
        Requests.Posts("AppAds/Report.php")
            .Select(r => (int.Parse(r.Field("AD_SOURCE")), int.Parse(r.Field("AD_TYPE")), int.Parse(r.Field("AD_ACTION")), r.Field("AD_ID"), r.Field("AD_MESSAGE")))
            .ToArray();

    /// <summary>The live objects of the scene that carry a component of this type.</summary>
    public IReadOnlyList<GameObject> ObjectsWith<T>() where T : class =>
        Host.Scene.Objects.Where(o => !o.IsDestroyed && o.GetComponent<T>() is not null).ToArray();

    /// <summary>The value stored in a file of the ad folder, read as the next run would read it.</summary>
    public object? Stored(string file) => new FileManager(DeviceFolder, new Log()).LoadObject(file, LocalFolders.localFolder);

    // Building a facade builds a whole ad system whose manager would make a house module of its own.
    // It is built on a host that never runs a frame, so its manager never gets that far and only
    // its events are used; the handlers send their reports through this run.
    private static TarvikAds ParkedFacade()
    {
        var parked = new HeadlessHost();
        parked.Context.Resources.Register("TarvikAdSettings", $$"""{ "AndroidAppId": "{{AppId}}", "TargetServer": "http://127.0.0.1:9/" }""");
        parked.AddScene("Parked", scene => scene.CreateObject("MasterMind").AddComponent<RoutineRunner>());
        parked.LoadFirstScene();
        return new TarvikAds(parked.Scene.Find("MasterMind")!.GetComponent<RoutineRunner>()!, INSTALLER: null);
    }

    public string StoredPath(string file)
    {
        var path = Path.Combine(DeviceFolder, LocalFolders.localFolder, file);
        Engine.Storage.BackgroundFileWrites.WaitFor(path);
        return path;
    }
}
