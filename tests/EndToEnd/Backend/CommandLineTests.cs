/*
 * Checks how the program's command line is read, refused and explained. CommandLine.Parse gives a
 * parsed record and an error text, and the tests compare whole records, so an option that changes
 * something it should not is noticed. The help and error texts are written to a StringWriter and
 * searched for the parts that matter. WindowLikely and its list of words are checked against the
 * help itself, so that the two cannot drift apart.
 */
using EndToEnd.Support;
using Invaders;

namespace EndToEnd.Backend;

public sealed class CommandLineTests
{
    [Fact]
    public void Defaults()
    {
        var (parsed, error) = CommandLine.Parse(Array.Empty<string>());
        Assert.Null(error);
        // Compares by value, so the options not named in this constructor must have their defaults
        // as well.
        Assert.Equal(new CommandLine(null, null, CommandLine.DefaultScreenshotFrames, false), parsed);
    }

    [Fact]
    public void Every_option()
    {
        // Help does not stop the other options from being read when they are right.
        var (parsed, _) = CommandLine.Parse(new[] { "--data", "d", "--screenshot", "s.png", "--frames", "7", "--help" });
        Assert.Equal(new CommandLine("d", "s.png", 7, true), parsed);
        Assert.True(CommandLine.Parse(new[] { "--ad-test" }).Parsed!.OpenAdTestScene);
    }

    /// <summary>
    /// An option's name is not taken as the value before it: in the second case --screenshot has no
    /// file, although words follow it.
    /// </summary>
    [Theory]
    [InlineData("--data")]
    [InlineData("--screenshot", "--frames", "3")]
    [InlineData("--screenshot", "s.png", "--frames", "0")]
    [InlineData("--screenshot", "s.png", "--frames", "-3")]
    [InlineData("--screenshot", "s.png", "--frames", "many")]
    [InlineData("--frames", "3")]
    [InlineData("--fullscreen")]
    [InlineData("play")]
    public void Wrong_command_lines_are_refused(params string[] args)
    {
        var (parsed, error) = CommandLine.Parse(args);
        Assert.Null(parsed);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void The_words_answered_without_a_window_are_exactly_the_help_and_version_names()
    {
        foreach (var word in CommandLine.WindowlessWords)
        {
            var parsed = CommandLine.Parse(new[] { word }).Parsed;
            Assert.True(parsed is { ShowHelp: true } or { ShowVersion: true }, $"'{word}' asks for neither help nor the version");
            // The word is put behind another option, so it has to be noticed there and not only as
            // the first argument.
            Assert.False(CommandLine.WindowLikely(new[] { "--data", "d", word }));
        }
        // The help's own list of the two options' names: nothing there may be missing from the words.
        var help = new StringWriter();
        CommandLine.WriteHelp(help);
        // Picks the help lines by their descriptions and keeps the leading words that start with
        // "-" or "/", stopping at the description. A line "-h, --help  Show help and usage
        // information" gives -h and --help. Empty pieces are removed first, so word[0] has a
        // character to look at.
        var named = help.ToString().Split('\n')
            .Where(line => line.Contains("help and usage") || line.Contains("version information"))
            .SelectMany(line => line.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries).TakeWhile(word => word[0] is '-' or '/'))
            .ToList();
        // Guards the check of the whole list below: if the descriptions were worded differently,
        // the list would be empty and that check would pass over nothing.
        Assert.Contains("--help", named);
        Assert.Contains("--version", named);
        Assert.All(named, name => Assert.Contains(name, CommandLine.WindowlessWords));
        // Here "help" is the folder given to --data and not a request for help, so a window is
        // still to be expected.
        Assert.True(CommandLine.WindowLikely(new[] { "--data", "help", "--ad-test" }));
    }

    /// <summary>
    /// The baseline for the rows below: each states only what its options change, and everything
    /// else must keep its default.
    /// </summary>
    private static readonly CommandLine Plain = new(null, null, CommandLine.DefaultScreenshotFrames, false);

