using Raylib_cs;

namespace Engine.Raylib.Input;

using Raylib = Raylib_cs.Raylib;

/// <summary>The desktop's full-screen keys: F11, and Enter with Alt.</summary>
internal static class FullscreenKeys
{
    public static bool Requested(PressedKeys pressed)
    {
        if (pressed.Contains(KeyboardKey.F11))
            return true;
        if (!pressed.Contains(KeyboardKey.Enter) && !pressed.Contains(KeyboardKey.KpEnter))
            return false;
        // A quick Alt+Enter can be pressed and released within one frame: the queue still has the Alt.
        return Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)
            || pressed.Contains(KeyboardKey.LeftAlt) || pressed.Contains(KeyboardKey.RightAlt);
    }
}
