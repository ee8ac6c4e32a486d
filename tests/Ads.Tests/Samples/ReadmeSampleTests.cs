/*
 * Compares the code blocks of a README with the repository files they quote. RepositoryRoot finds
 * the base for the paths, SampleQuote picks out each marked block with its path and code, and
 * CodeBlock counts opening fences whether marked or not. Line endings are normalised before
 * matching, because the patterns expect a bare \n.
 */
using System.Text.RegularExpressions;

namespace Ads.Tests.Samples;

/// <summary>
/// The packages' READMEs quote the samples' files; a quote that drifts from its file fails here, and
/// so does a C# or project block that quotes no file.
/// </summary>
public sealed partial class ReadmeSampleTests
{
    /// <summary>
    /// The paths stand in the order the README quotes them, since they are compared as a sequence;
    /// moving a quote means moving its path here.
    /// </summary>
    [Theory]
    [InlineData("src/Ads/README.md",
        "samples/SquareGame/SquareGame.csproj", "tests/Ads.Tests/Samples/SampleAdSettings.cs", "samples/SquareGame/SquareAdSettings.cs",
        "tests/Ads.Tests/Samples/TitleAds.cs", "tests/Ads.Tests/Samples/TitleScene.cs", "samples/SquareGame/SquareAds.cs",
        "tests/Ads.Tests/Samples/SampleGame.cs", "samples/SquareGame/Program.cs", "samples/SquareGame/GameStart.cs")]
    [InlineData("src/Engine/README.md",
        "samples/SquareGame/SquareGame.csproj", "samples/SquareGame/Program.cs", "samples/SquareGame/GameStart.cs",
        "samples/SquareGame/SquareScene.cs", "samples/SquareGame/SquareTemplate.cs", "samples/SquareGame/Turning.cs",
        "samples/SquareGame/FadeAway.cs", "samples/SquareGame/LaunchCount.cs", "tests/Ads.Tests/Samples/SquareRun.cs")]
    [InlineData("src/Engine.Raylib/README.md", "samples/SquareGame/Program.cs")]
    public void Every_sample_quoted_in_a_readme_is_the_file_word_for_word(string readmePath, params string[] quoted)
    {
        string root = RepositoryRoot();
        string readme = File.ReadAllText(Path.Combine(root, readmePath)).ReplaceLineEndings("\n");

        var quotes = SampleQuote().Matches(readme);

        Assert.Equal(quoted, quotes.Select(q => q.Groups["path"].Value));
        foreach (Match quote in quotes)
        {
            // Both sides lose trailing whitespace, as the newline before the closing fence is part
            // of the captured code.
            string file = File.ReadAllText(Path.Combine(root, quote.Groups["path"].Value)).ReplaceLineEndings("\n").TrimEnd();
            Assert.Equal(file, quote.Groups["code"].Value.TrimEnd());
        }
        Assert.Equal(quotes.Count, CodeBlock().Matches(readme).Count);
    }

    internal static string RepositoryRoot()
    {
        // Walks up from the build output until a folder holds the solution file; Parent is null
        // above the drive's root, which ends the search.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Invaders.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException("The tests do not run inside the repository.");
    }

    /// <summary>
    /// The lazy code group ends at the first three backticks, so a quoted file cannot contain them
    /// itself.
    /// </summary>
    [GeneratedRegex(@"<!-- sample: (?<path>[^ ]+) -->\n```(?:csharp|xml)\n(?<code>.*?)```", RegexOptions.Singleline)]
    private static partial Regex SampleQuote();

    [GeneratedRegex(@"^```(?:csharp|cs|xml)$", RegexOptions.Multiline)]
    private static partial Regex CodeBlock();
}
