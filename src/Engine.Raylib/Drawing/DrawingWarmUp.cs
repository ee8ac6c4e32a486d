namespace Engine.Raylib.Drawing;

/// <summary>
/// First-use work of the drawing that a game can do on a worker thread while it starts. Code over the
/// drawing's own value types shares nothing with other instantiations and has none compiled ahead, so
/// the first frame to run it would compile it: the sprites' sort, about 2 ms the first time a scene
/// draws more than one sprite.
/// </summary>
public static class DrawingWarmUp
{
    /// <summary>Sorts a made-up draw list as the sprite drawer sorts its own; touches no window and no GPU.</summary>
    public static void Run() => SpriteDrawer.SortOnce();
}
