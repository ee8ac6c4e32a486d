namespace Engine.Raylib.Input;

/// <summary>Defaults of keyboard play, shared by the options and the emulator.</summary>
internal static class TouchEmulatorDefaults
{
    /// <summary>Bottom centre, a fifth of the way up: where a thumb drags the ship, clear of a bottom banner.</summary>
    public static readonly System.Numerics.Vector2 Start = new(0.5f, 0.2f);

    /// <summary>Screen widths per second.</summary>
    public const float Speed = 0.9f;
}
