using Engine.Input;
using Raylib_cs;

namespace Engine.Raylib.Input;

using Raylib = Raylib_cs.Raylib;

/// <summary>Reads Raylib's mouse and keyboard once a frame and reports them to the engine's input.</summary>
internal sealed class RaylibInput
{
    private readonly IReadOnlyList<(string Name, KeyboardKey Key)> keys = KeyMap.Keys;
    private readonly TouchEmulator touch;

    public RaylibInput(TouchEmulator touch) => this.touch = touch;

    public void Poll(InputState input, int screenWidth, int screenHeight, float seconds)
    {
        for (int i = 0; i < keys.Count; i++)
            input.SetKey(keys[i].Name, Raylib.IsKeyDown(keys[i].Key));
        var (down, position) = touch.Update(
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.GetMousePosition(),
            Raylib.IsKeyDown(KeyboardKey.Space) || Raylib.IsKeyDown(KeyboardKey.Up),
            Raylib.IsKeyDown(KeyboardKey.Left),
            Raylib.IsKeyDown(KeyboardKey.Right),
            screenWidth,
            screenHeight,
            seconds);
        input.SetFinger(0, down, position);
    }
}
