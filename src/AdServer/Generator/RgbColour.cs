namespace AdServer.Generator;

/// <summary>An opaque colour of the sample pictures.</summary>
internal readonly record struct RgbColour(byte R, byte G, byte B)
{
    public static RgbColour White { get; } = new(255, 255, 255);

    public static RgbColour Black { get; } = new(0, 0, 0);

    /// <summary>This colour moved toward white by <paramref name="amount"/> (0 to 1).</summary>
    public RgbColour Lighter(double amount) => new(Mix(R, 255, amount), Mix(G, 255, amount), Mix(B, 255, amount));

    /// <summary>This colour moved toward black by <paramref name="amount"/> (0 to 1).</summary>
    public RgbColour Darker(double amount) => new(Mix(R, 0, amount), Mix(G, 0, amount), Mix(B, 0, amount));

    private static byte Mix(byte from, byte to, double amount) => (byte)Math.Round(from + ((to - from) * amount));
}
