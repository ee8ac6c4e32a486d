namespace Engine.Diagnostics;

/// <summary>
/// When the engine reports slow ticks and where: off unless <see cref="PathVariable"/> names a file.
/// </summary>
internal sealed record SlowTickOptions(string Path, double ThresholdMilliseconds)
{
    /// <summary>The file slow ticks are appended to.</summary>
    public const string PathVariable = "TARVIKENGINE_SLOW_TICKS";

    /// <summary>The tick time in milliseconds above which a frame is reported; 2 unless set.</summary>
    public const string ThresholdVariable = "TARVIKENGINE_SLOW_TICK_MS";

    public const double DefaultThresholdMilliseconds = 2;

    /// <summary>The options the environment asks for, or null when slow ticks are not reported.</summary>
    public static SlowTickOptions? FromEnvironment()
    {
        var path = Environment.GetEnvironmentVariable(PathVariable);
        if (string.IsNullOrWhiteSpace(path))
            return null;
        double threshold = double.TryParse(Environment.GetEnvironmentVariable(ThresholdVariable), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var ms) && ms >= 0 ? ms : DefaultThresholdMilliseconds;
        return new SlowTickOptions(path, threshold);
    }
}
