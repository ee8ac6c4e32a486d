using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Ads.Debugger;

/// <summary>
/// The debugger's picture: a canvas above every ad (its own root object), a dark panel across the
/// lower part of a 540 x 960 layout fitted to the screen, just above where banners show, and per
/// section a heading and a text of lines. Nothing on it catches taps, so the scene below stays usable.
/// </summary>
internal sealed class DebuggerOverlay
{
    /// <summary>The name of the overlay's canvas object.</summary>
    public const string ObjectName = "Mediation Debugger";

    /// <summary>Above the desktop test SDKs' banners and full-screen ads.</summary>
    public const int SortingOrder = 32000;

    /// <summary>The height of a line of the overlay, in layout units.</summary>
    public const float FontSize = 16f;

    private const float Width = 536f;
    private const float Margin = 8f;
    private const float SectionGap = 4f;

    /// <summary>Room left below the panel for a 50-unit banner.</summary>
    private const float BannerRoom = 56f;

    /// <summary>The panel's colour: dark and a little see-through, so the scene stays in sight below it.</summary>
    internal static readonly Color Panel = new(0.02f, 0.03f, 0.08f, 0.82f);
    private static readonly Color Heading = new(1f, 0.85f, 0.3f, 1f);
    private static readonly Color Body = new(0.92f, 0.95f, 1f, 1f);

    /// <summary>The title, and under it the keys.</summary>
    public const string TitleText = "MEDIATION DEBUGGER (F9)\nkeys: 1 house ads, 2 AdMob, 3 AppLovin, 0 release";

    private const int TitleLines = 2;

    private static readonly DebuggerSection[] Sections = Enum.GetValues<DebuggerSection>();

    private readonly GameObject canvas;
    private readonly Text[] bodies = new Text[Sections.Length];

    /// <summary>Builds the overlay, shown, in <paramref name="scene"/>.</summary>
    public DebuggerOverlay(Scene scene)
    {
        canvas = UiFactory.CreateCanvas(scene, ObjectName, SortingOrder);
        canvas.AddComponent<CanvasFit>();
        var bottom = new Vector2(0.5f, 0f);
        float y = Margin;
        float textWidth = Width - 2 * Margin;

        float height = Margin * 2 + FontSize * TitleLines;
        foreach (var section in Sections)
            height += SectionGap + FontSize * (HasHeading(section) ? 1 : 0) + FontSize * MediationStateText.LineCount(section);
        var panel = UiFactory.CreateImage(canvas, "Panel", Texture2D.Solid(Color.White), Panel, bottom, new Vector2(0f, BannerRoom + height / 2f), new Vector2(Width, height));
        panel.RaycastTarget = false;

        Line(panel.GameObject, "Title", TitleText, Heading, ref y, TitleLines, textWidth, height);
        foreach (var section in Sections)
        {
            y += SectionGap;
            if (HasHeading(section))
                Line(panel.GameObject, section + " Heading", HeadingOf(section), Heading, ref y, 1, textWidth, height);
            bodies[(int)section] = Line(panel.GameObject, section + " Lines", "", Body, ref y, MediationStateText.LineCount(section), textWidth, height);
        }
    }

    /// <summary>Whether the overlay is on screen.</summary>
    public bool Visible => canvas.ActiveSelf;

    /// <summary>The overlay's canvas, the root of everything it draws.</summary>
    public GameObject Root => canvas;

    /// <summary>Shows or hides the overlay.</summary>
    public void SetVisible(bool visible) => canvas.SetActive(visible);

    /// <summary>The lines shown for a section.</summary>
    public string Lines(DebuggerSection section) => bodies[(int)section].Value;

    /// <summary>Shows the builder's text; a text that did not change is not copied again.</summary>
    public void SetLines(DebuggerSection section, StringBuilder text)
    {
        var body = bodies[(int)section];
        if (!text.Equals(body.Value.AsSpan()))
            body.Value = text.ToString();
    }

    /// <summary>Removes the overlay from its scene.</summary>
    public void Destroy() => canvas.Scene.Destroy(canvas);

    // The server's one line speaks for itself, right under the title.
    private static bool HasHeading(DebuggerSection section) => section != DebuggerSection.Server;

    private static string HeadingOf(DebuggerSection section) => section switch
    {
        DebuggerSection.Banner => "BANNER",
        DebuggerSection.Interstitial => "INTERSTITIAL",
        DebuggerSection.Reward => "REWARD",
        DebuggerSection.Versions => "VERSIONS AND TEST SDKS",
        _ => "LAST REPORTS",
    };

    // A text block of some lines, left-aligned below the previous one; y counts down from the panel's top.
    private static Text Line(GameObject panel, string name, string value, Color color, ref float y, int lines, float width, float panelHeight)
    {
        float blockHeight = FontSize * lines;
        var centre = new Vector2(0f, panelHeight / 2f - y - blockHeight / 2f);
        var text = UiFactory.CreateText(panel, name, value, new Vector2(0.5f, 0.5f), centre, new Vector2(width, blockHeight), FontSize, TextAlignment.UpperLeft);
        text.Color = color;
        y += blockHeight;
        return text;
    }
}
