namespace TarvikDatabaseIds;

public enum AdType
{
    Banner = 0,
    Interstitial = 1,
    Reward = 2,
}
