using Engine.Rendering;

namespace FuzzTargets.Pictures;

/// <summary>
/// Decoding a picture as the engine does for a texture: bytes that do not decode give a 1 x 1
/// texture. A picture that decodes must have the size its header declares.
/// </summary>
public sealed class PictureDecodeTarget : IFuzzTarget
{
    public string Name => "picture-decode";

    public void Run(byte[] input)
    {
        var texture = Texture2D.FromImageBytes(input, out bool decoded);
        if (!decoded)
            return;
        if (!ImageHeader.TryReadSize(input, out int width, out int height) || (width, height) != (texture.Width, texture.Height))
            throw new FuzzFailure($"a picture decodes to {texture.Width} x {texture.Height} but its header reads {width} x {height}");
    }
}
