/*
 * Runs a game from title to title as a state machine that Update steps once per frame, with dest
 * as the state and destTime as the deadline of the waiting states. StartGame enters play (0). A
 * lost ship leads through 1 and 2 back to 0; the third loss, or a GameOver call from rowMind,
 * leads through 4 and 5 to -1, which falls to the idle -2 one update later. The player, formation
 * and shield instances are kept in fields so that later states can remove or replace them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Formation;

namespace Game.Flow;

/// <summary>
/// The game-flow controller on "MasterMind": title screen, start, lost ships, respawn, game over
/// and back to the title. Its clock counts tenths of a second; every wait lasts just over one second.
/// </summary>
public sealed class buttons : Component
{
    public static readonly Vector3 PlayerStart = new(0.035f, -0.7f, 0f);
    public static readonly Vector3 FormationStart = new(0.2f, 0.1f, 0f);

    /// <summary>Step size the formation marches at after a new ship is placed.</summary>
    public const float RespawnSpeed = 0.025f;

    private static readonly Color Shown = new(1f, 1f, 1f, 1f);
    private static readonly Color Hidden = new(1f, 1f, 1f, 0f);

    public Template Invader = null!;
    public Template title = null!;
    public Template Player = null!;
    public Template Shield = null!;
    public GameObject myButton = null!;
    public GameObject settingsButton = null!;
    public Template settings = null!;
    public GameObject[] lives = new GameObject[3];
    public GameObject? dasPlayer;
    public GameObject? dasInvader;
    public GameObject? dasShield;
    public float GameTime;
    public float destTime = -1f;
    /// <summary>
    /// Ships lost in this game, not invaders shot; also the index of the next life icon to hide.
    /// </summary>
    public int kills;
    public int dest = -1;
    /// <summary>
    /// Stays true after the last ship is lost but is cleared by GameOver, so state -1 can tell the
    /// two endings apart, and also the first title, where it is still false.
    /// </summary>
    public bool start;

    /// <summary>Bound to the settings button: opens the options panel, which closes itself.</summary>
    public void Settings()
    {
        // The panel template is built where it belongs: at the origin, unrotated.
        Instantiate(settings, Vector3.Zero, 0f);
    }

    /// <summary>Bound to the start button.</summary>
    public void StartGame()
    {
        GetComponent<IGameAdPolicy>()?.GameStarting();
        start = true;
        Destroy(Scene.FindWithTag(Tags.Into));
        dasPlayer = Instantiate(Player, PlayerStart, Transform.Rotation);
        dasShield = Instantiate(Shield, Transform.Position, Transform.Rotation);
        dasInvader = Instantiate(Invader, FormationStart, Transform.Rotation);
        myButton.SetActive(false);
        settingsButton.SetActive(false);
        kills = 0;
        dest = 0;
        GetComponent<scoreKeep>()!.score = 0;
    }

    /// <summary>Called by the formation when it has come down to its lowest allowed height with the ship alive.</summary>
    public void GameOver()
    {
        // Leaving state 0 before the ship goes keeps Update from counting its removal as a lost
        // life.
        dest = 4;
        destTime = GameTime + 10f;
        Destroy(dasPlayer);
        start = false;
    }

    protected override void Awake()
    {
        Instantiate(title, Transform.Position, Transform.Rotation);
        SetLives(Shown);
    }

    protected override void Update()
    {
        GameTime += 10f * Time.DeltaTime;

        // Each wave brings a new formation object, so the reference is renewed by tag once the old
        // one is gone.
        if (!dasInvader.Exists() && Scene.FindWithTag(Tags.Title) is null)
            dasInvader = Scene.FindWithTag(Tags.Move);

        switch (dest)
        {
            case -1:
                if (start)
                    GetComponent<IGameAdPolicy>()?.GameOver();
                dest = -2;
                break;
            case 0:
                // With no formation alive the loss waits here until the next wave has arrived,
                // since the freeze below needs one.
                if (!dasPlayer.Exists() && dasInvader.Exists() && Scene.FindWithTag(Tags.Into) is null)
                {
                    destTime = GameTime + 10f;
                    Formation()!.speed = 0f;
                    // kills rises only in state 1, so the losses see 0, 1 and 2: the first two
                    // respawn, the third ends the game.
                    dest = kills == 2 ? 4 : 1;
                }
                break;
            case 1:
                if (GameTime > destTime)
                {
                    SetLife(kills, Hidden);
                    kills++;
                    Destroy(Scene.FindWithTag(Tags.Shot));
                    Log.Info(Scene.CountWithTag(Tags.Shot).ToString(System.Globalization.CultureInfo.InvariantCulture));
                    Destroy(dasShield);
                    destTime = GameTime + 10f;
                    dest = 2;
                }
                break;
            case 2:
                if (GameTime > destTime)
                {
                    dasPlayer = Instantiate(Player, PlayerStart, Transform.Rotation);
                    var formation = Formation();
                    // The formation may have gone during the wait; otherwise this lifts it above
                    // rowMind's FrozenSpeed, whatever its speed was before the loss.
                    if (formation is not null)
                        formation.speed = RespawnSpeed;
                    dasShield = Instantiate(Shield, Transform.Position, Transform.Rotation);
                    dest = 0;
                }
                break;
            case 4:
                if (GameTime > destTime)
                {
                    Destroy(dasShield);
                    Destroy(dasInvader);
                    // The third icon is hidden here, as the last loss skips state 1.
                    SetLives(Hidden);
                    destTime = GameTime + 10f;
                    dest = 5;
                }
                break;
            case 5:
                if (GameTime > destTime)
                {
                    myButton.SetActive(true);
                    settingsButton.SetActive(true);
                    Instantiate(title, Transform.Position, Transform.Rotation);
                    SetLives(Shown);
                    kills = 0;
                    dest = -1;
                }
                break;
        }
    }

    private rowMind? Formation() => dasInvader.Exists() ? dasInvader!.GetComponent<rowMind>() : null;

    private void SetLives(Color color)
    {
        for (int i = 0; i < lives.Length; i++)
            SetLife(i, color);
    }

    private void SetLife(int index, Color color)
    {
        // Hiding changes just the sprite's colour, so the icon object stays in place and can be
        // shown again for the next game.
        var icon = lives[index];
        if (icon.Exists() && icon.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Color = color;
    }
}
