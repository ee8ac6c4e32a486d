using Engine.Input;
using Raylib_cs;

namespace Engine.Raylib.Input;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Reads Raylib's mouse and keyboard once a frame and reports them to the engine's input. Every
/// press and release reaches the engine, also those that come and go between two frames.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private readonly IReadOnlyList<(string Name, KeyboardKey Key)> keys = KeyMap.Keys;
    private readonly Dictionary<KeyboardKey, string> names = NamesByKey(KeyMap.Keys);
    private readonly TouchEmulator touch;
    private readonly ILeftButtonSource leftButton;
    private readonly PressedKeys pressed = new();
    private bool mouseWasDown;

    /// <summary>Input from the window, with the display's raw button events where <paramref name="raw"/> has them open.</summary>
    public RaylibInput(TouchEmulator touch, XInputLeftButton? raw)
    {
        this.touch = touch;
        leftButton = raw is null ? new RaylibLeftButton() : new CombinedLeftButton(new RaylibLeftButton(), raw);
    }

    /// <summary>The name of each key that has one, to look a pressed key's name up by its key.</summary>
    internal static Dictionary<KeyboardKey, string> NamesByKey(IReadOnlyList<(string Name, KeyboardKey Key)> keys)
    {
        var names = new Dictionary<KeyboardKey, string>(keys.Count);
        foreach (var (name, key) in keys)
            names[key] = name;
        return names;
    }

    /// <summary>The keys pressed since the previous frame, even those already released.</summary>
    public PressedKeys Pressed => pressed;

    public void Poll(InputState input, int screenWidth, int screenHeight, float seconds)
    {
        pressed.ReadQueue();
        for (int i = 0; i < pressed.Count; i++)
        {
            if (names.TryGetValue(pressed[i], out var name))
                input.SetKey(name, true);
        }
        for (int i = 0; i < keys.Count; i++)
            input.SetKey(keys[i].Name, Raylib.IsKeyDown(keys[i].Key));

        var mouse = Raylib.GetMousePosition();
        bool inWindow = Raylib.IsCursorOnScreen() && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < screenWidth && mouse.Y < screenHeight;
        var button = leftButton.Read(inWindow);
        // Up before and after, yet pressed: a click that came and went between two frames. Down
        // before and after, pressed and released: lifted and pressed again in between.
        bool mouseTapped = !mouseWasDown && !button.Down && button.Pressed;
        bool mousePressedAgain = mouseWasDown && button.Down && button.Pressed && button.Released;
        mouseWasDown = button.Down;
        bool holdKey = Raylib.IsKeyDown(KeyboardKey.Space) || Raylib.IsKeyDown(KeyboardKey.Up);
        bool keyTapped = !holdKey && (pressed.Contains(KeyboardKey.Space) || pressed.Contains(KeyboardKey.Up));
        var (down, position) = touch.Update(
            button.Down,
            mouse,
            holdKey,
            Raylib.IsKeyDown(KeyboardKey.Left),
            Raylib.IsKeyDown(KeyboardKey.Right),
            screenWidth,
            screenHeight,
            seconds);
        // A press already lifted, or a lift already pressed again, goes in first, so that the
        // engine sees both changes.
        if (!down && (mouseTapped || keyTapped))
            input.SetFinger(0, true, mouseTapped ? TouchEmulator.FromWindow(mouse, screenHeight) : touch.VirtualFinger);
        else if (down && mousePressedAgain)
            input.SetFinger(0, false, default);
        input.SetFinger(0, down, position);
    }

    public void Dispose() => leftButton.Dispose();
}
