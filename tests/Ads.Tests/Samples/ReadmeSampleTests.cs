using System.Text.RegularExpressions;

namespace Ads.Tests.Samples;

/// <summary>The ad system's README quotes the sample's files; a quote that drifts from its file fails here.</summary>
public sealed partial class ReadmeSampleTests
{
    [Fact]
    public void Every_sample_quoted_in_the_readme_is_the_file_word_for_word()
    {
        string root = RepositoryRoot();
        string readme = File.ReadAllText(Path.Combine(root, "src", "Ads", "README.md"));

        var quotes = SampleQuote().Matches(readme);

        Assert.Equal(
            new[] { "SampleAdSettings.cs", "TitleAds.cs", "TitleScene.cs", "SampleGame.cs" },
            quotes.Select(q => Path.GetFileName(q.Groups["path"].Value)));
        foreach (Match quote in quotes)
        {
            string file = File.ReadAllText(Path.Combine(root, quote.Groups["path"].Value)).ReplaceLineEndings("\n").TrimEnd();
            Assert.Equal(file, quote.Groups["code"].Value.ReplaceLineEndings("\n").TrimEnd());
        }
    }

    internal static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Invaders.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException("The tests do not run inside the repository.");
    }

    [GeneratedRegex(@"<!-- sample: (?<path>[^ ]+) -->\r?\n```csharp\r?\n(?<code>.*?)```", RegexOptions.Singleline)]
    private static partial Regex SampleQuote();
}
