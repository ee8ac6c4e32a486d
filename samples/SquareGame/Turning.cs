using Engine.Core;
using Engine.Rendering;

namespace SquareGame;

/// <summary>Turns its object at a steady speed; a press of C gives it the next colour.</summary>
public sealed class Turning : Component
{
    public const string ColourKey = "c";

    private static readonly Color[] Colours = { new(0.95f, 0.55f, 0.1f), new(0.2f, 0.8f, 0.4f), new(0.85f, 0.25f, 0.55f) };

    public float degreesPerSecond = 45f;

    private int colour;

    protected override void Update()
    {
        Transform.LocalRotation += degreesPerSecond * Time.DeltaTime;
        if (Input.GetKeyDown(ColourKey))
        {
            colour = (colour + 1) % Colours.Length;
            GetComponent<SpriteRenderer>()!.Color = Colours[colour];
        }
    }
}
