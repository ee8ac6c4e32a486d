using Raylib_cs;

namespace Engine.Raylib.Drawing;

/// <summary>
/// Whether blending is on while the UI draws. A picture that paints every pixel opaque is drawn
/// with blending off: its pixels come out the same, and a software renderer writes them without
/// reading back what lies under them. Raylib batches its quads, so the batch is drawn before each
/// switch, and a switch is made only when an element needs the other state than the last.
/// </summary>
internal struct BlendState
{
    private bool off;

    /// <summary>Blending off for what follows when <paramref name="opaque"/>, on otherwise.</summary>
    public void Set(bool opaque)
    {
        if (opaque == off)
            return;
        Rlgl.DrawRenderBatchActive();
        if (opaque)
            Rlgl.DisableColorBlend();
        else
            Rlgl.EnableColorBlend();
        off = opaque;
    }

    /// <summary>Blending on again, as the rest of the frame expects it.</summary>
    public void End() => Set(false);
}
