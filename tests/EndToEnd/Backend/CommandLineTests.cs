using Invaders;

namespace EndToEnd.Backend;

public sealed class CommandLineTests
{
    [Fact]
    public void Defaults()
    {
        var (parsed, error) = CommandLine.Parse(Array.Empty<string>());
        Assert.Null(error);
        Assert.Equal(new CommandLine(null, null, CommandLine.DefaultScreenshotFrames, false), parsed);
    }

    [Fact]
    public void Every_option()
    {
        var (parsed, _) = CommandLine.Parse(new[] { "--data", "d", "--screenshot", "s.png", "--frames", "7", "--help" });
        Assert.Equal(new CommandLine("d", "s.png", 7, true), parsed);
        Assert.True(CommandLine.Parse(new[] { "--ad-test" }).Parsed!.OpenAdTestScene);
    }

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
}
