using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws a sprite at its object's position, tinted by <see cref="Color"/>, ordered by <see cref="SortingOrder"/>.</summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>The sprite drawn; nothing is drawn while it is null.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The tint the sprite is multiplied by; white draws it as it is.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Higher orders draw over lower ones; equal orders draw in creation order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Draws the sprite mirrored left to right.</summary>
    public bool FlipX { get; set; }

    /// <summary>The world rectangle the sprite covers (rotation ignored).</summary>
    public Rect WorldBounds
    {
        get
        {
            if (Sprite is null)
                return default;
            var size = Sprite.WorldSize;
            var scale = Transform.LossyScale;
            float w = size.X * MathF.Abs(scale.X), h = size.Y * MathF.Abs(scale.Y);
            var p = Transform.Position;
            return new Rect(p.X - w * Sprite.Pivot.X, p.Y - h * Sprite.Pivot.Y, w, h);
        }
    }
}
