namespace Engine.Raylib.Input;

/// <summary>
/// The left button as two sources report it: down while either holds it, pressed or released when
/// either saw that. Raw X events keep the quick clicks that the window library's polled state
/// loses; the polled state covers a display whose server sends no raw events for some device.
/// </summary>
internal sealed class CombinedLeftButton : ILeftButtonSource
{
    private readonly ILeftButtonSource first;
    private readonly ILeftButtonSource second;

    public CombinedLeftButton(ILeftButtonSource first, ILeftButtonSource second)
    {
        this.first = first;
        this.second = second;
    }

    public ButtonActivity Read(bool pointerInWindow)
    {
        var a = first.Read(pointerInWindow);
        var b = second.Read(pointerInWindow);
        return new ButtonActivity(a.Down || b.Down, a.Pressed || b.Pressed, a.Released || b.Released);
    }

    public void Dispose()
    {
        first.Dispose();
        second.Dispose();
    }
}
