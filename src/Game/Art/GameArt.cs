/*
 * Builds the game's pictures from character grids when constructed and then only hands them out.
 * PixelArt turns each grid into a texture, and a sprite is that texture scaled to a world width,
 * so one texture can serve sprites of several sizes. The constructor makes a texture before the
 * sprites that share it, and last gathers the distinct textures into a list for uploading ahead of
 * play, which ArtPreload can work through one a frame.
 */
using Engine.Core;
using Engine.Rendering;

namespace Game.Art;

/// <summary>
/// Every picture of the game, drawn in code. Sizes are in world units and match the hit boxes:
/// an invader's box is 0.07 square from its position, a shot's 0.01 by 0.03.
/// </summary>
public sealed class GameArt
{
    /// <summary>
    /// Only widths are set; height follows from the grid, since pixels are square. A 10 pixel wide
    /// invader at 0.07 has about 143 pixels to the unit, so 7 rows stand 0.049 high and 8 rows
    /// 0.056. Changing a grid's column count therefore changes the picture's height too.
    /// </summary>
    public const float InvaderWidth = 0.07f;
    public const float UfoWidth = 0.1f;
    public const float ShipWidth = 0.07f;
    public const float ShieldBlockSize = 0.025f;
    /// <summary>
    /// Both shots get this width and still come out 0.03 high: the player's is 1 by 3 pixels at 100
    /// pixels to the unit, the enemy's 3 by 9 at 300.
    /// </summary>
    public const float ShotWidth = 0.01f;
    public const float FlameWidth = 0.03f;
    public const float MiniShipWidth = 0.03f;
    public const float LifeIconWidth = 0.05f;

    private static readonly Color Green = new(0.35f, 1f, 0.35f, 1f);
    private static readonly Color Yellow = new(1f, 0.9f, 0.3f, 1f);
    private static readonly Color Cyan = new(0.3f, 0.9f, 1f, 1f);
    private static readonly Color Magenta = new(1f, 0.4f, 0.9f, 1f);
    private static readonly Color UfoRed = new(1f, 0.25f, 0.25f, 1f);
    private static readonly Color ShieldGreen = new(0.2f, 0.85f, 0.3f, 1f);
    private static readonly Color Flash = new(1f, 0.85f, 0.5f, 1f);

    // One design per formation row, bottom row first.
    private static readonly string[][] InvaderRows =
    {
        new[]
        {
            "...XXXX...",
            ".XXXXXXXX.",
            "XXX.XX.XXX",
            "XXXXXXXXXX",
            ".XX.XX.XX.",
            "X..X..X..X",
            ".X......X.",
        },
        new[]
        {
            "....XX....",
            "...XXXX...",
            "X.XXXXXX.X",
            "XXX.XX.XXX",
            "XXXXXXXXXX",
            "..X.XX.X..",
            ".X......X.",
            "X........X",
        },
        new[]
        {
            "X........X",
            "XX..XX..XX",
            "XXXXXXXXXX",
            ".XX.XX.XX.",
            "..XXXXXX..",
            "...X..X...",
            "..X....X..",
        },
        new[]
        {
            "....XX....",
            "...XXXX...",
            "..X.XX.X..",
            ".XXXXXXXX.",
            "XX.XXXX.XX",
            "X..X..X..X",
            "...X..X...",
            "..X....X..",
        },
    };

    /// <summary>
    /// Indexed by the same row number as InvaderRows, so a new invader design needs a colour here
    /// too, or the constructor runs past the end of this array.
    /// </summary>
    private static readonly Color[] RowColors = { Green, Yellow, Cyan, Magenta };

    private static readonly string[] UfoRows =
    {
        ".....XXXXXX.....",
        "...XXXXXXXXXX...",
        "..XXXXXXXXXXXX..",
        ".XX.XX.XX.XX.XX.",
        "XXXXXXXXXXXXXXXX",
        "..XXX..XX..XXX..",
        "...X........X...",
    };

    private static readonly string[] ShipRows =
    {
        ".....X.....",
        "....XXX....",
        "....XXX....",
        "...XXXXX...",
        "...XX.XX...",
        "..XXXXXXX..",
        ".XXXXXXXXX.",
        "XXXXXXXXXXX",
        "XX.XXXXX.XX",
        "X...X.X...X",
    };

    /// <summary>
    /// The first row is the top of the picture, so the flame is widest at the top and narrows
    /// downwards.
    /// </summary>
    private static readonly string[] FlameRows =
    {
        "XXXXX",
        ".XXX.",
        ".XXX.",
        "..X..",
    };

