/*
 * Builds the options screen as a full-screen shade with a fixed-size panel over it. Button taps go
 * to the OptionsMenu on the root, while the slider is handed to a MasterVolume on its own object.
 * Positions are offsets from the centre in the canvas's 540 x 960 layout, with y pointing up.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Art;
using Game.Options;

namespace Game.Scenes;

/// <summary>The options panel: a volume slider and two buttons that close it. It covers the screen so that taps stop at it.</summary>
public static class OptionsTemplate
{
    public const string Name = "Settings";

    public static Template Create(GameArt art) => new(Name, root =>
    {
        // Added first because the buttons below take its methods as their tap handlers.
        var menu = root.AddComponent<OptionsMenu>();
        Ui.MakeCanvas(root, SortingOrders.OptionsCanvas);
        var centre = new Vector2(0.5f, 0.5f);

        var shade = UiFactory.CreateImage(root, "Shade", art.Solid, new Color(0f, 0f, 0f, 0.6f), centre, Vector2.Zero, Vector2.Zero);
        // The shade is created with zero size, so without this stretch it would cover nothing.
        shade.RectTransform!.StretchToParent();
        var panel = UiFactory.CreateImage(root, "Panel", art.Solid, new Color(0.08f, 0.08f, 0.12f, 1f), centre, Vector2.Zero, new Vector2(420f, 380f)).GameObject;
        UiFactory.CreateText(panel, "Heading", "OPTIONS", centre, new Vector2(0f, 140f), new Vector2(400f, 50f), 40f);
        UiFactory.CreateText(panel, "VolumeLabel", "VOLUME", centre, new Vector2(0f, 70f), new Vector2(400f, 36f), 28f);

        var sliderRect = UiFactory.CreateElement("Volume", panel, centre, new Vector2(0f, 20f), new Vector2(300f, 36f));
        var slider = sliderRect.GameObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        sliderRect.GameObject.AddComponent<MasterVolume>().SFX = slider;

        // Each button spans 85 either side of its centre, so the pair reaches from -185 to 185
        // with a gap of 30, inside the panel's half width of 210.
        Ui.Button(panel, "Back", "BACK", art.Solid, centre, new Vector2(-100f, -110f), new Vector2(170f, 56f), menu.Back);
        Ui.Button(panel, "Resume", "RESUME", art.Solid, centre, new Vector2(100f, -110f), new Vector2(170f, 56f), menu.Resume);
    });
}
