/*
 * Opens a real window for each test, sends it pointer and key events through the X server, and
 * checks what the engine makes of them: its first touch, a UI button, the key names and the screen
 * size. A test creates a host with a unique title and a temporary data folder, finds the window by
 * that title and aims xdotool at it. The host advances when the test calls RunFrames or RunUntil,
 * so the test decides which events meet in one frame. A probe in the scene records touches and
 * keys for the assertions. Pointer and focus belong to the whole display, so the class stays in
 * the window collection, whose tests xUnit does not run in parallel.
 */
using EndToEnd.Support;
using Engine.Core;
using Engine.Input;
using Engine.Raylib.Hosting;
using Engine.UI;

namespace EndToEnd.Window;

/// <summary>Real X mouse and key events, sent with xdotool, reach the engine through Raylib as the first touch.</summary>
[Collection(WindowCollection.Name)]
public sealed class InputTests
{
    /// <summary>
    /// Upper limit for one RunUntil. Events cross the X server in their own time, so the tests wait
    /// for a condition and do not count on a fixed number of frames.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    /// <summary>
    /// The pressed-button check repeats these three channels as literals times 0.78, so a change
    /// here must be made there too.
    /// </summary>
    private static readonly Color ButtonColor = new(0.9f, 0.8f, 0.2f);

    private readonly DisplayFixture display;

    public InputTests(DisplayFixture display) => this.display = display;

    [WindowFact(NeedsInputTool = true)]
    public void A_real_mouse_click_on_the_button_runs_its_action()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            // The window is looked up by this title, so it must differ from that of any other
            // window on the display.
            var title = TestScenes.UniqueTitle();
            // Being declared inside the try block, the host is disposed before the finally block
            // deletes the data folder it was given.
            using var host = new DesktopHost(new DesktopHostOptions { Title = title, DataFolder = data.FullName, EchoLogToConsole = false });
            int clicks = 0;
            // x 190..350, y 520..580 from the bottom-left.
            var (button, probe) = LoadButtonScene(host, new Vector2(270f, 550f), () => clicks++);
            var window = Xdotool.FindWindow(title);

            // Window pixel (230, 409) from the top is (230, 960 - 1 - 409) = (230, 550) from the bottom.
            Xdotool.MoveTo(window, 230, 409);
            // Gives the move time to arrive before the check that no finger is down; without
            // frames that check would pass having seen nothing.
            host.RunFrames(2);
            Assert.False(probe.FingerDown, "moving the mouse alone is no touch");
            Xdotool.MouseDown();
            Assert.True(host.RunUntil(() => button.IsPressed, Patience), "the press should reach the button");
            Assert.Equal(new Vector2(230f, 550f), probe.Current!.Value.Position);
            // A pressed button is drawn with its pressed tint.
            var pressed = host.CaptureScreen();
            // (200, 530) lies 10 pixels inside the button's left and bottom edges, clear of the
            // pointer at (230, 550). The button is still held here, so the capture must come
            // before MouseUp.
            Pixels.AssertColor(pressed, 200, 530, new Color(0.9f * 0.78f, 0.8f * 0.78f, 0.2f * 0.78f), "pressed button");
            // The action belongs to the release: a button that is only held has not run it.
            Assert.Equal(0, clicks);

            Xdotool.MouseUp();
            Assert.True(host.RunUntil(() => clicks > 0, Patience), "releasing over the button should tap it");
            // The wait above ends at the first tap; the extra frames would let a second one show
            // up before the exact count is checked.
            host.RunFrames(2);
            Assert.Equal(1, clicks);
            Assert.False(probe.FingerDown);
            Assert.Contains(probe.FirstTouches, t => t.Phase == TouchPhase.Began);
            Assert.Contains(probe.FirstTouches, t => t.Phase == TouchPhase.Ended);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [WindowFact(NeedsInputTool = true)]
    public void A_click_and_a_space_tap_whose_press_and_release_come_together_each_tap_the_button_once()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            var title = TestScenes.UniqueTitle();
            using var host = new DesktopHost(new DesktopHostOptions { Title = title, DataFolder = data.FullName, EchoLogToConsole = false });
            int taps = 0;
            // Around (270, 192) from the bottom-left, where the keyboard's finger first goes down.
            var (_, probe) = LoadButtonScene(host, new Vector2(270f, 192f), () => taps++);
            var window = Xdotool.FindWindow(title);
            // xdotool counts rows from the top, so 959 - 200 = 759 is height 200 from the bottom.
            // The point is inside the button (x 190..350, y 162..222) but off its centre, which
            // tells the mouse's touch at (300, 200) from the keyboard's at (270, 192).
            Xdotool.MoveTo(window, 300, 959 - 200);
            host.RunFrames(3);

