using Engine.Core;

namespace Engine.Rendering;

/// <summary>A picture cut from a texture, with its size in world units set by <see cref="PixelsPerUnit"/>.</summary>
public sealed class Sprite
{
    /// <summary>A sprite of the whole of <paramref name="texture"/>, <paramref name="pixelsPerUnit"/> of its pixels to a world unit.</summary>
    public Sprite(Texture2D texture, float pixelsPerUnit = 100f)
        : this(texture, new Rect(0, 0, texture.Width, texture.Height), pixelsPerUnit)
    {
    }

    /// <summary>A sprite of part of <paramref name="texture"/>, <paramref name="pixelsPerUnit"/> of its pixels to a world unit.</summary>
    /// <param name="texture">The texture the picture is cut from.</param>
    /// <param name="region">The part of the texture in pixels, measured from its bottom-left.</param>
    /// <param name="pixelsPerUnit">Texture pixels per world unit; more than zero.</param>
    public Sprite(Texture2D texture, Rect region, float pixelsPerUnit = 100f)
    {
        if (pixelsPerUnit <= 0f)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Texture = texture;
        Region = region;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The texture the picture is cut from.</summary>
    public Texture2D Texture { get; }

    /// <summary>The part of the texture in pixels, measured from its bottom-left.</summary>
    public Rect Region { get; }

    /// <summary>Texture pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Pivot as a fraction of the sprite's size; the centre by default.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>The sprite's name, for logs and tests.</summary>
    public string Name { get; init; } = "";

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);
}
