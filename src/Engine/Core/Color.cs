namespace Engine.Core;

/// <summary>
/// An RGBA colour with components from 0 to 1. Two colours are equal when the sum of the
/// squared differences of their components is below 9.9999994e-11, so colours that went
/// through float arithmetic still compare equal to the literal they came from.
/// </summary>
public readonly struct Color : IEquatable<Color>
{
    /// <summary>The equality threshold on the sum of squared component differences.</summary>
    public const float EqualityThreshold = 9.9999994e-11f;

    /// <summary>Red, from 0 to 1.</summary>
    public readonly float R;
    /// <summary>Green, from 0 to 1.</summary>
    public readonly float G;
    /// <summary>Blue, from 0 to 1.</summary>
    public readonly float B;
    /// <summary>Opacity, from 0 (transparent) to 1 (opaque).</summary>
    public readonly float A;

    /// <summary>A colour of the given components, each from 0 to 1; opaque unless <paramref name="a"/> says otherwise.</summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Opaque white.</summary>
    public static Color White => new(1f, 1f, 1f, 1f);
    /// <summary>Opaque black.</summary>
    public static Color Black => new(0f, 0f, 0f, 1f);
    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);
    /// <summary>Opaque red.</summary>
    public static Color Red => new(1f, 0f, 0f, 1f);
    /// <summary>Opaque green.</summary>
    public static Color Green => new(0f, 1f, 0f, 1f);
    /// <summary>Opaque blue.</summary>
    public static Color Blue => new(0f, 0f, 1f, 1f);

    /// <summary>This colour with opacity <paramref name="a"/>.</summary>
    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>The colour a fraction <paramref name="t"/> (clamped to 0..1) of the way from <paramref name="from"/> to <paramref name="to"/>, per component.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.R + (to.R - from.R) * t,
            from.G + (to.G - from.G) * t,
            from.B + (to.B - from.B) * t,
            from.A + (to.A - from.A) * t);
    }

    /// <summary>The colour as 8-bit channels, rounded and clamped.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>A colour from 8-bit channels (0 to 255).</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    /// <summary>Whether the two colours are equal within <see cref="EqualityThreshold"/>.</summary>
    public bool Equals(Color other)
    {
        float dr = R - other.R, dg = G - other.G, db = B - other.B, da = A - other.A;
        return dr * dr + dg * dg + db * db + da * da < EqualityThreshold;
    }

    /// <summary>Whether <paramref name="obj"/> is a colour equal to this one within <see cref="EqualityThreshold"/>.</summary>
    public override bool Equals(object? obj) => obj is Color other && Equals(other);

    // Equality is approximate, so no hash can agree with it for every pair of near-equal colours;
    // a constant keeps the hash contract honest for the rare colour used as a key.
    /// <summary>The same for every colour: no hash can agree with an approximate equality.</summary>
    public override int GetHashCode() => 0;

    /// <summary>Whether the two colours are equal within <see cref="EqualityThreshold"/>.</summary>
    public static bool operator ==(Color left, Color right) => left.Equals(right);

    /// <summary>Whether the two colours differ by more than <see cref="EqualityThreshold"/>.</summary>
    public static bool operator !=(Color left, Color right) => !left.Equals(right);

    /// <summary>The components as "RGBA(r, g, b, a)", three decimals at most.</summary>
    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
