using Raylib_cs;

namespace Engine.Raylib.Input;

/// <summary>
/// First-use work of the window's input that a game can do on a worker thread while its window
/// opens. The table of the keys' names is built once per process, and the code over the keys (a
/// value type of the window library) has none compiled ahead, so the host that builds its input
/// right after the window opens would otherwise compile it then.
/// </summary>
public static class InputWarmUp
{
    /// <summary>Builds and reads the keys' tables as the input does its own; touches no window.</summary>
    public static void Run()
    {
        var names = RaylibInput.NamesByKey(KeyMap.Keys);
        names.TryGetValue(KeyboardKey.Space, out _);
    }
}
