using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Ads.Networks.DesktopSdks;

/// <summary>Adds a centred line of text, spanning its parent's width, to a test ad.</summary>
internal static class DesktopAdTexts
{
    public static Text Add(GameObject parent, string name, string value, float fontSize, Color color, Vector2 offset)
    {
        var rect = UiFactory.CreateElement(name, parent, new Vector2(0.5f, 0.5f), offset, new Vector2(0f, fontSize * 1.4f));
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(1f, 0.5f);
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }
}
