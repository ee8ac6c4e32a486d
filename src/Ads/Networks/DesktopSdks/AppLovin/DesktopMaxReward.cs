namespace Ads.Networks.DesktopSdks.AppLovin;

/// <summary>What the user received for watching a rewarded ad of the desktop MAX SDK.</summary>
internal sealed record DesktopMaxReward(string Label, int Amount);
