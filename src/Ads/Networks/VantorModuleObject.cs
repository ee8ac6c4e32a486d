using Engine.Core;
using Ads.Mediation;

namespace Ads.Networks;

/// <summary>
/// The scene object "AdMobVantorModule" that carries the components of both network adapters, and the
/// one way an adapter puts its component there: a component already on the object is taken as it is,
/// without initialising it again.
/// </summary>
internal static class VantorModuleObject
{
    public const string Name = "AdMobVantorModule";

    /// <summary>The settings loader of a network module, reading the resources of the handlers' scene.</summary>
    public static AdSettingsLoader SettingsLoader(TarvikAdHandlers handlers)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        var context = handlers.mainThread.Context;
        return new AdSettingsLoader(context.Resources, context.Log);
    }

    /// <summary>
    /// Finds (or creates) the object in the handlers' scene and gives it, with the <typeparamref name="T"/>
    /// on it; only a component added here is passed to <paramref name="initialise"/>.
    /// </summary>
    public static (GameObject Carrier, T Component) Attach<T>(TarvikAdHandlers handlers, Action<T> initialise) where T : Component, new()
    {
        var scene = handlers.mainThread.Scene;
        var carrier = scene.Find(Name) ?? scene.CreateObject(Name);
        if (carrier.GetComponent<T>() is { } existing)
            return (carrier, existing);
        var component = carrier.AddComponent<T>();
        initialise(component);
        return (carrier, component);
    }
}
