namespace Ads.Networks.DesktopSdks.AdMob;

/// <summary>What the user earned by watching a rewarded ad.</summary>
internal sealed record DesktopReward(string Type, double Amount);
