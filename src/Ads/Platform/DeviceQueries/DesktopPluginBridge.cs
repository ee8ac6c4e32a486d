/*
 * Answers on the desktop the plug-in lookups that NetworkCheck and GetAppInfo make. OpenClass
 * turns a class name into a handle that holds only a factory, and the plug-in itself is made when
 * the caller asks for instance(). An unknown name throws before any factory runs.
 */
namespace Ads.Platform.DeviceQueries;

/// <summary>The desktop's stand-in for the device plug-ins: the same classes, answered from this machine.</summary>
internal sealed class DesktopPluginBridge : IPluginBridge
{
    private readonly Func<INetworkPlugin> network;
    private readonly Func<IAppSearchPlugin> appSearch;

    public DesktopPluginBridge()
        : this(() => new DesktopNetworkPlugin(), () => new DesktopAppSearchPlugin())
    {
    }

    public DesktopPluginBridge(Func<INetworkPlugin> network, Func<IAppSearchPlugin> appSearch)
    {
        this.network = network;
        this.appSearch = appSearch;
    }

    /// <summary>The desktop has no activity; the plug-ins need none.</summary>
    public object? currentActivity => null;

    public IPluginClass OpenClass(string className) => className switch
    {
        PluginClassNames.NetworkCheck => new DesktopPluginClass(className, () => network()),
        PluginClassNames.SearchApps => new DesktopPluginClass(className, () => appSearch()),
        _ => throw new InvalidOperationException($"No plug-in class \"{className}\" on this platform."),
    };

    private sealed class DesktopPluginClass : IPluginClass
    {
        private readonly string name;
        private readonly Func<object> create;

        public DesktopPluginClass(string name, Func<object> create)
        {
            this.name = name;
            this.create = create;
        }

        /// <summary>
        /// Runs the factory on every call, so with the default factories two calls give two
        /// separate plug-ins; callers keep the one they get.
        /// </summary>
        public object instance() => create();

        /// <summary>
        /// The handle owns nothing, so the plug-in stays usable after the caller's using block
        /// ends.
        /// </summary>
        public void Dispose()
        {
        }

        public override string ToString() => "class " + name;
    }
}
