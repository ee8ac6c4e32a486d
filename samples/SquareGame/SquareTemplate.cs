using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace SquareGame;

/// <summary>The game's one template: a coloured square, one world unit wide, that turns.</summary>
public static class SquareTemplate
{
    public static Template Create(Color color) => new("Square", square =>
    {
        var renderer = square.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(Texture2D.Solid(Color.White), pixelsPerUnit: 1f);
        renderer.Color = color;
        square.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        square.AddComponent<Turning>();
    });
}
