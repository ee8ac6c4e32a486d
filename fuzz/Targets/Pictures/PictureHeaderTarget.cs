using AdServer.Pictures;
using Ads.House;
using Engine.Diagnostics;
using Engine.Rendering;

namespace FuzzTargets.Pictures;

/// <summary>
/// The header readers of a fetched picture: the engine's size reader, the house ads' admission and
/// the reference server's header reader. Where both size readers read a size, they must agree;
/// a picture the admission keeps must not declare more pixels than a texture holds.
/// </summary>
public sealed class PictureHeaderTarget : IFuzzTarget
{
    public string Name => "picture-header";

    public void Run(byte[] input)
    {
        bool engineRead = ImageHeader.TryReadSize(input, out int width, out int height);
        bool serverRead = PictureHeader.TryRead(input, out _, out int serverWidth, out int serverHeight);
        if (engineRead && serverRead && (width, height) != (serverWidth, serverHeight))
            throw new FuzzFailure($"the engine reads {width} x {height}, the server {serverWidth} x {serverHeight}");
        var admitted = PictureBounds.Admit(input, "fuzz input", new Log());
        if (admitted is not null && serverRead && (long)serverWidth * serverHeight > PictureBounds.MaxPixels)
            throw new FuzzFailure($"a picture declaring {serverWidth} x {serverHeight} is admitted");
    }
}
