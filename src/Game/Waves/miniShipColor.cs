using Engine.Core;
using Engine.Rendering;

namespace Game.Waves;

/// <summary>
/// One little ship of the wave display: invisible grey until its invader is shot, then it fades
/// in; once the whole display is lit it brightens to white, and the first to reach white brings
/// on the next wave.
/// </summary>
public sealed class miniShipColor : Component
{
    public float r = 0.5f;
    public float g = 0.5f;
    public float b = 0.5f;
    public float a;
    public GameObject? ourMaster;
    public int num;
    public bool turnedOn;
    public bool ready;

    private SpriteRenderer? sprite;
    private miniReady? master;

    protected override void Awake()
    {
        sprite = GetComponent<SpriteRenderer>();
        FindMaster();
        Paint();
    }

    protected override void FixedUpdate()
    {
        if (!ourMaster.Exists())
            FindMaster();
        if (turnedOn && a < 1f)
            a += 0.01f;
        if (a >= 1f)
        {
            turnedOn = false;
            ready = true;
        }
        if (master is { ready: true } && r < 1f && g < 1f && b < 1f)
        {
            r += 0.02f;
            g += 0.02f;
            b += 0.02f;
        }
        if (r >= 1f && g >= 1f && b >= 1f && ready)
        {
            r = g = b = 0.5f;
            a = 0f;
            master?.spawnNew();
            ready = false;
        }
        Paint();
    }

    private void FindMaster()
    {
        ourMaster = Scene.FindWithTag(Tags.MiniMaster);
        master = ourMaster?.GetComponent<miniReady>();
    }

    private void Paint()
    {
        if (sprite is not null)
            sprite.Color = new Color(r, g, b, a);
    }
}
