using Engine.Resources;

namespace SquareGame;

/// <summary>
/// The game's own ad settings, registered before its first scene loads. The reference ad server's
/// sample data knows app 102 as an Amazon build, so the game runs as one (see <see cref="SquareAds"/>).
/// It has no accounts with the two ad networks: house ads serve everything.
/// </summary>
public static class SquareAdSettings
{
    public static void Register(ResourceStore resources, string adServer)
    {
        resources.Register("TarvikAdSettings", $$"""
            { "AmazonAppId": "102", "TargetServer": "{{adServer}}", "DevServer": "{{adServer}}" }
            """);
        resources.Register("AdMobSettings", """{ "AndroidEnabled": false, "iOSEnabled": false }""");
        resources.Register("AppLovinSettings", """{ "AndroidEnabled": false, "iOSEnabled": false }""");
    }
}
