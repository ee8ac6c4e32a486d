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
/// The one-off work of the first frame, the game scene and the ad system, done on a worker thread
/// while the window opens and the splash shows, so the frames that first run that code do not pay
/// for it: the drawing's lists are filled, the input's key tables and the sound's voices built (the
/// sprites' draw list and the voices are collections of value types), and a splash scene is built
/// in a headless engine first, then the methods of the game, the ad system, the engine and the
/// window library's wrappers are compiled (overrides, interface methods, routines and the shared
/// code of generic methods included), and, once the window is open, a throwaway game scene with its
/// ad system is built and played for a few frames in a headless engine of its own (its web requests
/// go to a loopback port where nothing listens and fail at once; its files, and a priority list
/// saved as the mediation saves one, go to a temporary folder, deleted after), a house banner and a
/// house interstitial of a made-up ad are put up in another, a post and a get are answered over
/// loopback, a picture is decoded, server replies are parsed, and the network interfaces are read.
/// Nothing of it touches the real game: it shares no engine, no store and no connection with it.
/// </summary>
public static class StartUpWarmUp
{
    // Compiled while the window opens, after the splash's own path: the first frame needs them.
    private static readonly Assembly[] FirstFrame = { typeof(Engine.Raylib.Hosting.DesktopHost).Assembly, typeof(EngineContext).Assembly, typeof(Raylib_cs.Raylib).Assembly };

    // The object the mediation puts the network modules on, and how long the warm-up waits for it.
    private const string NetworkModulesObject = "AdMobVantorModule";
    private const int MaxFramesBeforeModules = 300;

    private static readonly Assembly[] AfterSplash = { typeof(GameScenes).Assembly, typeof(TarvikAds).Assembly };

    // The game's window size, for the throwaway engines' screens.
    private const int ThrowawayScreenWidth = 540;
    private const int ThrowawayScreenHeight = 960;