            // Both events are sent while no frame runs, so they fall between the same two frames.
            Xdotool.Click();
            Assert.True(host.RunUntil(() => taps > 0, Patience), "a click whose press and release come together should tap");
            host.RunFrames(5);
            Assert.Equal(1, taps);
            Assert.Contains(probe.FirstTouches, t => t.Phase == TouchPhase.Began && t.Position == new Vector2(300f, 200f));
            Assert.Contains(probe.FirstTouches, t => t.Phase == TouchPhase.Ended);

            // The key is sent without naming a window, so this one must have the focus first, and
            // two frames let the change arrive.
            Xdotool.Focus(window);
            host.RunFrames(2);
            Xdotool.Key("space");
            // The mouse click already counted one tap, so the keyboard's is the second. Its finger
            // goes down at the button's centre.
            Assert.True(host.RunUntil(() => taps > 1, Patience), "a quick tap of Space should put the keyboard's finger down and up");
            host.RunFrames(5);
            Assert.Equal(2, taps);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [WindowFact(NeedsInputTool = true)]
    public void With_the_display_checked_ahead_a_click_before_the_window_shows_is_dropped_and_a_quick_click_after_it_taps()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            var title = TestScenes.UniqueTitle();
            // Comes before the window is opened and before the early click, so that the click's
            // raw events do reach the program and there is something to drop.
            PreparedWindow.CheckDisplayAhead();
            // Declared before the host, so it is disposed after the host that takes it over.
            using var prepared = PreparedWindow.Open(title);
            // A click while the window is still unseen; the search after it is another client's round trip
            // through the X server, so the click's raw events have reached the program's connection by then.
            Xdotool.Click();
            Assert.Equal(0, Xdotool.CountVisible(title));

            using var host = new DesktopHost(new DesktopHostOptions { Title = title, DataFolder = data.FullName, EchoLogToConsole = false }, prepared);
            var window = Xdotool.FindWindow(title);
            Xdotool.MoveTo(window, 300, 959 - 200);
            int taps = 0;
            LoadButtonScene(host, new Vector2(270f, 192f), () => taps++);
            host.RunFrames(3);
            // The pointer now rests on the button and six frames have run, so an early click that
            // had been kept and delivered late would have counted as a tap by now.
            Assert.Equal(0, taps);

            // Press and release together: only the raw events on the checked connection see such a click.
            Xdotool.Click();
            Assert.True(host.RunUntil(() => taps > 0, Patience), "a quick click on the shown window should tap");
            host.RunFrames(5);
            Assert.Equal(1, taps);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [WindowFact(NeedsInputTool = true)]
    public void Real_key_presses_drive_the_virtual_finger_and_the_named_keys()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            var title = TestScenes.UniqueTitle();
            using var host = new DesktopHost(new DesktopHostOptions { Title = title, DataFolder = data.FullName, EchoLogToConsole = false });
            // Filled in by the scene callback, so it is null until the scene has loaded.
            FrameProbe? probe = null;
            host.Context.Scenes.Add("Keys", scene =>
            {
                TestScenes.AddCamera(scene, Color.Black);
                probe = scene.CreateObject("Probe").AddComponent<FrameProbe>();
            });
            host.Context.LoadFirstScene();
            host.RunFrames(3);
            var window = Xdotool.FindWindow(title);
            // No mouse button is pressed in this test, so the fingers seen below come from the
            // keys alone.
            Xdotool.MoveTo(window, 10, 10);
            Xdotool.Focus(window);
            host.RunFrames(2);

            Xdotool.KeyDown("space");
            Assert.True(host.RunUntil(() => probe!.FingerDown, Patience), "holding Space puts a finger down");
            var start = new Vector2(270f, 192f); // bottom centre, a fifth of the way up
            Assert.Equal(start, probe!.Current!.Value.Position);
            Assert.Contains("space", probe.KeysSeen);
            Xdotool.KeyUp("space");
            // Space must be up before Right goes down; otherwise the finger that Right moves could
            // be the one Space had put there.
            Assert.True(host.RunUntil(() => !probe.FingerDown, Patience), "releasing Space lifts the finger");

