using EngineColor = Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib.Drawing;

/// <summary>Conversions between the engine's float colours and Raylib's byte colours.</summary>
internal static class RaylibColors
{
    public static RlColor ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public static RlColor ToRaylib(EngineColor c, EngineColor tint) =>
        ToRaylib(new EngineColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
}
