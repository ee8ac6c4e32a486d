using Engine.Resources;

namespace Ads.Tests.Samples;

/// <summary>A game's own ad settings, registered before its first scene loads: its app id at its ad server, and no network SDKs.</summary>
public static class SampleAdSettings
{
    public static void Register(ResourceStore resources, string adServer)
    {
        resources.Register("TarvikAdSettings", $$"""
            { "AndroidAppId": "101", "TargetServer": "{{adServer}}", "DevServer": "{{adServer}}" }
            """);
        resources.Register("AdMobSettings", """{ "AndroidEnabled": false, "iOSEnabled": false }""");
        resources.Register("AppLovinSettings", """{ "AndroidEnabled": false, "iOSEnabled": false }""");
    }
}
