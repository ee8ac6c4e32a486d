using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.CompilerServices;
using Ads.Mediation;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Game;
using Game.Scenes;

namespace Invaders;

/// <summary>
/// The one-off work of the game scene and the ad system, done on a worker thread while the splash
/// shows, so the frames that first run that code do not pay for it: the methods of the game, the
/// ad system and the engine are compiled, a throwaway game scene with its ad system is built and
/// played for a few frames in a headless engine of its own, a house banner and interstitial are put up in another (its web requests go to a loopback port
/// where nothing listens and fail at once; its files go to a temporary folder, deleted after), a
/// picture is decoded, server replies are parsed, and the network interfaces are read. Nothing of it touches the real game: it shares no engine, no store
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
        Try(AdsWarmUp.BuildHouseViews);
        Try(DecodeAndParse);
        foreach (var assembly in AfterSplash)
            Try(() => CompileMethods(assembly));
    }

    private static void PlayThrowawayGame()
    {
        // A data folder of its own, deleted afterwards, so the ad system's file code runs too; and a
        // web client that reaches a loopback port where nothing listens, so every request fails at
        // once after the same connection code the real one runs.
        var folder = Directory.CreateTempSubdirectory("invaders-warm-up-");
        using var refusing = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            refusing.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            var host = new HeadlessHost(dataFolder: folder.FullName);
            host.SetScreen(540, 960);
            AdServerAddressOverride.Apply(host.Context.Resources, new Uri($"http://127.0.0.1:{((IPEndPoint)refusing.LocalEndPoint!).Port}/"));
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
        finally
        {
            folder.Delete(recursive: true);
        }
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
                Try(() => Compile(method));
            }
        }
    }

    // With tiered compilation a method called through a virtual or interface slot (an override, an
    // interface method, a routine's MoveNext) has no entry of its own that PrepareMethod would see
    // still unset, so it compiles nothing; asking for the method's address first gives it one.
    private static void Compile(MethodBase method)
    {
        method.MethodHandle.GetFunctionPointer();
        RuntimeHelpers.PrepareMethod(method.MethodHandle);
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
}
