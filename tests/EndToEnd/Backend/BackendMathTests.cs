/*
 * Checks the desktop backend's small conversions with worked numbers: world to window positions,
 * clip rectangles, monitor density, frame rates, key names and text lines. The tests share no
 * state, and each calls one helper directly and compares its result.
 */
using Engine.Core;
using Engine.Raylib.Drawing;
using Engine.Raylib.Hosting;
using Engine.Raylib.Input;
using Raylib_cs;

namespace EndToEnd.Backend;

/// <summary>The small conversions the desktop backend relies on.</summary>
public sealed class BackendMathTests
{
    /// <summary>
    /// The camera's half height of 4.8 units fills half of 960 pixels, which makes 100 pixels a
    /// unit. World y points up and window y down, so (1.5, 2) becomes 270 + 150 = 420 and 480 - 200
    /// = 280.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 270f, 480f)]
    [InlineData(1.5f, 2f, 420f, 280f)]
    [InlineData(-2.7f, -4.8f, 0f, 960f)]
    public void World_to_window_through_a_camera_at_the_origin(float wx, float wy, float px, float py)
    {
        var view = new CameraView(Vector2.Zero, 4.8f, 540, 960);
        var at = view.WorldToWindow(new Vector2(wx, wy));
        Assert.Equal(100f, view.PixelsPerUnit, 3);
        Assert.Equal(px, at.X, 3);
        Assert.Equal(py, at.Y, 3);
    }

    [Fact]
    public void A_moved_camera_keeps_its_position_in_the_middle()
    {
        var view = new CameraView(new Vector2(3f, -1f), 2f, 400, 800);
        // The camera's own position has no offset to scale, so it must land on the middle of 400 x
        // 800 exactly, without a tolerance.
        Assert.Equal(new Vector2(200f, 400f), view.WorldToWindow(new Vector2(3f, -1f)));
    }

    /// <summary>
    /// The top edge is the window height less y and height: 960 - 150 - 100 = 710. Fractions are
    /// cut off, so 960 - 20.6 - 5 = 934.4 becomes 934.
    /// </summary>
    [Theory]
    // clip from the bottom-left -> scissor from the top-left in a 960-high window
    [InlineData(35f, 150f, 200f, 100f, 35, 710, 200, 100)]
    [InlineData(0f, 0f, 540f, 960f, 0, 0, 540, 960)]
    [InlineData(10.4f, 20.6f, 5f, 5f, 10, 934, 5, 5)]
    public void Clip_rectangles_become_window_scissors(float x, float y, float w, float h, int sx, int sy, int sw, int sh)
    {
        Assert.Equal((sx, sy, sw, sh), ScissorState.ToWindow(new Rect(x, y, w, h), 960));
    }

    /// <summary>
    /// Density is pixels divided by inches: 508 mm is 20 inches, and 1920 / 20 = 96. For 5 mm the
    /// same sum would give about 6500, which is refused in favour of 96.
    /// </summary>
    [Theory]
    [InlineData(1920, 508, 96f)]     // a 20-inch-wide monitor at 96 dpi
    [InlineData(3840, 344, 283.5f)]  // a 4K laptop panel
    [InlineData(1280, 0, 96f)]       // no physical size: the fallback
    [InlineData(1280, 5, 96f)]       // an absurd size: the fallback
    [InlineData(0, 300, 96f)]
    public void Monitor_density(int pixels, int millimetres, float dpi)
    {
        // Precision 0 compares rounded whole numbers, so the panel's 283.535 matches the 283.5
        // given.
        Assert.Equal(dpi, MonitorDpi.Estimate(pixels, millimetres), 0);
    }

    /// <summary>
    /// Zero and negative requests mean no wish of their own and get 60.
    /// </summary>
    [Theory]
    [InlineData(-1, 60)]
    [InlineData(0, 60)]
    [InlineData(30, 30)]
    [InlineData(144, 144)]
    public void Target_frame_rate(int requested, int effective)
    {
        Assert.Equal(effective, FramePacer.EffectiveFrameRate(requested));
    }

    /// <summary>
    /// The default is settled before the cap: -1 becomes 60 first and so stays 60 on a 144 Hz
    /// display.
    /// </summary>
    [Theory]
    [InlineData(300, 60, 60)] // the game's 300 fps on a 60 Hz display
    [InlineData(300, 144, 144)]
    [InlineData(30, 60, 30)]
    [InlineData(-1, 144, 60)]
    [InlineData(300, 0, 60)] // a display that does not tell its rate counts as 60 Hz
    [InlineData(30, 0, 30)]
    public void Frame_rate_is_capped_at_the_display_refresh_rate(int requested, int refreshRate, int held)
    {
        Assert.Equal(held, FramePacer.CappedFrameRate(requested, refreshRate));
    }

    [Theory]
    [InlineData("escape", KeyboardKey.Escape)]
    [InlineData("space", KeyboardKey.Space)]
    [InlineData("left", KeyboardKey.Left)]
    [InlineData("right", KeyboardKey.Right)]
    [InlineData("up", KeyboardKey.Up)]
    [InlineData("down", KeyboardKey.Down)]
    [InlineData("return", KeyboardKey.Enter)]
    [InlineData("f9", KeyboardKey.F9)]
    [InlineData("a", KeyboardKey.A)]
    [InlineData("q", KeyboardKey.Q)]
    [InlineData("z", KeyboardKey.Z)]
    [InlineData("0", KeyboardKey.Zero)]
    [InlineData("3", KeyboardKey.Three)]
    [InlineData("9", KeyboardKey.Nine)]
    public void Key_names(string name, KeyboardKey key)
    {
        // Single also fails when two entries carry the same name, so a name can stand for one key
        // only.
        Assert.Equal(key, Assert.Single(KeyMap.Keys, k => k.Name == name).Key);
        // Adding a key to the map or removing one means changing this count.
        Assert.Equal(44, KeyMap.Keys.Select(k => k.Name).Distinct().Count());
    }

    [Fact]
    public void Text_is_split_into_zero_terminated_lines()
    {
        var text = new Utf8Text();
        // The line feed splits the text, and the carriage return before it comes out as a space,
        // hence the "SCORE " expected below.
        text.Set("SCORE\r\nHI é");
        Assert.Equal(2, text.LineCount);
        var bytes = text.Bytes;
        Assert.Equal("SCORE ", System.Text.Encoding.UTF8.GetString(bytes[..bytes.IndexOf((byte)0)]));
        // LineStart is an offset in bytes, not characters; the two differ once a line holds a
        // letter such as é, which takes two bytes.
        var second = bytes[text.LineStart(1)..];
        Assert.Equal("HI é", System.Text.Encoding.UTF8.GetString(second[..second.IndexOf((byte)0)]));
        // A shorter string reuses the buffer and ends where it should.
        text.Set("A");
        Assert.Equal(1, text.LineCount);
        // This byte held the C of SCORE before, so the terminator must be written anew for the
        // shorter text.
        Assert.Equal((byte)0, text.Bytes[1]);
    }
}
