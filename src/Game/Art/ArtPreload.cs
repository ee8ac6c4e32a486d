using Engine.Core;
using Engine.Rendering;

namespace Game.Art;

/// <summary>
/// Asks the GPU for the game's pictures while the splash shows, one texture a frame (each costs a
/// texture's creation, however small it is), so the game scene's first frame uploads none of them.
/// </summary>
public sealed class ArtPreload : Component
{
    private IReadOnlyList<Texture2D> textures = Array.Empty<Texture2D>();
    private int next;

    /// <summary>The textures to ask for, from the next frame on.</summary>
    public void Begin(IReadOnlyList<Texture2D> pictures)
    {
        textures = pictures;
        next = 0;
    }

    /// <summary>Every texture has been asked for.</summary>
    public bool AllRequested => next >= textures.Count;

    protected override void Update()
    {
        if (next < textures.Count)
            Context.RequestUpload(textures[next++]);
    }
}