    // How long the throwaway game waits for the window at most; a window that takes longer is no longer waited for.
    private static readonly TimeSpan MaxWaitForWindow = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Starts the warm-up; with <paramref name="windowOpen"/>, its throwaway game waits until that is
    /// set (once the window is open): played while the window library loads, it made the window's
    /// open longer, and the first frames do not need it.
    /// </summary>
    public static Thread Start(WaitHandle? windowOpen = null)
    {
        var thread = new Thread(() => Run(windowOpen)) { IsBackground = true, Name = "Start-up warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    private static void Run(WaitHandle? windowOpen)
    {
        // The console's writers are made here: the first line the main thread logs (no sound device,
        // say, as the engine is built) would otherwise make them there.
        Try(() => Console.Out.Flush());
        Try(() => Console.Error.Flush());
        AdsWarmUp.ReadNetworkInterfaces();
        // Quick, and what the host's building and the window's first frame run first.
        Try(Engine.Raylib.Drawing.DrawingWarmUp.Run);
        Try(Engine.Raylib.Input.InputWarmUp.Run);
        Try(UseValueTypeCollections);
        Try(PlaySplash);
        foreach (var assembly in FirstFrame)
            Try(() => CompileMethods(assembly));
        windowOpen?.WaitOne(MaxWaitForWindow);
        Try(PlayThrowawayGame);
        Try(AdsWarmUp.BuildHouseViews);
        Try(AdsWarmUp.UseSdkCollections);
        Try(ExchangeOverLoopback);
        Try(DecodeAndParse);
        foreach (var assembly in AfterSplash)
            Try(() => CompileMethods(assembly));
    }

    // The main thread builds its engine and the splash scene right after the window opens; the same
    // code, run here first in a headless engine of its own while the window opens, is compiled by then.
    private static void PlaySplash() => InThrowawayEngine((host, _) =>
    {
        // The real engine logs as it is built (a missing sound device, say).
        host.Context.Log.Info("Start-up warm-up");
        GameScenes.Register(host.Context.Scenes);
        host.LoadFirstScene(GameScenes.SplashIndex);
        host.Step(3);
        if (host.Context.Scenes.Active is { } splash)
            Engine.Raylib.Drawing.DrawingWarmUp.LayOut(splash, ThrowawayScreenWidth, ThrowawayScreenHeight);
    });

    private static void PlayThrowawayGame()
    {
        // A web client that reaches a loopback port where nothing listens, so every request fails at
        // once after the same connection code the real one runs.
        using var refusing = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        refusing.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        InThrowawayEngine((host, folder) =>
        {
            AdServerAddressOverride.Apply(host.Context.Resources, new Uri($"http://127.0.0.1:{((IPEndPoint)refusing.LocalEndPoint!).Port}/"));
            GameScenes.Register(host.Context.Scenes);
            host.LoadFirstScene(GameScenes.GameIndex);
            // Until the mediation has made its network modules, which it does a frame at a time once
            // its lists' requests have failed, and some frames more.
            int frames = 0;
            while ((host.Scene.Find(NetworkModulesObject) is null && frames < MaxFramesBeforeModules) || frames < 30)
            {
                host.Step();
                frames++;
                Thread.Sleep(1); // lets the failed web requests complete, so the ad routines go on
            }
            host.Step(5);
            // The start button, where a tap on the desktop first lands; then a little play.
            host.Tap(270f, 192f);
            host.HoldKey("space");
            host.Step(120);
            host.ReleaseKey("space");
            // The throwaway game's requests failed, so it stored no list from a reply.
            AdsWarmUp.SaveSampleList(folder);
        });
    }

    // A headless engine of the game's screen size on a data folder of its own, deleted afterwards, so
    // the file code of what plays in it runs too.
    private static void InThrowawayEngine(Action<HeadlessHost, string> play)
    {
        var folder = Directory.CreateTempSubdirectory("invaders-warm-up-");
        try
        {
            var host = new HeadlessHost(dataFolder: folder.FullName);
            host.SetScreen(ThrowawayScreenWidth, ThrowawayScreenHeight);
            play(host, folder.FullName);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    // The throwaway game's requests all fail at once; one that gets a reply runs the rest of the web
    // client's code (the reply's headers and body read, a form's body sent) before the ad server's first
    // replies do. A listener on a loopback port of its own answers each of two requests once.
    private static void ExchangeOverLoopback()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var answering = Task.Run(() =>
            {
                for (int i = 0; i < 2; i++)
                {
                    using var client = listener.AcceptTcpClient();
                    var stream = client.GetStream();
                    ReadRequest(stream);
                    stream.Write("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"u8);
                }
            });
            string address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
            // A client of its own, so the game's connections are not shared with it.
            using var client = new HttpClient(new SocketsHttpHandler());
            var http = new Engine.Net.HttpService(client: client);
            var post = http.PostForm(address, new[] { KeyValuePair.Create("warm", "up") });
            SpinWait.SpinUntil(() => post.IsDone, TimeSpan.FromSeconds(5));
            var get = http.Get(address);
            SpinWait.SpinUntil(() => get.IsDone, TimeSpan.FromSeconds(5));
            _ = post.Text + get.Data.Length;
            answering.Wait(TimeSpan.FromSeconds(5));
        }
        finally
        {
            listener.Stop();
        }
    }

    // The headers, then as many body bytes as they announce.
    private static void ReadRequest(NetworkStream stream)
    {
        var received = new List<byte>();
        var buffer = new byte[4096];
        int headerEnd = -1;
        long bodyLength = 0;
        while (true)
        {
            int n = stream.Read(buffer);
            if (n == 0)
                return;
            received.AddRange(buffer.AsSpan(0, n));
            if (headerEnd < 0)
            {
                string text = System.Text.Encoding.ASCII.GetString(received.ToArray());
                headerEnd = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (headerEnd < 0)
                    continue;
                var length = System.Text.RegularExpressions.Regex.Match(text[..headerEnd], @"(?im)^content-length:\s*(\d+)");
                bodyLength = length.Success ? long.Parse(length.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
            }
            if (received.Count >= headerEnd + 4 + bodyLength)
                return;
        }
    }

    // Collections of value types have no code shared with other instantiations and none compiled ahead
    // in the runtime's libraries: the first frame to use one would compile its methods. These are the
    // ones the game's frames were found to compile: the sound output's silent voices, made with the
    // engine right after the window opens.
    private static void UseValueTypeCollections()
    {
        var voices = new Dictionary<int, double> { [1] = 1.0 };
        double sum = 0;
        foreach (var (_, until) in voices)
            sum += until;
        voices.Remove(1);
        _ = sum + voices.Count;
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
                if (method is MethodInfo { IsGenericMethodDefinition: true, IsAbstract: false } generic)
                {
                    Try(() => CompileShared(generic));
                    continue;
                }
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

    // A generic method called with classes runs one body shared by them all; it is compiled for
    // object where no constraint rules that out.
    private static void CompileShared(MethodInfo generic)
    {
        var parameters = generic.GetGenericArguments();
        if (parameters.Any(p => p.GetGenericParameterConstraints().Length > 0
            || (p.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0))
            return;
        RuntimeHelpers.PrepareMethod(generic.MethodHandle, parameters.Select(_ => typeof(object).TypeHandle).ToArray());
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
