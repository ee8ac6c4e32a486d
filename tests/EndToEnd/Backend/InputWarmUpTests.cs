using System.Runtime;
using Engine.Raylib.Input;

namespace EndToEnd.Backend;

/// <summary>The input's warm-up builds the keys' tables ahead, so the host that builds its input after the window opens compiles nothing for them.</summary>
public sealed class InputWarmUpTests
{
    [Fact]
    public void After_the_warm_up_the_key_names_are_built_and_read_without_compiling()
    {
        InputWarmUp.Run();
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        bool found = RaylibInput.NamesByKey(KeyMap.Keys).TryGetValue(Raylib_cs.KeyboardKey.Space, out var space);
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(0, compiled);
        Assert.True(found);
        Assert.Equal("space", space);
    }
}
