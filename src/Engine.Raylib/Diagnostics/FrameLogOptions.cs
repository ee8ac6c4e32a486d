namespace Engine.Raylib.Diagnostics;

/// <summary>
/// Where the frame recorder writes, and which scene objects it watches: each frame notes which of
/// the named objects exist, so a reader can find the frame in which, say, a view was built.
/// </summary>
internal sealed class FrameLogOptions
{
    /// <summary>Environment variable naming the frame log file; unset or empty records nothing.</summary>
    public const string PathVariable = "TARVIKENGINE_FRAME_LOG";

    /// <summary>Environment variable listing the watched object names, separated by commas (at most 32).</summary>
    public const string MarksVariable = "TARVIKENGINE_FRAME_MARKS";

    public const int MaxMarks = 32;

    public required string Path { get; init; }

    public IReadOnlyList<string> Marks { get; init; } = Array.Empty<string>();

    /// <summary>The options the environment asks for, or null when it asks for no log.</summary>
    public static FrameLogOptions? FromEnvironment()
    {
        var path = Environment.GetEnvironmentVariable(PathVariable);
        if (string.IsNullOrWhiteSpace(path))
            return null;
        var marks = (Environment.GetEnvironmentVariable(MarksVariable) ?? "")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new FrameLogOptions { Path = path, Marks = marks };
    }
}
