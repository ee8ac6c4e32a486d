namespace Game.Scenes;

/// <summary>Where things stand on the playfield (x about -0.5 to 0.5, y -0.9 to 0.9 on a 9:16 screen).</summary>
public static class GameLayout
{
    /// <summary>Half the height the camera shows.</summary>
    public const float CameraHalfHeight = 0.9f;

    public const int Columns = 8;
    public const int Rows = 4;

    /// <summary>Invader positions relative to the formation's origin: column 0 at the left, row 0 at the bottom.</summary>
    public const float FirstColumnX = -0.53f;
    public const float ColumnSpacing = 0.09f;
    public const float FirstRowY = 0.05f;
    public const float RowSpacing = 0.1f;

    /// <summary>The formation marches this far per step; a new ship after a loss brings it back to the same value.</summary>
    public const float FormationSpeed = 0.025f;

    /// <summary>The ship's x stays between these, so that its 0.07 wide box stays inside the playfield.</summary>
    public const float ShipMinX = -0.48f;
    public const float ShipMaxX = 0.41f;

    public const int Bunkers = 4;
    public const float FirstBunkerX = -0.36f;
    public const float BunkerSpacing = 0.22f;
    public const float BunkerTopY = -0.5f;

    /// <summary>Rows of a bunker from the top, in shield blocks.</summary>
    public static readonly string[] Bunker = { "XXXX", "XXXX", "X..X" };

    public const float MiniColumnSpacing = 0.045f;
    public const float MiniRowSpacing = 0.03f;

    public const float LifeIconsY = -0.86f;
    public const float FirstLifeIconX = -0.47f;
    public const float LifeIconSpacing = 0.07f;

    public const float GroundY = -0.77f;

    /// <summary>The title's buttons, 192 and 112 pixels up a 540 x 960 screen.</summary>
    public const float StartButtonY = -0.54f;
    public const float SettingsButtonY = -0.69f;

    public static float ColumnX(int column) => FirstColumnX + ColumnSpacing * column;

    public static float RowY(int row) => FirstRowY + RowSpacing * row;
}
