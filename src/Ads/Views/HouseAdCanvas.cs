using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Ads.House;
using Ads.Platform.DeviceQueries;

namespace Ads.Views;

/// <summary>The pieces the house banner and the house interstitial build alike.</summary>
internal static class HouseAdCanvas
{
    /// <summary>The canvas root under the view's object: a rectangle, an overlay canvas of the given order and its scaler.</summary>
    public static GameObject CreateRoot(Component view, string name, int sortingOrder, out CanvasScaler scaler)
    {
        var root = view.Scene.CreateObject(name, view.GameObject);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        scaler = root.AddComponent<CanvasScaler>();
        canvas.SortingOrder = sortingOrder;
        return root;
    }

    /// <summary>Makes sure taps reach the view's buttons: a scene without an event system gets one.</summary>
    public static void EnsureEventSystem(Scene scene)
    {
        if (scene.FindComponent<EventSystem>() is null)
            scene.CreateObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>A new 1 x 1 texture of one colour, named "New Solid".</summary>
    public static Texture2D SolidTexture(Color color)
    {
        var texture = Texture2D.Solid(color);
        texture.Name = "New Solid";
        return texture;
    }

    /// <summary>
    /// Whether the ad shows its Wi-Fi variant: the device is on Wi-Fi and the record names one. Then
    /// the empty "WiFi_AD" element marks it under <paramref name="parent"/>.
    /// </summary>
    public static bool MarkWiFi(Func<NetworkCheck> networkCheck, TarvikLocalAd ad, GameObject parent)
    {
        if (!networkCheck().CheckWiFi())
            return false;
        bool isWifi = ad.WiFiAd != "";
        if (isWifi)
            parent.Scene.CreateObject("WiFi_AD", parent);
        return isWifi;
    }

    /// <summary>A tap on an ad: tells the listeners with the ad's id, then opens its link.</summary>
    public static void Tap(TarvikLocalAd? ad, Action<string>? listeners, EngineContext context)
    {
        if (ad is null)
            return;
        listeners?.Invoke(ad.Ad_Id);
        ad.OpenLink(context);
    }
}
