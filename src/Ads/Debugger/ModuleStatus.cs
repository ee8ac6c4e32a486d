namespace Ads.Debugger;

/// <summary>What one ad module is doing with one ad type, as far as its own state tells.</summary>
/// <param name="Known">False for a module whose kind the debugger cannot read (its other fields are then empty).</param>
/// <param name="Offered">The module serves this type at all (it has an ad unit id for it, or it is not the house module's reward).</param>
/// <param name="Loaded">An ad is loaded (or, for house ads, prepared) and can be shown.</param>
/// <param name="Showing">An ad of this type is on screen.</param>
/// <param name="Waiting">A show was asked for and waits for an ad to load.</param>
/// <param name="Failures">Consecutive load failures; 0 when the last load succeeded.</param>
/// <param name="RetryAt">When the next load is due, in game seconds; null when none is scheduled.</param>
/// <param name="Cached">House ads of this type in the device's cache; null for a network.</param>
internal readonly record struct ModuleStatus(
    bool Known,
    bool Offered = true,
    bool Loaded = false,
    bool Showing = false,
    bool Waiting = false,
    int Failures = 0,
    double? RetryAt = null,
    int? Cached = null)
{
    /// <summary>A module the debugger cannot read.</summary>
    public static ModuleStatus Unknown => default;

    /// <summary>A module that does not serve the type.</summary>
    public static ModuleStatus NotOffered => new(Known: true, Offered: false);
}
