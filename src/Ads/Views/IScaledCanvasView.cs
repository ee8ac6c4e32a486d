namespace Ads.Views;

/// <summary>A house-ad view whose canvas is scaled to the screen's size and scaled again when that size changes.</summary>
internal interface IScaledCanvasView
{
    /// <summary>The canvas exists, so there is something to scale.</summary>
    bool HasCanvas { get; }

    /// <summary>The screen's width in pixels at the last scaling.</summary>
    int ScaledScreenWidth { get; }

    /// <summary>The screen's height in pixels at the last scaling.</summary>
    int ScaledScreenHeight { get; }

    void ScaleCanvas();
}
