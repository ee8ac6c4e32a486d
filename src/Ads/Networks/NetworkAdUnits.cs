using TarvikDatabaseIds;

namespace Ads.Networks;

/// <summary>The banner, interstitial and reward ad unit ids a network adapter uses on one device.</summary>
internal readonly record struct NetworkAdUnits(string Banner, string Interstitial, string Reward)
{
    public static NetworkAdUnits None { get; } = new("", "", "");

    /// <summary>The ids for the device a module is built for, a development build standing for <paramref name="devTarget"/>.</summary>
    public static NetworkAdUnits For(Device CURR_DEVICE, Device devTarget, NetworkAdUnits android, NetworkAdUnits ios) =>
        For(CURR_DEVICE == Device.Development ? devTarget : CURR_DEVICE, android, ios);

    /// <summary>The Android ids serve Google and Amazon devices, the iOS ids Apple; any other device gets none.</summary>
    public static NetworkAdUnits For(Device device, NetworkAdUnits android, NetworkAdUnits ios) => device switch
    {
        Device.Google or Device.Amazon => android,
        Device.Apple => ios,
        _ => None,
    };
}
