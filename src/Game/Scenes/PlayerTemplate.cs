using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game;
using Game.Art;
using Game.Audio;
using Game.Combat;
using Game.Effects;
using Game.Player;

namespace Game.Scenes;

/// <summary>The player ship, named "Player" and tagged "Player", with its engine flame.</summary>
public static class PlayerTemplate
{
    public const string Name = "Player";

    public static Template Create(GameArt art, GameSounds sounds, Template shot, Template explosion) => new(Name, root =>
    {
        root.Tag = Tags.Player;
        var picture = root.AddComponent<SpriteRenderer>();
        picture.Sprite = art.Ship;
        picture.SortingOrder = SortingOrders.Ship;
        root.AddComponent<AudioSource>();
        var track = root.AddComponent<TrackBall>();
        // The touch mapping spans the camera's view, so the ship follows the pointer one to one.
        track.height = GameLayout.CameraHalfHeight;
        track.minX = GameLayout.ShipMinX;
        track.maxX = GameLayout.ShipMaxX;
        var gun = root.AddComponent<shooting>();
        gun.laser = sounds.Laser;
        gun.theShot = shot;
        var hit = root.AddComponent<playerHit>();
        hit.size = GameArt.ShipWidth;
        hit.Booom = explosion;

        var flame = Ui.Sprite(root, "Engine", art.SmallFlame, new Vector3(0.026f, -0.013f, 0f), SortingOrders.Ship);
        flame.GameObject.AddComponent<EngineGlow>();
    });
}
