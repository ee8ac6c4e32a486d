using TarvikDatabaseIds;

namespace Invaders.Ads.Networks;

/// <summary>The banner, interstitial and reward ad unit ids a network adapter uses on one device.</summary>
public readonly record struct NetworkAdUnits(string Banner, string Interstitial, string Reward)
{
    public static NetworkAdUnits None { get; } = new("", "", "");

    /// <summary>The Android ids serve Google and Amazon devices, the iOS ids Apple; any other device gets none.</summary>
    public static NetworkAdUnits For(Device device, NetworkAdUnits android, NetworkAdUnits ios) => device switch
    {
        Device.Google or Device.Amazon => android,
        Device.Apple => ios,
        _ => None,
    };
}
