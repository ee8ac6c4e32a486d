using Engine.Core;

namespace Engine.Rendering;

/// <summary>A picture cut from a texture, with its size in world units set by <see cref="PixelsPerUnit"/>.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, float pixelsPerUnit = 100f)
        : this(texture, new Rect(0, 0, texture.Width, texture.Height), pixelsPerUnit)
    {
    }

    /// <param name="region">The part of the texture in pixels, measured from its bottom-left.</param>
    public Sprite(Texture2D texture, Rect region, float pixelsPerUnit = 100f)
    {
        if (pixelsPerUnit <= 0f)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Texture = texture;
        Region = region;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }

    public Rect Region { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Pivot as a fraction of the sprite's size; the centre by default.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public string Name { get; init; } = "";

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);
}
