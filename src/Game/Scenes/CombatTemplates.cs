using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game;
using Game.Art;
using Game.Audio;
using Game.Combat;
using Game.Effects;

namespace Game.Scenes;

/// <summary>The small templates of the fight: shots, explosions and the two UFOs.</summary>
public static class CombatTemplates
{
    private static readonly Color EnemyShotColor = new(1f, 0.45f, 0.3f, 1f);

    /// <summary>The player's shot, opaque white, flying up.</summary>
    public static Template PlayerShot(GameArt art) => Shot("Shot", art.PlayerShot, Color.White, direction: 1f, id: 0);

    /// <summary>An invader's shot, flying down.</summary>
    public static Template EnemyShot(GameArt art) => Shot("EnemyShot", art.EnemyShot, EnemyShotColor, direction: -1f, id: 1);

    /// <param name="ship">0 for the sound of an invader or a UFO, 1 for the player ship's.</param>
    public static Template Explosion(string name, GameArt art, GameSounds sounds, int ship) => new(name, root =>
    {
        var picture = root.AddComponent<SpriteRenderer>();
        picture.Sprite = art.Explosion[0];
        picture.SortingOrder = SortingOrders.Explosions;
        root.AddComponent<AudioSource>();
        var blast = root.AddComponent<boom>();
        blast.laser = sounds.Explosions;
        blast.ship = ship;
        blast.explosion = art.Explosion;
    });

    /// <param name="rowNum">4 for the UFO entering at the left, 5 for the one entering at the right.</param>
    public static Template Ufo(string name, int rowNum, GameArt art, Template explosion) => new(name, root =>
    {
        var picture = root.AddComponent<SpriteRenderer>();
        picture.Sprite = art.Ufo;
        picture.SortingOrder = SortingOrders.Invaders;
        var hit = root.AddComponent<shipHit>();
        hit.rowNum = rowNum;
        hit.size = 0.05f;
        hit.width = 2;
        hit.Booom = explosion;
        // A light on top that pulses.
        var light = Ui.Sprite(root, "Light", art.SmallFlame, new Vector3(0.041f, 0.045f, 0f), SortingOrders.Invaders);
        var glow = light.GameObject.AddComponent<EngineGlow>();
        glow.state = 1;
        glow.r = glow.g = glow.b = 0.3f;
    });

    private static Template Shot(string name, Sprite sprite, Color color, float direction, int id) => new(name, root =>
    {
        root.Tag = Tags.Shot;
        var picture = root.AddComponent<SpriteRenderer>();
        picture.Sprite = sprite;
        picture.Color = color;
        picture.SortingOrder = SortingOrders.Shots;
        var script = root.AddComponent<shotScript>();
        script.direction = direction;
        script.id = id;
    });
}
