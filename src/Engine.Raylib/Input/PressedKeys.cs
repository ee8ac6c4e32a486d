using Raylib_cs;

namespace Engine.Raylib.Input;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The keys pressed since the previous frame, from Raylib's queue of key presses: unlike the held
/// state, it keeps a key that was pressed and released between two frames.
/// </summary>
internal sealed class PressedKeys
{
    // Raylib's queue holds at most 16 presses a frame.
    private readonly KeyboardKey[] keys = new KeyboardKey[16];

    public int Count { get; private set; }

    public KeyboardKey this[int index] => keys[index];

    public bool Contains(KeyboardKey key)
    {
        for (int i = 0; i < Count; i++)
        {
            if (keys[i] == key)
                return true;
        }
        return false;
    }

    /// <summary>Takes this frame's presses out of Raylib's queue.</summary>
    internal void ReadQueue()
    {
        Count = 0;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null && Count < keys.Length; key = (KeyboardKey)Raylib.GetKeyPressed())
            keys[Count++] = key;
    }
}
