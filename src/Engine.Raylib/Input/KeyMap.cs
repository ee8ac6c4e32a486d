using Raylib_cs;

namespace Engine.Raylib.Input;

/// <summary>The keys the host reports to the engine, by the names the game asks for.</summary>
internal static class KeyMap
{
    /// <summary>Named keys, then the letters "a" to "z", then the digits "0" to "9" of the main keyboard.</summary>
    public static IReadOnlyList<(string Name, KeyboardKey Key)> Keys { get; } = Build();

    private static (string, KeyboardKey)[] Build()
    {
        var keys = new List<(string, KeyboardKey)>
        {
            ("escape", KeyboardKey.Escape),
            ("space", KeyboardKey.Space),
            ("left", KeyboardKey.Left),
            ("right", KeyboardKey.Right),
            ("up", KeyboardKey.Up),
            ("down", KeyboardKey.Down),
            ("return", KeyboardKey.Enter),
            ("f9", KeyboardKey.F9),
        };
        for (int i = 0; i < 26; i++)
            keys.Add((((char)('a' + i)).ToString(), KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
            keys.Add((((char)('0' + i)).ToString(), KeyboardKey.Zero + i));
        return keys.ToArray();
    }
}
