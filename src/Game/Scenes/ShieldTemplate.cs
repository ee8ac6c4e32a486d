using System.Numerics;
using Engine.Core;
using Game;
using Game.Art;
using Game.Combat;

namespace Game.Scenes;

/// <summary>The four bunkers of shield blocks, tagged "shields", that shots of either side and invaders wear away.</summary>
public static class ShieldTemplate
{
    public const string Name = "Shield";

    public static Template Create(GameArt art) => new(Name, root =>
    {
        // First on the set, so that on every fixed step it takes the roster before the blocks look at it.
        root.AddComponent<ShipRoster>();
        for (int bunker = 0; bunker < GameLayout.Bunkers; bunker++)
        {
            float left = GameLayout.FirstBunkerX + GameLayout.BunkerSpacing * bunker;
            for (int row = 0; row < GameLayout.Bunker.Length; row++)
            {
                var cells = GameLayout.Bunker[row];
                for (int cell = 0; cell < cells.Length; cell++)
                {
                    if (cells[cell] != 'X')
                        continue;
                    var position = new Vector3(left + GameArt.ShieldBlockSize * cell, GameLayout.BunkerTopY - GameArt.ShieldBlockSize * row, 0f);
                    var block = Ui.Sprite(root, "Block", art.ShieldBlock, position, SortingOrders.Invaders, Tags.Shields).GameObject;
                    var hit = block.AddComponent<shipHit>();
                    hit.ignore = true;
                    hit.size = GameArt.ShieldBlockSize;
                    // Row 0's wave-display row exists whenever a game runs, which lets the invaders eat the block.
                    hit.rowNum = 0;
                }
            }
        }
    });
}
