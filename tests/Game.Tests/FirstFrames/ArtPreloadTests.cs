using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Art;
using Game.Scenes;
using Game.Tests.Play;

namespace Game.Tests.FirstFrames;

/// <summary>
/// The game's pictures go to the GPU during the splash, so the game scene's first frame, which
/// draws the title, uploads none: every texture it draws was asked for while the splash showed,
/// one a frame rather than all in one, and none in the window's first frames.
/// </summary>
public class ArtPreloadTests
{
    [Fact]
    public void Every_texture_of_the_game_scenes_first_frame_was_asked_for_during_the_splash_a_texture_a_frame()
    {
        var uploads = new RecordingUploads();
        using var rig = new GameRig(sceneIndex: GameScenes.SplashIndex, beforeLoad: context =>
        {
            uploads.Context = context;
            context.Uploads = uploads;
        });
        rig.FramesUntil(() => rig.Scene.BuildIndex == GameScenes.GameIndex);
        int gameSceneFrame = rig.Context.Time.FrameCount;

        var drawn = DrawnTextures(rig.Scene);
        Assert.NotEmpty(drawn);
        var missing = drawn.Where(t => !uploads.RequestedAt.TryGetValue(t, out int frame) || frame >= gameSceneFrame).Select(t => t.Name).ToList();
        Assert.True(missing.Count == 0, "Drawn in the game scene's first frame without being asked for ahead: " + string.Join(", ", missing));
        Assert.True(uploads.RequestedAt.Values.GroupBy(f => f).Max(g => g.Count()) <= 1, "More than one texture asked for in one frame.");
        // Frames count from 1.
        Assert.True(uploads.RequestedAt.Values.Min() > ArtPreload.FramesBefore, "A texture asked for in the window's first frames.");
    }

    // What the desktop renderer draws of a scene: active sprites and the canvases' active images.
    private static HashSet<Texture2D> DrawnTextures(Scene scene)
    {
        var textures = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var component in scene.AllComponents)
        {
            if (component is SpriteRenderer { Sprite: { } sprite } renderer && renderer.IsActiveAndEnabled)
                textures.Add(sprite.Texture);
            if (component is RawImage { Texture: { } texture } image && image.IsActiveAndEnabled)
                textures.Add(texture);
        }
        return textures;
    }

    // Counts a texture as up from the frame it was asked for.
    private sealed class RecordingUploads : ITextureUploader
    {
        public Dictionary<Texture2D, int> RequestedAt { get; } = new(ReferenceEqualityComparer.Instance);

        public EngineContext Context { get; set; } = null!;

        public void Request(Texture2D texture) => RequestedAt.TryAdd(texture, Context.Time.FrameCount);

        public bool IsUploaded(Texture2D texture) => RequestedAt.ContainsKey(texture);
    }
}
