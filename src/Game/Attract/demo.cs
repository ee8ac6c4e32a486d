/*
 * Runs the title screen's show as a state machine stepped by FixedUpdate. Each step advances the
 * clock, looks up the scene's objects again through Collect, then acts on the current state: 0
 * hides everything, 1 to 5 fade in one legend line each, 6 holds the legend and then swaps it for
 * the demo ships, 7 holds those and returns to 0. Objects are shown and hidden only by the alpha
 * of their colour, so they stay in the scene throughout.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.Attract;

/// <summary>
/// The title screen's attract sequence: the five legend lines fade in one after another, stay
/// ten seconds, give way to the demo ships for thirty seconds, and it all starts again. Its
/// clock counts tenths of a second.
/// </summary>
public sealed class demo : Component
{
    private static readonly IndexedNames DemoNames = new("demo");
    private static readonly IndexedNames ShipNames = new("ship");
    private static readonly IndexedNames EngineNames = new("Engine");

    public GameObject?[] Demo = new GameObject?[1];
    public Text?[] demos = Array.Empty<Text?>();
    public GameObject?[] ships = Array.Empty<GameObject?>();
    public GameObject?[] eng = Array.Empty<GameObject?>();
    public List<GameObject> moveShips = new();
    public List<GameObject> moveEng = new();
    /// <summary>
    /// Stays 0 until the legend texts have been collected, then equals Demo.Length.
    /// </summary>
    public int len;
    /// <summary>
    /// Alpha of the line now fading in; in state 6 it goes from 0 to 1 in a single step to mark the
    /// swap as made.
    /// </summary>
    public float change;
    /// <summary>
    /// Alpha added per fixed step: 0.025 takes a line from clear to full in about 40 steps.
    /// </summary>
    public float speed = 0.025f;
    public float GameTime;
    /// <summary>
    /// The GameTime that must be passed before a waiting state moves on; 100 more is ten seconds.
    /// </summary>
    public float advance;
    public bool breakout;
    public int modual;

    protected override void Awake()
    {
        // The title's first frame is drawn before any step runs: it starts as the first step leaves it,
        // with the legend and the squadron not yet faded in.
        Collect();
        SetLegend(0f);
        SetDemoShips(0f);
    }

    protected override void FixedUpdate()
    {
        GameTime += 10f * Time.DeltaTime;
        Collect();

        switch (modual)
        {
            case 0:
                SetLegend(0f);
                SetDemoShips(0f);
                change = 0f;
                modual = 1;
                break;
            case 1:
            case 2:
            case 3:
            case 4:
                // Painted before the test, so a line gets its full alpha in the step that moves on
                // to the next one.
                SetItem(modual - 1, change);
                if (change < 1f)
                {
                    change += speed;
                }
                else
                {
                    change = 0f;
                    modual++;
                }
                break;
            case 5:
                SetItem(4, change);
                if (change < 1f)
                {
                    change += speed;
                }
                else
                {
                    change = 0f;
                    advance = GameTime + 100f;
                    breakout = false;
                    modual = 6;
                }
                break;
            case 6:
                if (GameTime > advance)
                {
                    // The swap takes two steps. In the first, change goes from 0 to 1, so the
                    // legend gets alpha 0 and the ships 1; the second finds change at 1, paints
                    // the same again and sets breakout, which starts the 300 tenths of state 7.
                    if (change >= 1f)
                        breakout = true;
                    else
                        change = 1f;
                    SetLegend(1f - change);
                    SetDemoShips(change);
                }
                if (breakout)
                {
                    change = 0f;
                    breakout = false;
                    advance = GameTime + 300f;
                    modual = 7;
                }
                break;
            case 7:
                if (GameTime > advance)
                    modual = 0;
                break;
        }
    }

    private void Collect()
    {
        int texts = Scene.CountWithTag(Tags.Demo);
        // The texts are looked up once: after that len equals Demo.Length and this is skipped.
        // While no text is tagged it tries again each step. Ships and engines below are looked up
        // every step, so objects added or removed are noticed.
        if (texts > 0 && len != Demo.Length)
        {
            Demo = new GameObject?[texts];
            demos = new Text?[texts];
            for (int i = 0; i < texts; i++)
            {
                Demo[i] = Scene.Find(DemoNames[i]);
                demos[i] = Demo[i]?.GetComponent<Text>();
            }
            len = Demo.Length;
        }

        ships = FindNumbered(ships, Scene.CountWithTag(Tags.DemoShip), ShipNames);
        moveShips.Clear();
        Scene.FindAllWithTag(Tags.Ship, moveShips);
        moveEng.Clear();
        Scene.FindAllWithTag(Tags.DemoEngines, moveEng);
        eng = FindNumbered(eng, Scene.CountWithTag(Tags.DemoEngine), EngineNames);
    }

    /// <summary>
    /// Looks up numbers 0 to count - 1 by name: three tagged ships mean ship(0), ship(1) and
    /// ship(2). A name not found leaves null, which Paint skips. The array is replaced only when
    /// the count changes.
    /// </summary>
    private GameObject?[] FindNumbered(GameObject?[] into, int count, IndexedNames names)
    {
        if (into.Length != count)
            into = new GameObject?[count];
        for (int i = 0; i < count; i++)
            into[i] = Scene.Find(names[i]);
        return into;
    }

    /// <summary>Legend line i (its text, ship and engine) becomes white with alpha <paramref name="alpha"/>.</summary>
    private void SetItem(int i, float alpha)
    {
        var white = new Color(1f, 1f, 1f, alpha);
        if (i < demos.Length && demos[i] is { } text)
            text.Color = white;
        Paint(i < ships.Length ? ships[i] : null, white);
        Paint(i < eng.Length ? eng[i] : null, white);
    }

    private void SetLegend(float alpha)
    {
        // The longest of the three arrays sets the range; SetItem checks each index, so a line may
        // lack a text, ship or engine.
        int items = Math.Max(demos.Length, Math.Max(ships.Length, eng.Length));
        for (int i = 0; i < items; i++)
            SetItem(i, alpha);
    }

    private void SetDemoShips(float alpha)
    {
        var white = new Color(1f, 1f, 1f, alpha);
        for (int i = 0; i < moveShips.Count; i++)
            Paint(moveShips[i], white);
        for (int i = 0; i < moveEng.Count; i++)
            Paint(moveEng[i], white);
    }

    private static void Paint(GameObject? obj, Color color)
    {
        if (obj is not null && obj.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Color = color;
    }
}
