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

        Assert.Equal(new AdServerOptions { Port = 0, DataFolder = "data", DatabasePath = "r.db", Faults = AdServerFaults.FailWithStatus(502) }, command.Options);
        Assert.Null(command.GenerateSamplesFolder);
    }

    [Fact]
    public void No_arguments_mean_the_default_port_samples_and_database()
    {
        var options = CommandLine.Parse([]).Options;
        Assert.Equal(AdServerDefaults.Port, options.Port);
        Assert.Null(options.DataFolder);
        Assert.Null(options.DatabasePath);
        Assert.Equal("http://127.0.0.1:47811/", AdServerDefaults.BaseAddress);
    }

    [Fact]
    public void Generate_samples_names_its_folder() =>
        Assert.Equal("out", CommandLine.Parse(["generate-samples", "out"]).GenerateSamplesFolder);

    [Theory]
    [InlineData("--port", "http")]
    [InlineData("--port", "70000")]
    [InlineData("--port")]
    [InlineData("--colour", "blue")]
    [InlineData("--fault", "explode")]
    [InlineData("generate-samples")]
    public void Bad_arguments_are_refused(params string[] args) =>
        Assert.Throws<FormatException>(() => CommandLine.Parse(args));
}
