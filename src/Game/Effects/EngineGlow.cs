using Engine.Core;
using Engine.Rendering;

namespace Game.Effects;

/// <summary>
/// Colours a sprite with a repeating cycle: state 0 swings a flame between red and yellow, any
/// other state pulses all three channels together. The sprite keeps its own alpha.
/// </summary>
public sealed class EngineGlow : Component
{
    public int state;
    public float r = 1f;
    public float g;
    public float b;
    public float speed = 0.05f;
    public bool sw;

    private SpriteRenderer? sprite;

    protected override void Awake() => sprite = GetComponent<SpriteRenderer>();

    protected override void FixedUpdate()
    {
        if (state == 0)
            rockets();
        else
            star();
        if (sprite is not null)
            sprite.Color = new Color(r, g, b, sprite.Color.A);
    }

    private void rockets()
    {
        b = 0f;
        if (sw)
        {
            g -= speed;
            if (g <= 0f)
                sw = false;
        }
        else
        {
            g += speed;
            if (g >= 1f)
                sw = true;
        }
    }

    private void star()
    {
        if (sw)
        {
            r -= speed;
            g -= speed;
            b -= speed;
            if (g <= 0f)
                sw = false;
        }
        else
        {
            r += speed;
            g += speed;
            b += speed;
            if (g >= 1f)
                sw = true;
        }
    }
}
