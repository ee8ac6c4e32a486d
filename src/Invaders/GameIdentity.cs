using System.Reflection;

namespace Invaders;

/// <summary>The game's name, which titles its window and names its data folder, and its version.</summary>
public static class GameIdentity
{
    public const string Name = "Invaders";

    /// <summary>The one version of the build (set in Directory.Build.props), as --version prints it.</summary>
    public static string Version { get; } =
        typeof(GameIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