    /// <summary>
    /// Frames share one 10 by 7 grid, blank rows included, so each gets the same scale and the
    /// burst stays centred from frame to frame.
    /// </summary>
    private static readonly string[][] ExplosionFrames =
    {
        new[]
        {
            "..........",
            "..........",
            "....XX....",
            "...XXXX...",
            "...XXXX...",
            "....XX....",
            "..........",
        },
        new[]
        {
            "..........",
            ".X..XX..X.",
            "..XXXXXX..",
            ".XXX..XXX.",
            "..XXXXXX..",
            ".X..XX..X.",
            "..........",
        },
        new[]
        {
            "X...X...X.",
            "..X...X...",
            ".X.......X",
            "X...X....X",
            ".X.......X",
            "..X...X...",
            "X...X...X.",
        },
    };

    public GameArt()
    {
        Invaders = new Sprite[InvaderRows.Length];
        MiniShips = new Sprite[InvaderRows.Length];
        for (int row = 0; row < InvaderRows.Length; row++)
        {
            // One texture per row serves both the invader and its mini ship, so the small copy
            // costs no extra upload.
            var texture = PixelArt.Texture("invader" + row, RowColors[row], InvaderRows[row]);
            Invaders[row] = PixelArt.Sprite(texture, InvaderWidth);
            MiniShips[row] = PixelArt.Sprite(texture, MiniShipWidth);
        }
        var ufo = PixelArt.Texture("ufo", UfoRed, UfoRows);
        Ufo = PixelArt.Sprite(ufo, UfoWidth);
        LegendUfo = PixelArt.Sprite(ufo, InvaderWidth);
        var ship = PixelArt.Texture("ship", Color.White, ShipRows);
        Ship = PixelArt.Sprite(ship, ShipWidth);
        LifeIcon = PixelArt.Sprite(ship, LifeIconWidth);
        Flame = PixelArt.Sprite("flame", Color.White, FlameWidth, FlameRows);
        // Reuses the texture of Flame, which must be assigned first; 0.03 * 0.6 makes it 0.018
        // wide.
        SmallFlame = PixelArt.Sprite(Flame.Texture, FlameWidth * 0.6f);
        ShieldBlock = PixelArt.Sprite("shield", ShieldGreen, ShieldBlockSize, "XXXXX", "XXXXX", "XXXXX", "XXXXX", "XXXXX");
        PlayerShot = PixelArt.Sprite("shot", Color.White, ShotWidth, "X", "X", "X");
        EnemyShot = PixelArt.Sprite("enemyShot", Color.White, ShotWidth, "X..", ".X.", "..X", ".X.", "X..", ".X.", "..X", ".X.", "X..");
        Explosion = new Sprite[ExplosionFrames.Length];
        for (int i = 0; i < ExplosionFrames.Length; i++)
            Explosion[i] = PixelArt.Sprite("explosion" + i, Flash, InvaderWidth, ExplosionFrames[i]);
        Pixel = PixelArt.Sprite("pixel", Color.White, 0.01f, "X");
        Solid = Texture2D.Solid(Color.White);
        var textures = new List<Texture2D>();
        // Sprites that borrow a texture (MiniShips, LegendUfo, LifeIcon, SmallFlame) are left out,
        // so no texture is listed twice. That gives 4 invaders, 6 single pictures, 3 explosion
        // frames and the pixel, 14 in all, and Solid makes 15. A new picture with its own texture
        // must be added here, or it is not uploaded ahead of the game scene.
        foreach (var sprite in Invaders.Append(Ufo).Append(Ship).Append(Flame).Append(ShieldBlock).Append(PlayerShot).Append(EnemyShot).Concat(Explosion).Append(Pixel))
            textures.Add(sprite.Texture);
        textures.Add(Solid);
        Textures = textures;
    }

    /// <summary>Every texture of the game's pictures, each once: what the GPU is asked for ahead of the game scene.</summary>
    public IReadOnlyList<Texture2D> Textures { get; }

    /// <summary>The invader of each formation row, bottom row first.</summary>
    public Sprite[] Invaders { get; }

    /// <summary>The wave display's little ships, one per formation row.</summary>
    public Sprite[] MiniShips { get; }

    public Sprite Ufo { get; }

    /// <summary>The UFO drawn at invader size, for the title legend.</summary>
    public Sprite LegendUfo { get; }

    public Sprite Ship { get; }

    public Sprite LifeIcon { get; }

    /// <summary>White flame; its glow component tints it.</summary>
    public Sprite Flame { get; }

    public Sprite SmallFlame { get; }

    public Sprite ShieldBlock { get; }

    /// <summary>Opaque white: the ship counts its own shots in flight by this colour.</summary>
    public Sprite PlayerShot { get; }

    public Sprite EnemyShot { get; }

    /// <summary>
    /// Frames in playing order: a small core, a wider burst, then scattered debris.
    /// </summary>
    public Sprite[] Explosion { get; }

    /// <summary>A 0.01 unit white square, scaled for lines.</summary>
    public Sprite Pixel { get; }

    /// <summary>1 x 1 white texture for UI panels and buttons.</summary>
    public Texture2D Solid { get; }
}
