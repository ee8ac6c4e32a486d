namespace FrameTimes;

/// <summary>What one run of the scenario (or of the bare window) measured.</summary>
public sealed class LaunchResult
{
    public Dictionary<string, double> WorstFrameMs { get; } = new();

    public Dictionary<string, string> WorstFrameDetail { get; } = new();

    /// <summary>The most main-thread CPU time a frame of the moment took: its own work, whatever else ran on the machine.</summary>
    public Dictionary<string, double> MostCpuMs { get; } = new();

    public Dictionary<string, double> Cores { get; } = new();

    /// <summary>Process start to the end of the first frame, per launch.</summary>
    public Dictionary<string, double> StartUpMs { get; } = new();

    /// <summary>The most tick and draw time a frame of the moment took, in ms.</summary>
    public Dictionary<string, double> MostTickDrawMs { get; } = new();

    /// <summary>Per launch, every present-to-present gap, in ms.</summary>
    public Dictionary<string, List<double>> GapsMs { get; } = new();

    public List<string> Notes { get; } = new();
}
