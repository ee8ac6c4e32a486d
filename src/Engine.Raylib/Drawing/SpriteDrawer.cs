using Engine.Core;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib.Drawing;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Draws the scene's sprite renderers through the main camera: lower sorting orders first,
/// equal orders in creation order, each tinted, flipped and rotated about its pivot.
/// </summary>
internal sealed class SpriteDrawer
{
    private static readonly Comparison<SpriteDrawEntry> ByOrderThenCreation = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence);

    private readonly List<SpriteDrawEntry> entries = new();
    private readonly TextureCache textures;

    public SpriteDrawer(TextureCache textures) => this.textures = textures;

    public void Draw(Scene scene, in CameraView view)
    {
        entries.Clear();
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            // Components are listed in the order they were added, which is creation order.
            if (all[i] is SpriteRenderer { Sprite: not null } renderer && renderer.IsActiveAndEnabled)
                entries.Add(new SpriteDrawEntry(renderer.SortingOrder, i, renderer));
        }
        entries.Sort(ByOrderThenCreation);
        for (int i = 0; i < entries.Count; i++)
            DrawOne(entries[i].Renderer, view);
    }

    // The draw list's sort over enough entries to take each of its paths (past 16 it partitions), for the warm-up.
    internal static void SortOnce()
    {
        var renderer = new SpriteRenderer();
        var list = new List<SpriteDrawEntry>();
        for (int i = 0; i < 40; i++)
            list.Add(new SpriteDrawEntry(i % 3, 40 - i, renderer));
        list.Sort(ByOrderThenCreation);
        _ = list[list.Count - 1];
        list.Clear();
    }

    private void DrawOne(SpriteRenderer renderer, in CameraView view)
    {
        var sprite = renderer.Sprite!;
        var transform = renderer.Transform;
        var scale = transform.LossyScale;
        float ppu = view.PixelsPerUnit;
        float width = sprite.Region.Width / sprite.PixelsPerUnit * MathF.Abs(scale.X) * ppu;
        float height = sprite.Region.Height / sprite.PixelsPerUnit * MathF.Abs(scale.Y) * ppu;
        if (width <= 0f || height <= 0f || renderer.Color.A <= 0f)
            return;
        // One handle per sprite: a texture kept in tiles is drawn from a whole copy instead, uploaded at once.
        var gpu = textures.Get(sprite.Texture);
        bool flipX = renderer.FlipX ^ (scale.X < 0f);
        bool flipY = scale.Y < 0f;
        var region = sprite.Region;
        // Regions count from the texture's bottom-left; Raylib's source rectangles from its top-left.
        var source = new Rectangle(
            region.X,
            sprite.Texture.Height - region.Y - region.Height,
            flipX ? -region.Width : region.Width,
            flipY ? -region.Height : region.Height);
        var position = transform.Position;
        var at = view.WorldToWindow(new Vector2(position.X, position.Y));
        // A flipped sprite mirrors about its pivot, so the pivot moves to the mirrored fraction.
        float pivotX = flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        float pivotFromTop = flipY ? sprite.Pivot.Y : 1f - sprite.Pivot.Y;
        var origin = new Vector2(width * pivotX, height * pivotFromTop);
        var destination = new Rectangle(at.X, at.Y, width, height);
        // The engine's angles turn counter-clockwise on screen, Raylib's clockwise.
        Raylib.DrawTexturePro(gpu, source, destination, origin, -transform.Rotation, RaylibColors.ToRaylib(renderer.Color));
    }
}
