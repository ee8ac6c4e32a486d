namespace Ads.Platform.DeviceQueries;

/// <summary>
/// The bridge the device queries bind through when none is given. The desktop build answers from
/// this machine; an Android build would set its Java bridge here at start-up; null means a
/// platform without plug-ins, where the queries answer from their Editor flags.
/// </summary>
internal static class PluginBridge
{
    public static IPluginBridge? Current { get; set; } = new DesktopPluginBridge();
}
