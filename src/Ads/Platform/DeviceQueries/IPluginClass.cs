namespace Ads.Platform.DeviceQueries;

/// <summary>An opened plug-in class; disposing releases the class handle, not the instance.</summary>
internal interface IPluginClass : IDisposable
{
    /// <summary>The class's static "instance": the plug-in object the queries are sent to.</summary>
    object instance();
}
