using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game;
using Game.Art;
using Game.Waves;

namespace Game.Scenes;

/// <summary>
/// The wave display: root tagged "miniMaster", rows "mini1" to "mini4" from the bottom, one little
/// ship per invader (tagged "mini1Ship" and so on), each standing for the invader of its column.
/// </summary>
public static class WaveDisplayTemplate
{
    public const string Name = "miniMaster";

    public static Template Create(GameArt art, Template formation) => new(Name, root =>
    {
        root.Tag = Tags.MiniMaster;
        root.AddComponent<miniReady>().Invader = formation;
        for (int row = 0; row < GameLayout.Rows; row++)
        {
            string rowTag = "mini" + (row + 1);
            var rowObject = root.Scene.CreateObject(rowTag, root);
            rowObject.Tag = rowTag;
            rowObject.Transform.LocalPosition = new Vector3(0f, GameLayout.MiniRowSpacing * row, 0f);
            rowObject.AddComponent<miniSet>();
            for (int column = 0; column < GameLayout.Columns; column++)
            {
                var ship = Ui.Sprite(rowObject, rowTag + "Ship", art.MiniShips[row], new Vector3(GameLayout.MiniColumnSpacing * column, 0f, 0f), SortingOrders.WaveDisplay, rowTag + "Ship");
                ship.Color = new Color(0.5f, 0.5f, 0.5f, 0f);
                ship.GameObject.AddComponent<miniShipColor>().num = column;
            }
        }
    });
}
