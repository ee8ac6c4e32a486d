using Engine.Raylib.Input;

namespace EndToEnd.Backend;

/// <summary>Mouse and keyboard to first finger, in a 540 x 960 window.</summary>
public sealed class TouchEmulatorTests
{
    private const int W = 540, H = 960;

    [Theory]
    // mouse down, mouse x, mouse y (from the top), hold, left, right, expected down, expected x, expected y (from the bottom)
    [InlineData(true, 10f, 0f, false, false, false, true, 10f, 959f)]
    [InlineData(true, 539f, 959f, true, true, false, true, 539f, 0f)]
    [InlineData(false, 10f, 10f, false, false, false, false, 270f, 192f)]
    [InlineData(false, 10f, 10f, true, false, false, true, 270f, 192f)]
    [InlineData(false, 10f, 10f, false, false, true, true, 270f + 0.9f * W * 0.1f, 192f)]
    [InlineData(false, 10f, 10f, false, true, false, true, 270f - 0.9f * W * 0.1f, 192f)]
    [InlineData(false, 10f, 10f, false, true, true, true, 270f, 192f)]
    public void One_frame(bool mouseDown, float mx, float my, bool hold, bool left, bool right, bool down, float x, float y)
    {
        var (isDown, at) = new TouchEmulator().Update(mouseDown, new Vector2(mx, my), hold, left, right, W, H, 0.1f);
        Assert.Equal(down, isDown);
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 3);
    }

    [Fact]
    public void The_virtual_finger_keeps_its_place_stays_on_screen_and_follows_a_resize()
    {
        var touch = new TouchEmulator();
        for (int i = 0; i < 30; i++)
            touch.Update(false, default, false, false, true, W, H, 0.1f);
        Assert.Equal(W - 1, touch.VirtualFinger.X);
        var (down, at) = touch.Update(false, default, true, false, false, W, H, 0.1f);
        Assert.True(down);
        Assert.Equal(new Vector2(W - 1, 192f), at);
        // Half the width: the finger stays at the same place relative to the window.
        touch.Update(false, default, false, false, false, W / 2, H, 0.1f);
        Assert.Equal((W - 1) / 2f, touch.VirtualFinger.X, 3);
        for (int i = 0; i < 30; i++)
            touch.Update(false, default, false, true, false, W / 2, H, 0.1f);
        Assert.Equal(0f, touch.VirtualFinger.X);
    }
}
