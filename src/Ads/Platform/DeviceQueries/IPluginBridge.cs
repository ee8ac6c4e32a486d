namespace Ads.Platform.DeviceQueries;

/// <summary>
/// The platform's bridge to the device plug-ins (on Android, the engine's Java bridge): the
/// activity they are bound to, and their classes by full name.
/// </summary>
internal interface IPluginBridge
{
    /// <summary>The current activity that plug-ins take as their context (the player's "currentActivity").</summary>
    object? currentActivity { get; }

    /// <summary>Opens a plug-in class; a class the platform does not have is an error that reaches the caller.</summary>
    IPluginClass OpenClass(string className);
}
