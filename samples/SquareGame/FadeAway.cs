using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.UI;

namespace SquareGame;

/// <summary>Shows its text for a while, then fades it out over a second and switches its object off.</summary>
public sealed class FadeAway : Component
{
    public float shownSeconds = 10f;

    protected override void Start() => StartCoroutine(Fade());

    private IEnumerator Fade()
    {
        yield return new WaitForSeconds(shownSeconds);
        var text = GetComponent<Text>()!;
        var colour = text.Color;
        for (float t = 0f; t < 1f; t += Time.DeltaTime)
        {
            text.Color = colour.WithAlpha(1f - t);
            yield return null; // the next frame
        }
        GameObject.SetActive(false);
    }
}
