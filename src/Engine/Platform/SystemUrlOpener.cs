using System.Diagnostics;
using Engine.Diagnostics;

namespace Engine.Platform;

/// <summary>
/// Opens allowed addresses with the desktop's own opener (xdg-open, open, or the URL handler on
/// Windows), started directly with the address as its one argument, never through a shell.
/// </summary>
internal sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Log log;

    public SystemUrlOpener(Log log) => this.log = log;

    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url))
        {
            log.Warning($"Refused to open the address '{url}': only web and store addresses are opened.");
            return false;
        }
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32.exe";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open the address '{url}': {e.Message}");
            return false;
        }
    }
}
