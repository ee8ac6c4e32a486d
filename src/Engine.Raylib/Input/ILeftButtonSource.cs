namespace Engine.Raylib.Input;

/// <summary>Where the host learns what the left mouse button did, once a frame.</summary>
internal interface ILeftButtonSource : IDisposable
{
    /// <param name="pointerInWindow">Whether the pointer is over the window now: only then does a press count.</param>
    ButtonActivity Read(bool pointerInWindow);
}
