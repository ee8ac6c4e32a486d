namespace FrameTimes;

/// <summary>
/// What the bench does with the game: a first launch on an empty data folder (title and banner),
/// a second launch on the same folder (the launch interstitial, closed by its red button), a game
/// started with Space and lost standing still, and the title's return with its banner and interstitial.
/// With the built-in server asked for, a third launch on an empty data folder of its own starts the
/// game as a player does, with the ad server inside it, and watches its title for a while.
/// </summary>
public static class Scenario
{
    public const string FirstFrame = "<first frame>";
    public const string Interstitial = "InterstitialElements";
    public const string Banner = "BannerElements";
    public const string Title = "Title(Clone)";
    public const string Player = "Player(Clone)";
    public const string Formation = "Invader(Clone)";
    public const string Modules = "AdMobVantorModule";
    public const string GameScene = "MasterMind";

    /// <summary>The launch of the game with its own built-in ad server.</summary>
    public const string BuiltInServerLaunch = "built-in server launch";

    public static readonly string[] Marks = { GameScene, Title, Banner, Interstitial, Player, Formation, Modules };

    public static readonly Moment[] Moments =
    {
        new("splash: first frames", 1, FirstFrame, true, 3),
        new("game scene built (title, ad facade)", 1, GameScene, true, 1),
        new("title after splash (next 30 frames)", 1, GameScene, true, 31),
        new("ad modules created", 1, Modules, true, 3),
        new("banner appears (pictures fetched)", 1, Banner, true, 5),
        new("2nd launch: game scene built", 2, GameScene, true, 1),
        new("2nd launch: interstitial appears (cache)", 2, Interstitial, true, 5),
        new("2nd launch: banner appears (cache)", 2, Banner, true, 5),
        new("game start", 2, Player, true, 5),
        new("game over (formation removed)", 2, Formation, false, 5, "game start"),
        new("title's return", 2, Title, true, 5, "game over (formation removed)"),
        new("interstitial after the lost game", 2, Interstitial, true, 5, "title's return"),
        new("1st launch: worst frame after frame 3", 1, FirstFrame, true, int.MaxValue / 2) { Skip = 3 },
        new("2nd launch: worst frame after frame 3", 2, FirstFrame, true, int.MaxValue / 2) { Skip = 3 },
        new("built-in server: worst frame after frame 3", 3, FirstFrame, true, int.MaxValue / 2) { Skip = 3 },
    };
}
