using Raylib_cs;

namespace Engine.Raylib.Drawing;

/// <summary>
/// Draws part of a texture kept in tiles: the source rectangle is cut along the tile edges and
/// each piece drawn from its tile into its part of the destination. The edges between pieces come
/// from one source-to-destination mapping and the outer ones are the destination's own, so
/// neighbouring pieces share their edges exactly: no gap between them and no pixel drawn twice.
/// </summary>
internal static class TiledDrawing
{
    /// <summary>
    /// Draws <paramref name="source"/> (texture pixels from the top-left, positive sizes) into
    /// <paramref name="destination"/> (window pixels); the tiles of an <paramref name="opaque"/>
    /// texture that may go unblended (<see cref="OpaqueDrawingWarmUp.Unblendable"/>) are drawn with blending off.
    /// </summary>
    public static void Draw(GpuTexture texture, Rectangle source, Rectangle destination, Color tint, ref BlendState blending, bool opaque)
    {
        int columns = texture.Columns, rows = texture.Tiles.Length / columns, side = texture.TileSide;
        float right = source.X + source.Width, bottom = source.Y + source.Height;
        int firstColumn = FirstTile(source.X, side, columns), lastColumn = LastTile(right, side, columns);
        int firstRow = FirstTile(source.Y, side, rows), lastRow = LastTile(bottom, side, rows);
        for (int row = firstRow; row <= lastRow; row++)
        {
            for (int column = firstColumn; column <= lastColumn; column++)
            {
                ref readonly var tile = ref texture.Tiles[row * columns + column];
                float x0 = MathF.Max(source.X, tile.X), x1 = MathF.Min(right, tile.X + tile.Width);
                float y0 = MathF.Max(source.Y, tile.Y), y1 = MathF.Min(bottom, tile.Y + tile.Height);
                if (x1 <= x0 || y1 <= y0 || tile.Handle.Id == 0)
                    continue;
                blending.Set(opaque && OpaqueDrawingWarmUp.Unblendable(tile.Width, tile.Height));
                Quad(
                    tile.Handle.Id,
                    (x0 - tile.X) / tile.Width, (y0 - tile.Y) / tile.Height,
                    (x1 - tile.X) / tile.Width, (y1 - tile.Y) / tile.Height,
                    Edge(x0, source.X, source.Width, destination.X, destination.Width),
                    Edge(y0, source.Y, source.Height, destination.Y, destination.Height),
                    Edge(x1, source.X, source.Width, destination.X, destination.Width),
                    Edge(y1, source.Y, source.Height, destination.Y, destination.Height),
                    tint);
            }
        }
    }

    private static int FirstTile(float from, int side, int count) => Math.Clamp((int)MathF.Floor(from / side), 0, count - 1);

    private static int LastTile(float to, int side, int count) => Math.Clamp((int)MathF.Ceiling(to / side) - 1, 0, count - 1);

    // Where a source coordinate lands in the destination; the source's own edges land on the destination's.
    private static float Edge(float at, float from, float length, float to, float toLength)
    {
        if (at <= from)
            return to;
        if (at >= from + length)
            return to + toLength;
        return to + (at - from) * toLength / length;
    }

    // One textured quad, as Raylib's own texture drawing makes it.
    private static void Quad(uint texture, float u0, float v0, float u1, float v1, float x0, float y0, float x1, float y1, Color tint)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
