using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A screen-space overlay canvas: its UI elements draw over the world, canvases with a higher
/// <see cref="SortingOrder"/> over lower ones. Its rectangle is the whole screen in canvas units
/// (pixels divided by the scale factor of its <see cref="CanvasScaler"/>, if any).
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order draw over those with a lower one.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Canvas units per pixel inverse: one canvas unit is this many pixels.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GameObject.GetComponent<CanvasScaler>();
            return scaler is { Enabled: true } && scaler.ScaleFactor > 0f ? scaler.ScaleFactor : 1f;
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            float f = ScaleFactor;
            return new Vector2(Context.Screen.Width / f, Context.Screen.Height / f);
        }
    }

    /// <summary>Puts the canvas in the scene's layout and drawing.</summary>
    protected override void OnEnable() => Scene.Canvases.Add(this);

    /// <summary>Takes the canvas out of the scene's layout and drawing.</summary>
    protected override void OnDisable() => Scene.Canvases.Remove(this);
}
