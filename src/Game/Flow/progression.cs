using System.Numerics;
using Engine.Core;

namespace Game.Flow;

/// <summary>Keeps a wave display on screen while a game runs and removes it when the title returns.</summary>
public sealed class progression : Component
{
    public static readonly Vector3 DisplayPosition = new(-0.18f, 0.56f, 5f);

    public Template small = null!;
    public GameObject? mini;

    private readonly List<GameObject> displays = new();

    protected override void FixedUpdate()
    {
        bool titleShows = Scene.FindWithTag(Tags.Title) is not null;
        // A display that brought on its wave on an earlier step of this frame is gone already: the
        // new wave gets its display at once, before its invaders can be shot on this step.
        if (Scene.FindAliveWithTag(Tags.MiniMaster, displays) is null && !titleShows)
            mini = Instantiate(small, DisplayPosition, Transform.Rotation);
        if (mini.Exists() && titleShows)
            Destroy(mini);
    }

    // The title comes back in an update, after this frame's fixed steps: the display goes before the
    // frame is drawn, so the title's first frame does not show it over the logo.
    protected override void LateUpdate()
    {
        if (mini.Exists() && Scene.FindWithTag(Tags.Title) is not null)
            Destroy(mini);
    }
}
