using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Art;

/// <summary>
/// Turns rows of characters into point-sampled textures: 'X' is a pixel of the given colour,
/// any other character is transparent. The first row is the top of the picture.
/// </summary>
public static class PixelArt
{
    public static Texture2D Texture(string name, Color color, params string[] rows)
    {
        int height = rows.Length;
        int width = 0;
        foreach (var row in rows)
            width = Math.Max(width, row.Length);
        var texture = new Texture2D(width, height) { Name = name };
        for (int r = 0; r < height; r++)
        {
            var row = rows[r];
            for (int x = 0; x < width; x++)
            {
                bool on = x < row.Length && row[x] == 'X';
                texture.SetPixel(x, height - 1 - r, on ? color : Color.Clear);
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// A sprite pivoted at its bottom-left corner, scaled so that it is <paramref name="worldWidth"/>
    /// units wide: the game's boxes are measured from an object's position up and to the right.
    /// </summary>
    public static Sprite Sprite(Texture2D texture, float worldWidth) =>
        new(texture, texture.Width / worldWidth) { Pivot = Vector2.Zero, Name = texture.Name };

    /// <summary>A sprite from rows in one step.</summary>
    public static Sprite Sprite(string name, Color color, float worldWidth, params string[] rows) =>
        Sprite(Texture(name, color, rows), worldWidth);
}
