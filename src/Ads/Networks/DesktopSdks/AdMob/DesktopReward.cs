namespace Ads.Networks.DesktopSdks.AdMob;

/// <summary>What the user earned by watching a rewarded ad.</summary>
public sealed record DesktopReward(string Type, double Amount);
