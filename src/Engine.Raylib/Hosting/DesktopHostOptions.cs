using Engine.Core;
using Engine.Net;
using Engine.Platform;
using Engine.Raylib.Diagnostics;
using Engine.Raylib.Input;

namespace Engine.Raylib.Hosting;

/// <summary>How the desktop host opens its window and what it plugs into the engine.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Window width in pixels; the game is portrait, so 540 x 960 by default.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>The window's title. Every game gives its own.</summary>
    public required string Title { get; init; }

    /// <summary>Whether the player may resize the window; the screen's size follows it.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>
    /// The app's persistent data folder: its key-value store and the files of the libraries it uses
    /// (the ad caches among them). Every game gives its own, usually <see cref="UserDataFolder"/> of its name,
    /// so two games never share one.
    /// </summary>
    public required string DataFolder { get; init; }

    /// <summary>The read-only resources folder; null means "Resources" beside the program.</summary>
    public string? ResourceFolder { get; init; }

    /// <summary>Seeds the engine's random numbers, for a repeatable run; null gives different numbers each run.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>The engine's web client; null means one of its own.</summary>
    public HttpService? Http { get; init; }

    /// <summary>Replaces the system address opener (tests record instead of opening a browser).</summary>
    public Func<EngineContext, IUrlOpener>? UrlOpener { get; init; }

    /// <summary>Whether engine log entries are printed to the console.</summary>
    public bool EchoLogToConsole { get; init; } = true;

    /// <summary>Where the virtual keyboard finger starts, as fractions of the screen from the bottom-left.</summary>
    public System.Numerics.Vector2 VirtualFingerStart { get; init; } = TouchEmulatorDefaults.Start;

    /// <summary>How fast the arrow keys drag the virtual finger, in screen widths per second.</summary>
    public float VirtualFingerSpeed { get; init; } = TouchEmulatorDefaults.Speed;

    /// <summary>Records every frame's time per phase to a file; by default as the environment asks (<see cref="FrameLogOptions.FromEnvironment"/>).</summary>
    internal FrameLogOptions? FrameLog { get; init; } = FrameLogOptions.FromEnvironment();

    /// <summary>The per-user data folder of the app named <paramref name="appName"/>: the user's local application data folder plus that name.</summary>
    public static string UserDataFolder(string appName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), appName);
    }
}
