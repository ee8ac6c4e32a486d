namespace Engine.Raylib.Input;

/// <summary>What a mouse button did since the previous frame: whether it is down now, and whether it went down and came up in between.</summary>
internal readonly record struct ButtonActivity(bool Down, bool Pressed, bool Released);
