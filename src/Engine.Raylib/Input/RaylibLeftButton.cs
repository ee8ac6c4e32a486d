using Raylib_cs;

namespace Engine.Raylib.Input;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The left button as Raylib keeps it: the state at each event poll. A press and release that
/// fall into one poll are not seen; this is the fallback where raw X events are not available.
/// </summary>
internal sealed class RaylibLeftButton : ILeftButtonSource
{
    public ButtonActivity Read(bool pointerInWindow) => new(
        Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib.IsMouseButtonReleased(MouseButton.Left));

    public void Dispose()
    {
    }
}
