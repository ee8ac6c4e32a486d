using Engine.Routines;

namespace Ads.Views;

/// <summary>A real-time wait kept for reuse while its length stays the same, so a view's cycle allocates nothing per turn.</summary>
internal sealed class RealTimeWait
{
    private WaitForRealSeconds? wait;

    public WaitForRealSeconds For(float seconds)
    {
        if (wait is null || wait.Seconds != seconds)
            wait = new WaitForRealSeconds(seconds);
        return wait;
    }
}
