namespace Ads.Mediation;

/// <summary>
/// The two public web pages that tell "the ad server is down" from "the device is offline",
/// tried in this order when the ad server does not answer.
/// </summary>
internal static class ConnectivityProbes
{
    public const string FirstPage = "https://www.wikipedia.org/";

    public const string SecondPage = "https://www.debian.org/";
}
