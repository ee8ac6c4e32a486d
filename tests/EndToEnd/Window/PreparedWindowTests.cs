/*
 * Checks the life of a window opened ahead of its host: hidden at first, then either taken over by
 * a host or disposed unused. Visibility is counted from outside through xdotool by window title,
 * so every count relies on unique titles. Raylib holds a single window and its states for the
 * whole process, so the tests also check that nothing of an earlier window leaks into the next.
 */
using EndToEnd.Support;
using Engine.Raylib.Hosting;

namespace EndToEnd.Window;

/// <summary>A window opened ahead of its host stays off the screen until a host takes it, and closes unseen if none does.</summary>
[Collection(WindowCollection.Name)]
public sealed class PreparedWindowTests
{
    private readonly DisplayFixture display;

    public PreparedWindowTests(DisplayFixture display) => this.display = display;

    [WindowFact(NeedsInputTool = true)]
    public void A_prepared_window_is_unseen_until_a_host_shows_it_with_the_hosts_title_and_size()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            // Two titles and two sizes (200 x 300, then 320 x 240), so a value left over from the
            // prepared window cannot pass for the host's.
            string early = TestScenes.UniqueTitle(), late = TestScenes.UniqueTitle();
            using var prepared = PreparedWindow.Open(early, 200, 300);
            Assert.Equal(0, Xdotool.CountVisible(early));

            using var host = new DesktopHost(new DesktopHostOptions { Title = late, Width = 320, Height = 240, DataFolder = data.FullName, EchoLogToConsole = false }, prepared);
            host.RunFrames(2);
            // Shows that the host took this window and did not open one of its own.
            Assert.True(prepared.Taken);
            Assert.Equal(1, Xdotool.CountVisible(late));
            Assert.Equal((320, 240), (host.Context.Screen.Width, host.Context.Screen.Height));
            Assert.Equal(320, host.CaptureScreen().Width);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void A_window_takes_the_states_asked_for_not_those_an_earlier_window_of_the_process_left()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            // Opened and closed at once, only to leave the resizable and hidden states behind in
            // the process for the next window to meet.
            using (PreparedWindow.Open(TestScenes.UniqueTitle(), resizable: true))
            {
            }
            using var host = new DesktopHost(new DesktopHostOptions { Title = TestScenes.UniqueTitle(), Resizable = false, DataFolder = data.FullName, EchoLogToConsole = false });
            host.RunFrames(1);
            // Raylib is asked directly, since the question is what the real window got and not
            // what the options said.
            Assert.False(Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.ResizableWindow));
            Assert.False(Raylib_cs.Raylib.IsWindowHidden());
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [WindowFact(NeedsInputTool = true)]
    public void An_unused_prepared_window_closes_unseen_and_a_host_opens_one_after_it()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            string title = TestScenes.UniqueTitle();
            using (PreparedWindow.Open(title))
                Assert.Equal(0, Xdotool.CountVisible(title));
            // Counted again after disposal, because closing must not make the window flash up
            // either.
            Assert.Equal(0, Xdotool.CountVisible(title));

            // Only one window may be open per process: this open fails unless the prepared one closed.
            using var host = new DesktopHost(new DesktopHostOptions { Title = title, DataFolder = data.FullName, EchoLogToConsole = false });
            host.RunFrames(1);
            // The title is the same as the prepared window's, so a count of exactly one means the
            // host's window is the only one showing under it.
            Assert.Equal(1, Xdotool.CountVisible(title));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
