namespace Invaders.Ads.Mediation;

/// <summary>Property-list settings of the iOS build; used when that build is produced, never read at run time.</summary>
public sealed record XcodeSettings
{
    public string AppId { get; init; } = "";
    public bool NSAllowsArbitraryLoads { get; init; } = true;
    public bool SKAdNetwork { get; init; } = false;
    public string NSLocationUsageDescription { get; init; } = "";
}
