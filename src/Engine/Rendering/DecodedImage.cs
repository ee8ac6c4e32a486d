namespace Engine.Rendering;

/// <summary>A decoded picture: RGBA rows from the top in native memory, and whether every pixel is fully opaque.</summary>
internal readonly record struct DecodedImage(int Width, int Height, NativePixels Pixels, bool Opaque);
