namespace Ads.Networks.DesktopSdks;

/// <summary>How a desktop test SDK answers every load request.</summary>
public enum DesktopAdOutcome
{
    /// <summary>The ad loads on the next frame.</summary>
    Fill,

    /// <summary>The load fails on the next frame with the behaviour's message and error code.</summary>
    Fail,

    /// <summary>The ad loads after the behaviour's delay in game seconds.</summary>
    Delay,
}
