using System.Collections;
using Engine.Core;

namespace Ads.Views;

/// <summary>The routine that keeps a house-ad view's canvas scaled to the screen.</summary>
internal static class ScreenSizeWatcher
{
    /// <summary>Every frame, for ever: once the canvas exists, a screen of another size than the last scaling's is scaled for again.</summary>
    public static IEnumerator Watch<TView>(TView view)
        where TView : Component, IScaledCanvasView
    {
        while (true)
        {
            var screen = view.Context.Screen;
            if ((screen.Width != view.ScaledScreenWidth || screen.Height != view.ScaledScreenHeight) && view.HasCanvas)
                view.ScaleCanvas();
            yield return null;
        }
    }
}
