namespace Engine.UI;

/// <summary>A line (or lines) of text drawn in its rectangle.</summary>
public sealed class Text : Graphic
{
    /// <summary>A text that lets taps through to what lies under it.</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The text shown; a line break starts a new line.</summary>
    public string Value { get; set; } = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
}
