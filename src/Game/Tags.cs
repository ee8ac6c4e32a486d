/*
 * Holds the strings that templates assign and components search for, so a mismatch still compiles
 * but the lookup finds nothing. The wave display's row tags, such as "mini1", are built where they
 * are used.
 */
namespace Game;

/// <summary>The tags and object names that the game's components find each other by.</summary>
public static class Tags
{
    public const string Into = "into";
    public const string Title = "title";
    /// <summary>
    /// miniReady spawns a formation only while no object carries this tag.
    /// </summary>
    public const string Move = "move";
    public const string Shot = "shot";
    public const string Ship = "ship";
    public const string Shields = "shields";
    public const string Player = "Player";
    public const string MiniMaster = "miniMaster";
    public const string Demo = "demo";
    public const string DemoShip = "demoShip";
    public const string DemoEngine = "Dengine";
    public const string DemoEngines = "eng";

    public const string MasterMind = "MasterMind";
    public const string PlayerClone = "Player(Clone)";
    public const string UfoClone = "UFO(Clone)";
    public const string Ufo1Clone = "UFO (1)(Clone)";
}
