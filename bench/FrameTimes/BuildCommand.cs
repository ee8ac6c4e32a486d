namespace FrameTimes;

/// <summary>
/// The command line that starts a build: an assembly through the dotnet host, a published
/// executable as it is. The bare window is started the way this bench was, so that a published
/// bench compares against a published game, and a built one against a built one.
/// </summary>
public static class BuildCommand
{
    public static string[] For(string program, params string[] arguments) =>
        program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new[] { "dotnet", program }.Concat(arguments).ToArray()
            : new[] { program }.Concat(arguments).ToArray();

    public static string[] Self(params string[] arguments)
    {
        var host = Environment.ProcessPath;
        bool published = host is not null && !Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        return For(published ? host! : typeof(BuildCommand).Assembly.Location, arguments);
    }
}
