using Engine.Hosting;

namespace Engine.Tests.Hosting;

public sealed class IdleCollectionPolicyTests
{
    private const long Step = 1000;

    [Theory]
    // Allocation since the process started counts towards the first step.
    [InlineData(new long[] { 400, 999, 1000 }, new[] { 0, 0, 0 }, new[] { 12, 12, 12 }, new[] { false, false, true })]
    // A frame with too little idle time ahead does not collect; the next one with room does.
    [InlineData(new long[] { 1500, 1600, 1700 }, new[] { 0, 0, 0 }, new[] { 7, 2, 8 }, new[] { false, false, true })]
    // Any collection, the runtime's own too, starts the step anew from what was allocated by then.
    [InlineData(new long[] { 1500, 1600, 2599, 2600 }, new[] { 0, 1, 1, 1 }, new[] { 2, 12, 12, 12 }, new[] { false, false, false, true })]
    // A process that allocates nothing more never collects, however idle.
    [InlineData(new long[] { 5000, 5000, 5000 }, new[] { 3, 3, 3 }, new[] { 16, 16, 16 }, new[] { false, false, false })]
    public void Collects_in_idle_time_once_a_step_was_allocated_since_the_last_collection(long[] allocated, int[] collections, int[] idleMs, bool[] expected)
    {
        var policy = new IdleCollectionPolicy(Step, TimeSpan.FromMilliseconds(8));
        var decisions = allocated.Select((bytes, i) => policy.ShouldCollect(bytes, collections[i], TimeSpan.FromMilliseconds(idleMs[i]))).ToArray();
        Assert.Equal(expected, decisions);
    }
}