            Xdotool.KeyDown("Right");
            // FingerDown is tested first because Current has no value to read without a touch.
            // Right puts the finger down at (270, 192) by itself, then has to carry it past x =
            // 290.
            Assert.True(host.RunUntil(() => probe.FingerDown && probe.Current!.Value.Position.X > start.X + 20f, Patience),
                "holding Right drags the finger to the right");
            // The drag is purely horizontal, so the height must still be exactly 192.
            Assert.Equal(start.Y, probe.Current!.Value.Position.Y);
            Assert.Contains(probe.FirstTouches, t => t.Phase == TouchPhase.Moved);
            Xdotool.KeyUp("Right");
            Assert.True(host.RunUntil(() => !probe.FingerDown, Patience));
            // Checked after the key is up: the probe keeps the names it has seen. They are lower
            // case, while xdotool is given "Right" and "Escape".
            Assert.Contains("right", probe.KeysSeen);

            Xdotool.KeyDown("a");
            Assert.True(host.RunUntil(() => probe.KeysSeen.Contains("a"), Patience), "letters are reported by name");
            Xdotool.KeyUp("a");
            Xdotool.KeyDown("Escape");
            Assert.True(host.RunUntil(() => probe.KeysSeen.Contains("escape"), Patience));
            Xdotool.KeyUp("Escape");
            host.RunFrames(2);
            // Raylib closes on Escape unless told otherwise, so this fails if the host leaves that
            // default in place.
            Assert.False(host.ShouldClose, "Escape goes to the game; it does not close the window");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [WindowFact(NeedsInputTool = true)]
    public void Resizing_the_window_resizes_the_screen_and_the_screenshot()
    {
        display.Require();
        var data = Directory.CreateTempSubdirectory("invaders-e2e-");
        try
        {
            var title = TestScenes.UniqueTitle();
            using var host = new DesktopHost(new DesktopHostOptions { Title = title, DataFolder = data.FullName, EchoLogToConsole = false });
            var corner = new Color(0.2f, 0.9f, 0.4f);
            host.Context.Scenes.Add("Resize", scene =>
            {
                TestScenes.AddCamera(scene, Color.Black);
                var canvas = UiFactory.CreateCanvas(scene, "Canvas");
                // A 20-pixel square in the top-right corner, which moves with the window's edge.
                var rt = UiFactory.CreateElement("Corner", canvas, Vector2.One, Vector2.Zero, new Vector2(20f, 20f));
                // With anchor and pivot both at the top-right and no offset, the square lies
                // inside the window: x 680..700 and y 480..500 once it is 700 x 500. The samples
                // below at x = 690 and x = 675 fall inside it and 5 pixels to its left.
                rt.Pivot = Vector2.One;
                rt.GameObject.AddComponent<RawImage>().Color = corner;
            });
            host.Context.LoadFirstScene();
            host.RunFrames(3);
            Xdotool.Resize(Xdotool.FindWindow(title), 700, 500);
            // The condition is evaluated before the message, so on a timeout the message gives the
            // size reached at the end of the wait.
            Assert.True(host.RunUntil(() => host.Context.Screen.Width == 700 && host.Context.Screen.Height == 500, Patience),
                $"the screen should become 700 x 500, it is {host.Context.Screen.Width} x {host.Context.Screen.Height}");
            var shot = host.CaptureScreen();
            Assert.Equal((700, 500), (shot.Width, shot.Height));
            Pixels.AssertColor(shot, 690, 490, corner, "element anchored to the new top-right corner");
            Pixels.AssertColor(shot, 675, 490, Color.Black, "left of the 20-pixel square");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Loads a scene with a touch probe and one 160 x 60 button centred at <paramref name="centre"/>
    /// (pixels from the bottom-left) and runs three frames.
    /// </summary>
    private static (Button Button, FrameProbe Probe) LoadButtonScene(DesktopHost host, Vector2 centre, Action onTap)
    {
        // Both are assigned in the scene callback and read after the scene has loaded, which is
        // why the return can drop the null.
        Button? button = null;
        FrameProbe? probe = null;
        host.Context.Scenes.Add("Button", scene =>
        {
            TestScenes.AddCamera(scene, Color.Black);
            probe = scene.CreateObject("Probe").AddComponent<FrameProbe>();
            scene.CreateObject("EventSystem").AddComponent<EventSystem>();
            var canvas = UiFactory.CreateCanvas(scene, "Canvas");
            // Anchored to the bottom-left corner, so the canvas position equals the window pixel
            // that the tests aim at.
            var image = TestScenes.AddImage(canvas, "Button", Vector2.Zero, centre, new Vector2(160f, 60f), ButtonColor);
            button = image.GameObject.AddComponent<Button>();
            button.AddListener(onTap);
        });
        host.Context.LoadFirstScene();
        host.RunFrames(3);
        return (button!, probe!);
    }
}
