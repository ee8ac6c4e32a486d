using Engine.Hosting;
using SquareGame;

namespace Ads.Tests.Samples;

/// <summary>The sample game on the headless host: no window, a 540 x 960 screen, and frames of 0.02 s on a virtual clock.</summary>
public static class SquareRun
{
    public static HeadlessHost Start(string dataFolder, string adServer)
    {
        var host = new HeadlessHost(dataFolder) { FrameSeconds = 0.02f };
        host.SetScreen(540, 960);
        GameStart.Start(host.Context, adServer);
        return host;
    }
}
