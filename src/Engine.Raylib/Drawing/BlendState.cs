using Raylib_cs;

namespace Engine.Raylib.Drawing;

/// <summary>
/// Whether blending is on while the UI draws. A picture that paints every pixel opaque and untinted
/// is drawn with blending off and through a program that copies its texels
/// (<see cref="TexelCopyShader"/>): its pixels come out the same, and a software renderer writes them
/// without reading back what lies under them or working out a tint. Raylib batches its quads, so the
/// batch is drawn before each switch, and a switch is made only when an element needs the other
/// state than the last.
/// </summary>
internal struct BlendState
{
    private readonly TexelCopyShader copy;
    private bool off;

    public BlendState(TexelCopyShader copy) => this.copy = copy;

    /// <summary>Blending off and texels copied for what follows when <paramref name="opaque"/>, Raylib's blended drawing otherwise.</summary>
    public void Set(bool opaque)
    {
        if (opaque == off)
            return;
        Rlgl.DrawRenderBatchActive();
        if (opaque)
        {
            Rlgl.DisableColorBlend();
            copy.Begin();
        }
        else
        {
            Rlgl.EnableColorBlend();
            TexelCopyShader.End();
        }
        off = opaque;
    }

    /// <summary>Blending on again, as the rest of the frame expects it.</summary>
    public void End() => Set(false);
}
