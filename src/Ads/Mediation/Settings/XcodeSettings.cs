namespace Ads.Mediation;

/// <summary>Property-list settings of the iOS build; used when that build is produced, never read at run time.</summary>
internal sealed record XcodeSettings(
    string AppId = "",
    bool NSAllowsArbitraryLoads = true,
    bool SKAdNetwork = false,
    string NSLocationUsageDescription = "");
