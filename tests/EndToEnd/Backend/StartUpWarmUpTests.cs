using Invaders;

namespace EndToEnd.Backend;

/// <summary>The start-up warm-up plays a throwaway game of its own: it ends and leaves nothing behind.</summary>
public sealed class StartUpWarmUpTests
{
    [Fact]
    public void The_warm_up_ends_and_leaves_no_folder_behind()
    {
        static HashSet<string> Folders() => Directory.GetDirectories(Path.GetTempPath(), "invaders-warm-up-*").ToHashSet();
        var before = Folders();
        var warmUp = StartUpWarmUp.Start();
        Assert.True(warmUp.Join(TimeSpan.FromMinutes(3)), "the warm-up should end");
        Assert.Empty(Folders().Except(before));
    }
}
