using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Raylib.Drawing;

using Raylib = Raylib_cs.Raylib;

/// <summary>Reads the finished frame out of the window's back buffer, before it is shown.</summary>
internal static class ScreenCapture
{
    /// <summary>The frame as an engine texture (RGBA rows from the top, alpha 255).</summary>
    public static unsafe EngineTexture Read()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var texture = new EngineTexture(image.Width, image.Height) { Name = "Screenshot" };
            new ReadOnlySpan<byte>(image.Data, texture.Pixels.Length).CopyTo(texture.Pixels);
            texture.Apply();
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes a texture as a PNG file (the engine's encoder), making its folder if need be.</summary>
    public static void SavePng(EngineTexture texture, string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(full, texture.EncodeToPng());
    }
}
