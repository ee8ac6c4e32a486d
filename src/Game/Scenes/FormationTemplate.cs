/*
 * Describes the formation as a builder callback that fills a root object, first with its own
 * components and then with a grid of child invaders. The invaders share the shot and explosion
 * templates passed in, and row and column numbers set their place, picture and hit data.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game;
using Game.Art;
using Game.Audio;
using Game.Combat;
using Game.Formation;

namespace Game.Scenes;

/// <summary>The invader formation: four rows of eight, tagged "move", each invader tagged "ship".</summary>
public static class FormationTemplate
{
    public const string Name = "Invader";

    public static Template Create(GameArt art, GameSounds sounds, Template enemyShot, Template explosion, Template ufoLeft, Template ufoRight) => new(Name, root =>
    {
        root.Tag = Tags.Move;
        root.AddComponent<AudioSource>();
        // The formation comes first, so on every fixed step it moves before its invaders test their hits.
        var mind = root.AddComponent<rowMind>();
        mind.move = sounds.March;
        mind.UFO = new[] { ufoLeft, ufoRight };
        mind.speed = GameLayout.FormationSpeed;
        root.AddComponent<childCheck>();

        for (int row = 0; row < GameLayout.Rows; row++)
        {
            for (int column = 0; column < GameLayout.Columns; column++)
            {
                var invader = root.Scene.CreateObject("Invader " + row + "-" + column, root);
                invader.Tag = Tags.Ship;
                // All rows take x from the same ColumnX call, because shipShoot finds the invader
                // below by exact equality of x. Row 3, column 7 stands at about (0.10, 0.35).
                invader.Transform.LocalPosition = new Vector3(GameLayout.ColumnX(column), GameLayout.RowY(row), 0f);
                var picture = invader.AddComponent<SpriteRenderer>();
                picture.Sprite = art.Invaders[row];
                picture.SortingOrder = SortingOrders.Invaders;
                var hit = invader.AddComponent<shipHit>();
                // Rows 0 to 3 leave 4 and 5 to the UFOs.
                hit.rowNum = row;
                hit.columNum = column;
                hit.size = GameArt.InvaderWidth;
                hit.Booom = explosion;
                // Added after shipHit, which shipShoot looks up once in Awake; without it, shooter
                // always returns false.
                invader.AddComponent<shipShoot>().shot = enemyShot;
            }
        }
    });
}
