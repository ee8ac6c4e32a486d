using System.Numerics;
using Engine.Core;

namespace Invaders.Game.Flow;

/// <summary>Keeps a wave display on screen while a game runs and removes it when the title returns.</summary>
public sealed class progression : Component
{
    public static readonly Vector3 DisplayPosition = new(-0.18f, 0.56f, 5f);

    public Template small = null!;
    public GameObject? mini;

    protected override void FixedUpdate()
    {
        bool titleShows = Scene.FindWithTag(Tags.Title) is not null;
        if (Scene.FindWithTag(Tags.MiniMaster) is null && !titleShows)
            mini = Instantiate(small, DisplayPosition, Transform.Rotation);
        if (mini.Exists() && titleShows)
            Destroy(mini);
    }
}
