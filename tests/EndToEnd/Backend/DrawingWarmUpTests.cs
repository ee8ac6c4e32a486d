using System.Runtime;
using Engine.Raylib.Drawing;

namespace EndToEnd.Backend;

/// <summary>The drawing's warm-up runs the sprites' sort ahead, so the first frame that sorts sprites compiles nothing.</summary>
public sealed class DrawingWarmUpTests
{
    [Fact]
    public void After_the_warm_up_the_sprites_sort_compiles_nothing()
    {
        DrawingWarmUp.Run();
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        SpriteDrawer.SortOnce();
        Assert.Equal(0, JitInfo.GetCompiledMethodCount(currentThread: true) - before);
    }
}