    /// <summary>
    /// A faulty line with help in it gives help alone: the row with "many" expects no
    /// ScreenshotPath, although s.png was given correctly. --ad-server also has to switch the
    /// embedded server off.
    /// </summary>
    public static TheoryData<string[], CommandLine> Options => new()
    {
        { ["--data", "saves"], Plain with { DataFolder = "saves" } },
        { ["--data=saves"], Plain with { DataFolder = "saves" } },
        { ["--screenshot", "s.png"], Plain with { ScreenshotPath = "s.png" } },
        { ["--screenshot", "s.png", "--frames", "7"], Plain with { ScreenshotPath = "s.png", Frames = 7 } },
        // Words are taken as they stand: no response files.
        { ["--screenshot", "@shot.png"], Plain with { ScreenshotPath = "@shot.png" } },
        { ["--ad-test"], Plain with { OpenAdTestScene = true } },
        { ["--ad-debugger"], Plain with { AllowAdDebugger = true } },
        { ["--no-ad-server"], Plain with { StartEmbeddedAdServer = false } },
        { ["--ad-server", "https://ads.test/"], Plain with { StartEmbeddedAdServer = false, AdServerAddress = new Uri("https://ads.test/") } },
        { ["--ad-data", "catalogue"], Plain with { AdServerDataFolder = "catalogue" } },
        { ["--help"], Plain with { ShowHelp = true } },
        { ["--version"], Plain with { ShowVersion = true } },
        { ["-h"], Plain with { ShowHelp = true } },
        { ["-?"], Plain with { ShowHelp = true } },
        // Help wins over a fault in the rest, and the rest is still read when it is right.
        { ["--help", "--fullscreen"], Plain with { ShowHelp = true } },
        { ["--screenshot", "s.png", "--frames", "many", "--help"], Plain with { ShowHelp = true } },
        { ["--ad-test", "-h"], Plain with { ShowHelp = true, OpenAdTestScene = true } },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Each_option_is_read(string[] args, CommandLine expected)
    {
        var (parsed, error) = CommandLine.Parse(args);
        Assert.Null(error);
        Assert.Equal(expected, parsed);
    }

    /// <summary>
    /// The first string is a part the message must contain and the rest is the command line. "+5"
    /// is refused although it would parse as a number, and an option given twice is an error, not a
    /// case of the last one winning.
    /// </summary>
    [Theory]
    [InlineData("--frames only goes with --screenshot.", "--frames", "3")]
    [InlineData("--frames needs a whole number above zero, not 'many'.", "--screenshot", "s.png", "--frames", "many")]
    [InlineData("--frames needs a whole number above zero, not '+5'.", "--screenshot", "s.png", "--frames", "+5")]
    [InlineData("'--data'", "--data")]
    [InlineData("'--data'", "--data", "a", "--data", "b")]
    [InlineData("'--fullscreen'", "--fullscreen")]
    [InlineData("'yes'", "--ad-test", "yes")]
    [InlineData("--ad-server needs an http or https address ending in \"/\", not 'http://ads.test'.", "--ad-server", "http://ads.test")]
    [InlineData("--ad-data only goes with the built-in ad server.", "--ad-server", "http://ads.test/", "--ad-data", "catalogue")]
    [InlineData("--version option cannot be combined with other arguments", "--data", "d", "--version")]
    public void Errors_say_what_is_wrong(string expected, params string[] args)
    {
        var (parsed, error) = CommandLine.Parse(args);
        Assert.Null(parsed);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void The_help_lists_every_option_with_its_value()
    {
        var help = new StringWriter();
        CommandLine.WriteHelp(help);
        // The default of 60 is written out here, so a new default shown in the help needs a change
        // in this list.
        Assert.All(
            ["--data <folder>", "--no-ad-server", "--ad-server <url>", "--ad-data <folder>", "--ad-test", "--ad-debugger", "--screenshot <file>", "--frames <n>", "[default: 60]", "-h, --help"],
            option => Assert.Contains(option, help.ToString()));
        Assert.Contains("--version", help.ToString());
    }

    [Fact]
    public void Version_prints_the_one_version_of_the_build_and_stands_alone()
    {
        var (parsed, error) = CommandLine.Parse(["--version"]);
        Assert.Null(error);
        Assert.True(parsed!.ShowVersion);
        // Compared with the version read from the build's properties and not with a number written
        // here, so a new version needs no change to the test.
        Assert.Equal(OneVersion.FromBuildProps(), GameIdentity.Version);

        // Unlike --help, --version does not win over other options but is refused beside them,
        // even when they are right.
        var (combined, refusal) = CommandLine.Parse(["--version", "--data", "x"]);
        Assert.Null(combined);
        Assert.Contains("--version option cannot be combined with other arguments", refusal);
        var report = new StringWriter();
        // WriteErrors is given the arguments and not the refusal from above, so its report is
        // checked separately.
        CommandLine.WriteErrors(["--version", "--data", "x"], report);
        Assert.Contains("cannot be combined", report.ToString());
    }

    [Fact]
    public void A_wrong_command_line_is_reported_with_the_options_it_may_have_meant_and_the_help()
    {
        var report = new StringWriter();
        // The option is misspelt on purpose, close enough to --screenshot to bring up a
        // suggestion.
        CommandLine.WriteErrors(["--screnshot", "s.png"], report);
        var text = report.ToString();
        Assert.Contains("Unrecognized command or argument '--screnshot'", text);
        // The suggestion must stand on the very next line, with the platform's line ending as the
        // writer puts it.
        Assert.Contains("Did you mean one of the following?" + Environment.NewLine + "--screenshot", text);
        // This text comes from the option list, which shows that the help follows the error.
        Assert.Contains("--frames <n>", text);
    }
}
