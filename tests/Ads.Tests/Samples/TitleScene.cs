using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Ads.Tests.Samples;

/// <summary>A game's title scene: a camera, the UI's event system (banners are tapped) and the object that holds the ads.</summary>
public static class TitleScene
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("Main Camera").AddComponent<Camera>();
        scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        scene.CreateObject("Ads").AddComponent<TitleAds>();
    }
}
