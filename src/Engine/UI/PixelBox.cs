using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A block of whole screen pixels counted from the bottom-left: columns from <see cref="Left"/> up
/// to <see cref="Right"/> and rows from <see cref="Bottom"/> up to <see cref="Top"/>, the far
/// edges excluded.
/// </summary>
internal readonly record struct PixelBox(int Left, int Bottom, int Right, int Top)
{
    // A rasterizer snaps corners to a fraction of a pixel, so a pixel centre this close to an edge
    // may fall either way.
    private const float Slack = 1f / 32f;

    public bool IsEmpty => Right <= Left || Top <= Bottom;

    public long Area => IsEmpty ? 0 : (long)(Right - Left) * (Top - Bottom);

    /// <summary>Every pixel of <paramref name="other"/> is in this box; an empty box is in any.</summary>
    public bool Contains(PixelBox other) =>
        other.IsEmpty || (other.Left >= Left && other.Right <= Right && other.Bottom >= Bottom && other.Top <= Top);

    public PixelBox Intersect(PixelBox other) =>
        new(Math.Max(Left, other.Left), Math.Max(Bottom, other.Bottom), Math.Min(Right, other.Right), Math.Min(Top, other.Top));

    public PixelBox Union(PixelBox other) =>
        other.IsEmpty ? this
        : IsEmpty ? other
        : new(Math.Min(Left, other.Left), Math.Min(Bottom, other.Bottom), Math.Max(Right, other.Right), Math.Max(Top, other.Top));

    /// <summary>The pixels whose centres a rectangle drawn filled may cover.</summary>
    public static PixelBox Touched(Rect r) => new(
        (int)MathF.Ceiling(r.X - Slack - 0.5f), (int)MathF.Ceiling(r.Y - Slack - 0.5f),
        (int)MathF.Floor(r.XMax + Slack - 0.5f) + 1, (int)MathF.Floor(r.YMax + Slack - 0.5f) + 1);

    /// <summary>The pixels whose centres a rectangle drawn filled surely covers.</summary>
    public static PixelBox Covered(Rect r) => new(
        (int)MathF.Floor(r.X + Slack - 0.5f) + 1, (int)MathF.Floor(r.Y + Slack - 0.5f) + 1,
        (int)MathF.Ceiling(r.XMax - Slack - 0.5f), (int)MathF.Ceiling(r.YMax - Slack - 0.5f));

    /// <summary>
    /// Cuts <paramref name="hole"/> out of a rectangle: fills <paramref name="pieces"/> (room for four)
    /// with the parts left, a band below and above the hole and a piece either side of it, and
    /// returns how many there are. Their edges inside the rectangle are whole pixels, where no pixel
    /// centre lies, so together the pieces draw each pixel of the rectangle outside the hole once.
    /// </summary>
    public static int Around(Rect r, PixelBox hole, Span<Rect> pieces)
    {
        if (hole.IsEmpty)
        {
            pieces[0] = r;
            return 1;
        }
        int n = 0;
        float bottom = Math.Clamp(hole.Bottom, r.Y, r.YMax), top = Math.Clamp(hole.Top, r.Y, r.YMax);
        float left = Math.Clamp(hole.Left, r.X, r.XMax), right = Math.Clamp(hole.Right, r.X, r.XMax);
        if (bottom > r.Y)
            pieces[n++] = new Rect(r.X, r.Y, r.Width, bottom - r.Y);
        if (top < r.YMax)
            pieces[n++] = new Rect(r.X, top, r.Width, r.YMax - top);
        if (top > bottom && left > r.X)
            pieces[n++] = new Rect(r.X, bottom, left - r.X, top - bottom);
        if (top > bottom && right < r.XMax)
            pieces[n++] = new Rect(right, bottom, r.XMax - right, top - bottom);
        return n;
    }

    /// <summary>
    /// Cuts the holes out of <paramref name="r"/> one after another (<see cref="Around"/>), a piece
    /// that a hole misses staying whole, and returns how many pieces there are. A hole whose cut
    /// might not fit in <paramref name="pieces"/> (a few dozen at most), counted piece by piece, is
    /// left in: its pixels are drawn, as they would be without it, and the next hole is tried.
    /// </summary>
    public static int Outside(Rect r, ReadOnlySpan<PixelBox> holes, Span<Rect> pieces)
    {
        pieces[0] = r;
        int count = 1;
        Span<Rect> next = stackalloc Rect[pieces.Length];
        for (int h = 0; h < holes.Length; h++)
        {
            var hole = holes[h];
            if (hole.IsEmpty)
                continue;
            int n = 0;
            bool fits = true;
            for (int i = 0; i < count && fits; i++)
            {
                var piece = pieces[i];
                bool meets = hole.Left < piece.XMax && hole.Right > piece.X && hole.Bottom < piece.YMax && hole.Top > piece.Y;
                // A piece the hole meets becomes at most four; one it misses stays one.
                fits = n + (meets ? 4 : 1) <= next.Length;
                if (!fits)
                    break;
                if (meets)
                    n += Around(piece, hole, next.Slice(n));
                else
                    next[n++] = piece;
            }
            if (!fits)
                continue;
            next.Slice(0, n).CopyTo(pieces);
            count = n;
        }
        return count;
    }

    /// <summary>
    /// The pixels a clip rectangle lets through as a scissor: its edges rounded to whole pixels,
    /// the rows rounded as counted from the top, the way a window counts them.
    /// </summary>
    public static PixelBox Scissor(Rect clip, int screenHeight)
    {
        int left = (int)MathF.Round(clip.X);
        int right = (int)MathF.Round(clip.XMax);
        int top = screenHeight - (int)MathF.Round(screenHeight - clip.YMax);
        int bottom = screenHeight - (int)MathF.Round(screenHeight - clip.Y);
        return new PixelBox(left, Math.Min(bottom, top), Math.Max(left, right), top);
    }
}
