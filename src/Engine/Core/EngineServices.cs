using Engine.Audio;
using Engine.Diagnostics;
using Engine.Net;
using Engine.Platform;

namespace Engine.Core;

/// <summary>What a host plugs into the engine. Anything left null gets a sensible default.</summary>
internal sealed class EngineServices
{
    /// <summary>The app's persistent data folder; null keeps the key-value store in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The folder of read-only resources; defaults to "Resources" beside the program.</summary>
    public string? ResourceFolder { get; init; }

    /// <summary>Seed for the engine's random numbers; null seeds from the clock.</summary>
    public int? RandomSeed { get; init; }

    public Func<EngineContext, IAudioOutput>? Audio { get; init; }

    public Func<EngineContext, IUrlOpener>? UrlOpener { get; init; }

    public HttpService? Http { get; init; }

    /// <summary>Where log entries go as they are written (the console, say), from the engine's first line on.</summary>
    public Action<LogEntry>? LogSink { get; init; }
}
