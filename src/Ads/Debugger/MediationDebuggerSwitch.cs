using Ads.Mediation;
using Engine.Core;

namespace Ads.Debugger;

/// <summary>
/// Whether F9 may open the mediation debugger: it shows a developer why ads do or do not come, which
/// a player has no use for, so it is off unless one of these turns it on — the game says it is a
/// development build (<see cref="EngineContext.DevelopmentBuild"/>), the "TarvikAdSettings" record
/// has <c>"Debugger": true</c>, or the environment variable <see cref="EnvironmentVariable"/> is "1"
/// (or "true"). The ad test scene shows it whatever these say, and a game's own code may always call
/// <see cref="MediationDebugger.Show"/> or set <see cref="MediationDebugger.Allowed"/>.
/// </summary>
public static class MediationDebuggerSwitch
{
    /// <summary>The environment variable that turns the debugger on for a run, whatever the build.</summary>
    public const string EnvironmentVariable = "TARVIKADS_DEBUGGER";

    /// <summary>Whether the debugger is on for a facade of <paramref name="context"/> built with <paramref name="settings"/>, reading the process's environment.</summary>
    public static bool IsOn(EngineContext context, TarvikModuleSettings settings) =>
        IsOn(context, settings, Environment.GetEnvironmentVariable);

    internal static bool IsOn(EngineContext context, TarvikModuleSettings settings, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(settings);
        return context.DevelopmentBuild || settings.Debugger || IsSet(environment(EnvironmentVariable));
    }

    private static bool IsSet(string? value) =>
        value is not null && (value.Trim() == "1" || value.Trim().Equals("true", StringComparison.OrdinalIgnoreCase));
}
