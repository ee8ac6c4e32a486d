namespace Ads.Networks.DesktopSdks.AppLovin;

/// <summary>Where one full-screen ad unit of the desktop MAX SDK stands.</summary>
internal enum DesktopMaxAdState
{
    Idle,
    Loading,
    Ready,
    Showing,
}
