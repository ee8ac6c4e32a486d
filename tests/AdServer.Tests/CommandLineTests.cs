/*
 * Checks how the standalone ad server's arguments are turned into options, help, version text,
 * error reports and an exit code. Most tests call CommandLine.Parse in process and compare the
 * result by value, or expect a FormatException and look for a phrase in its message. Help and
 * error texts are written to a StringWriter by WriteHelp and WriteErrors, which take the same raw
 * arguments again. The last test starts the built program in a process of its own, since an exit
 * code can only be seen from outside. The tests share no mutable state, so they can run in any
 * order.
 */
using System.Diagnostics;
using AdServer.Faults;
using AdServer.Hosting;

namespace AdServer.Tests;

/// <summary>The standalone program's arguments.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Options_are_read_into_the_server_options()
    {
        var command = CommandLine.Parse(["--port", "0", "--data", "data", "--db", "r.db", "--fault", "status:502"]);

        // The comparison covers the whole options object, so an option that also disturbed another
        // setting would fail here, not just one that was read wrongly.
        Assert.Equal(new AdServerOptions { Port = 0, DataFolder = "data", DatabasePath = "r.db", Faults = AdServerFaults.FailWithStatus(502) }, command.Options);
        Assert.Null(command.GenerateSamplesFolder);
    }

    [Fact]
    public void No_arguments_mean_the_default_port_samples_and_database()
    {
        var options = CommandLine.Parse([]).Options;
        // An empty argument list is valid input: Parse returns the defaults instead of throwing.
        // Null for the data folder, the database path and the days to keep means that none was
        // given.
        Assert.Equal(AdServerDefaults.Port, options.Port);
        Assert.Null(options.DataFolder);
        Assert.Null(options.DatabasePath);
        Assert.Equal(ReportDurability.Durable, options.Durability);
        Assert.Null(options.KeepReportsDays);
        // The server's own information (a catalogue reloaded, say) is on the standalone's console.
        Assert.Equal(Microsoft.Extensions.Logging.LogLevel.Information, options.MinimumLogLevel);
        // Pins the address as literal text, so a change of the default port or host shows up here.
        // The help test expects the same port number in its default.
        Assert.Equal("http://127.0.0.1:47811/", AdServerDefaults.BaseAddress);
    }

    [Fact]
    public void Generate_samples_names_its_folder() =>
        Assert.Equal("out", CommandLine.Parse(["generate-samples", "out"]).GenerateSamplesFolder);

    /// <summary>
    /// Each row breaks one rule: a port that is not a number or is above 65535, an option or
    /// command without its value, an unknown option, an unknown mode name, and a number of days
    /// that is zero or not a number. Parse reports them all as FormatException, the type callers
    /// have to catch.
    /// </summary>
    [Theory]
    [InlineData("--port", "http")]
    [InlineData("--port", "70000")]
    [InlineData("--port")]
    [InlineData("--colour", "blue")]
    [InlineData("--fault", "explode")]
    [InlineData("--durability", "sometimes")]
    [InlineData("--keep-days", "0")]
    [InlineData("--keep-days", "a week")]
    [InlineData("generate-samples")]
    public void Bad_arguments_are_refused(params string[] args) =>
        Assert.Throws<FormatException>(() => CommandLine.Parse(args));

    /// <summary>
    /// Pairs of arguments and the options they must give. Each expected object sets one property
    /// and leaves the rest at their defaults. The rows also cover the largest port, the joined form
    /// with an equals sign, a folder name whose leading @ is kept as it is, and slow:250 read as
    /// 250 milliseconds.
    /// </summary>
    public static TheoryData<string[], AdServerOptions> Options => new()
    {
        { ["--port", "65535"], new AdServerOptions { Port = 65535 } },
        { ["--port=8080"], new AdServerOptions { Port = 8080 } },
        { ["--data", "@catalogue"], new AdServerOptions { DataFolder = "@catalogue" } },
        { ["--db", "reports.db"], new AdServerOptions { DatabasePath = "reports.db" } },
        { ["--fault", "none"], new AdServerOptions { Faults = AdServerFaults.None } },
        { ["--fault", "refuse"], new AdServerOptions { Faults = AdServerFaults.RefuseAll } },
        { ["--fault", "slow:250"], new AdServerOptions { Faults = AdServerFaults.Slow(TimeSpan.FromMilliseconds(250)) } },
        { ["--fault", "malformed"], new AdServerOptions { Faults = AdServerFaults.MalformedXml } },
        { ["--fault", "drop"], new AdServerOptions { Faults = AdServerFaults.DropConnection } },
        { ["--durability", "fast"], new AdServerOptions { Durability = ReportDurability.Fast } },
        { ["--durability", "durable"], new AdServerOptions { Durability = ReportDurability.Durable } },
        { ["--keep-days", "90"], new AdServerOptions { KeepReportsDays = 90 } },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Each_option_sets_its_server_option(string[] args, AdServerOptions expected)
    {
        var command = CommandLine.Parse(args);
        // The null and the false state that a server option neither names a samples folder nor
        // asks for help.
        Assert.Equal(new CommandLine(expected, null, false), command);
    }

    /// <summary>
    /// The first string is a fragment of the expected message and the others are the arguments.
    /// With "generate-samples a b" the folder is a, so the message has to name the leftover 'b'.
    /// status:200 has the right form but is refused with the same list of modes as an unknown word.
    /// </summary>
    [Theory]
    [InlineData("--port: \"-1\" is not a port number", "--port", "-1")]
    [InlineData("--port: \"70000\" is not a port number", "--port", "70000")]
    [InlineData("use none, refuse, status:CODE, slow:MILLISECONDS, malformed or drop", "--fault", "status:200")]
    [InlineData("use none, refuse, status:CODE, slow:MILLISECONDS, malformed or drop", "--fault", "explode")]
    [InlineData("'--db'", "--db")]
    [InlineData("'b'", "generate-samples", "a", "b")]
    [InlineData("generate-samples takes one folder and none of the server's options", "--port", "5", "generate-samples", "out")]
    public void Errors_say_what_is_wrong(string expected, params string[] args) =>
        Assert.Contains(expected, Assert.Throws<FormatException>(() => CommandLine.Parse(args)).Message);

    [Theory]
    [InlineData(new[] { "--help" }, "--port <N>", "--data <FOLDER>", "--db <FILE|CONNECTION>", "--fault <MODE>", "[default: 47811]", "generate-samples <FOLDER>")]
    [InlineData(new[] { "generate-samples", "-h" }, "generate-samples <FOLDER>", "The folder to write into")]
    public void Help_is_for_the_program_or_its_command(string[] args, params string[] expected)
    {
        Assert.True(CommandLine.Parse(args).ShowHelp);
        var help = new StringWriter();
        // WriteHelp gets the arguments too, because they decide which help is printed: the
        // program's own, or that of generate-samples when the command comes before -h.
        CommandLine.WriteHelp(args, help);
        Assert.All(expected, text => Assert.Contains(text, help.ToString()));
    }

    [Fact]
    public void Version_prints_the_one_version_of_the_build_and_stands_alone()
    {
        Assert.True(CommandLine.Parse(["--version"]).ShowVersion);
        // The expected version is read from the build's property file, so raising it there needs
        // no change here. Single fails if that file has no Version element or more than one.
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        Assert.Equal(props.Descendants("Version").Single().Value, CommandLine.Version);

        Assert.Contains("cannot be combined", Assert.Throws<FormatException>(() => CommandLine.Parse(["--version", "--port", "0"])).Message);
        var report = new StringWriter();
        // The same wrong arguments go through both routes: Parse throws the reason, and
        // WriteErrors writes it to the given writer.
        CommandLine.WriteErrors(["--version", "--port", "0"], report);
        Assert.Contains("cannot be combined", report.ToString());
    }

    /// <summary>
    /// Walks up from the test's output folder until a folder holds the solution file. The parent of
    /// a drive's root is null, which ends the loop and leads to the exception, so the tests must
    /// run from a build output inside the repository.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Invaders.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException("The tests do not run inside the repository.");
    }

    [Fact]
    public void Help_wins_over_a_fault_and_the_rest_is_read_when_it_is_right()
    {
        // The port beside the help switch is still read: the result has port 0 as well as the help
        // flag.
        Assert.Equal(new CommandLine(new AdServerOptions { Port = 0 }, null, true), CommandLine.Parse(["--port", "0", "-?"]));
        // On its own "--fault explode" throws, as the tests above show; with --help beside it
        // Parse returns normally.
        Assert.True(CommandLine.Parse(["--fault", "explode", "--help"]).ShowHelp);
    }

    [Fact]
    public void A_wrong_command_line_is_reported_with_the_options_it_may_have_meant_and_the_help()
    {
        var report = new StringWriter();
        CommandLine.WriteErrors(["--prot", "0"], report);
        var text = report.ToString();
        Assert.Contains("Unrecognized command or argument '--prot'", text);
        // The suggestion must follow its heading directly on the next line, without indentation.
        // Environment.NewLine keeps the check valid on each platform.
        Assert.Contains("Did you mean one of the following?" + Environment.NewLine + "--port", text);
        Assert.Contains("--fault <MODE>", text);
    }

    [Theory]
    [InlineData(0, "--port <N>", "--help")]
    [InlineData(2, "unknown fault \"explode\"", "--fault", "explode")]
    [InlineData(2, "Required argument missing for command: 'generate-samples'", "generate-samples")]
    public async Task The_program_exits_with_0_for_help_and_2_for_a_wrong_command_line(int expected, string expectedText, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Runs the server's assembly from the test's own output folder, so the build has to place
        // it there, and dotnet must be found on the path. ArgumentList passes each argument whole,
        // with no quoting needed.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "AdServer.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both streams are read from before the wait begins. If the program filled a pipe that
        // nobody was reading, it would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.Equal(expected, process.ExitCode);
        // The two outputs are joined, so the test does not fix which stream a text goes to.
        Assert.Contains(expectedText, await output + await errors);
    }
}
