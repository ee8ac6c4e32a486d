using Engine.Core;
using Engine.Rendering;

namespace Game.Art;

/// <summary>
/// Asks the GPU for the game's pictures while the splash shows, one texture a frame (each costs a
/// texture's creation, however small it is), so the game scene's first frame uploads none of them.
/// It starts after the window's first frames, the slowest of a launch.
/// </summary>
public sealed class ArtPreload : Component
{
    /// <summary>Frames of the scene that go by before the first texture is asked for.</summary>
    public const int FramesBefore = 3;

    private IReadOnlyList<Texture2D> textures = Array.Empty<Texture2D>();
    private int next;
    private int framesSeen;

    /// <summary>The textures to ask for, one a frame once <see cref="FramesBefore"/> frames have gone by.</summary>
    public void Begin(IReadOnlyList<Texture2D> pictures)
    {
        textures = pictures;
        next = 0;
        framesSeen = 0;
    }

    protected override void Update()
    {
        if (framesSeen < FramesBefore)
            framesSeen++;
        else if (next < textures.Count)
            Context.RequestUpload(textures[next++]);
    }
}
