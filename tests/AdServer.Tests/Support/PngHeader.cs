using System.Buffers.Binary;

namespace AdServer.Tests.Support;

/// <summary>Reads a PNG file's size from its header, independently of the server's own code.</summary>
public static class PngHeader
{
    public static (int Width, int Height) SizeOf(byte[] png)
    {
        Assert.True(png.Length > 24, "too short for a PNG");
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        Assert.Equal("IHDR"u8.ToArray(), png[12..16]);
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
