using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Ads.Platform.DeviceQueries;

/// <summary>
/// This machine's network interfaces, read on a worker thread and kept: the system's listing can
/// take tens of milliseconds, too long for a frame. Answers come from the last reading, which is read
/// again in the background once it has grown old (<see cref="DefaultMaxAge"/>); only a question asked before
/// any reading exists waits for one (<see cref="Prefetch"/> at start-up avoids that).
/// </summary>
internal sealed class NetworkInterfaceReader
{
    public static readonly TimeSpan DefaultMaxAge = TimeSpan.FromSeconds(2);

    private readonly Func<NetworkInterfaceState[]> read;
    private readonly TimeSpan maxAge;
    private readonly object gate = new();
    private volatile Reading? latest;
    private Task? reading;

    public NetworkInterfaceReader(Func<NetworkInterfaceState[]> read, TimeSpan maxAge)
    {
        this.read = read;
        this.maxAge = maxAge;
    }

    /// <summary>The one reader of the machine's interfaces that the desktop plug-in asks.</summary>
    public static NetworkInterfaceReader Shared { get; } = new(ReadInterfaces, DefaultMaxAge);

    /// <summary>Starts a reading in the background, unless one runs already.</summary>
    public void Prefetch() => StartReading();

    /// <summary>The interfaces as last read; starts a fresh reading when that one has grown old.</summary>
    public NetworkInterfaceState[] Current()
    {
        var last = latest;
        if (last is null)
        {
            StartReading().GetAwaiter().GetResult();
            return latest!.Interfaces;
        }
        if (Stopwatch.GetElapsedTime(last.Taken) > maxAge)
            StartReading();
        return last.Interfaces;
    }

    private Task StartReading()
    {
        lock (gate)
        {
            if (reading is null || reading.IsCompleted)
                reading = Task.Run(() => latest = new Reading(read(), Stopwatch.GetTimestamp()));
            return reading;
        }
    }

    private static NetworkInterfaceState[] ReadInterfaces()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces()
                .Select(n => new NetworkInterfaceState(n.Name, n.NetworkInterfaceType, n.OperationalStatus))
                .ToArray();
        }
        catch (NetworkInformationException)
        {
            return Array.Empty<NetworkInterfaceState>();
        }
    }

    private sealed record Reading(NetworkInterfaceState[] Interfaces, long Taken);
}
