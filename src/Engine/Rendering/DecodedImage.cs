namespace Engine.Rendering;

/// <summary>A decoded picture: RGBA rows from the top.</summary>
internal readonly record struct DecodedImage(int Width, int Height, byte[] Rgba);
