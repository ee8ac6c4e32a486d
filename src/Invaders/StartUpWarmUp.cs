using System.Reflection;
using System.Runtime.CompilerServices;
using Ads.Mediation;
using Engine.Core;
using Engine.Hosting;
using Engine.Net;
using Engine.Rendering;
using Game;
using Game.Scenes;

namespace Invaders;

/// <summary>
/// The one-off work of the game scene and the ad system, done on a worker thread while the splash
/// shows, so the frames that first run that code do not pay for it: the methods of the game, the
/// ad system and the engine are compiled, a throwaway game scene with its ad system is built and
/// played for a few frames in a headless engine of its own (offline: its web requests fail at once;
/// it keeps no files), a picture is decoded, server replies are parsed, and the
/// network interfaces are read. Nothing of it touches the real game: it shares no engine, no store
/// and no connection with it.
/// </summary>
public static class StartUpWarmUp
{
    // Compiled first, while the window opens: the first frame needs them.
    private static readonly Assembly[] FirstFrame = { typeof(Engine.Raylib.Hosting.DesktopHost).Assembly, typeof(EngineContext).Assembly };

    private static readonly Assembly[] AfterSplash = { typeof(GameScenes).Assembly, typeof(TarvikAds).Assembly };

    public static Thread Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "Start-up warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    private static void Run()
    {
        AdsWarmUp.ReadNetworkInterfaces();
        foreach (var assembly in FirstFrame)
            Try(() => CompileMethods(assembly));
        Try(PlayThrowawayGame);
        Try(DecodeAndParse);
        foreach (var assembly in AfterSplash)
            Try(() => CompileMethods(assembly));
    }

    private static void PlayThrowawayGame()
    {
        // No data folder: its store stays in memory and its ad system keeps no files.
        using var client = new HttpClient(new OfflineHandler());
        var host = new HeadlessHost(dataFolder: null, http: new HttpService(client: client));
        host.SetScreen(540, 960);
        GameScenes.Register(host.Context.Scenes);
        host.LoadFirstScene(GameScenes.GameIndex);
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            Thread.Sleep(1); // lets the failed web requests complete, so the ad routines go on
        }
        // The start button, where a tap on the desktop first lands; then a little play.
        host.Tap(270f, 192f);
        host.HoldKey("space");
        host.Step(120);
        host.ReleaseKey("space");
    }

    private static void DecodeAndParse()
    {
        var picture = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
            picture.SetPixel(y, y, Color.White);
        Texture2D.FromImageBytes(picture.EncodeToPng());
        AdsWarmUp.ParseServerReplies();
    }

    private static void CompileMethods(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters)
                continue;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
                    continue;
                Try(() => RuntimeHelpers.PrepareMethod(method.MethodHandle));
            }
        }
    }

    // The warm-up only saves time; whatever fails in it is of no consequence to the game.
    private static void Try(Action step)
    {
        try
        {
            step();
        }
        catch (Exception)
        {
        }
    }

    private sealed class OfflineHandler : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromException<HttpResponseMessage>(new HttpRequestException("Offline: the start-up warm-up reaches no server."));
    }
}
