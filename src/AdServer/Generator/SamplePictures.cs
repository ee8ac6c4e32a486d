namespace AdServer.Generator;

/// <summary>
/// Draws the sample pictures. Each one says in large letters which app and which ad it belongs to,
/// and for frame and slide sheets which cell it is (counted from 1), with a bar whose length grows
/// with the cell number.
/// </summary>
internal static class SamplePictures
{
    public const int BannerWidth = 700;
    public const int BannerHeight = 100;
    public const int FrameColumns = 3;
    public const int FrameRows = 2;
    public const int SlideWidth = 600;
    public const int SlideHeight = 900;
    public const int SlideColumns = 3;
    public const int SlideRows = 2;
    public const int IconSize = 128;

    /// <summary>A 700 x 100 still banner (also the top banner of an interstitial).</summary>
    public static RgbCanvas Banner(SampleApp app, string kind)
    {
        var canvas = new RgbCanvas(BannerWidth, BannerHeight, app.Colour);
        canvas.Outline(0, 0, BannerWidth, BannerHeight, 4, app.Colour.Darker(0.5));
        Label(canvas, 0, 0, BannerWidth, BannerHeight, app.Label, kind, RgbColour.White);
        return canvas;
    }

    /// <summary>A 2100 x 200 sheet of six 700 x 100 banner frames.</summary>
    public static RgbCanvas BannerFrames(SampleApp app) =>
        Sheet(app, BannerWidth, BannerHeight, FrameColumns, FrameRows, lighterPerCell: 0.1, outline: 4, (canvas, x, y, frame, count) =>
        {
            canvas.Fill(x + 4, y + BannerHeight - 12, (BannerWidth - 8) * (frame + 1) / count, 8, RgbColour.White);
            Label(canvas, x, y, BannerWidth, BannerHeight - 12, app.Label, $"BANNER FRAME {frame + 1} OF {count}", RgbColour.Black);
        });

    /// <summary>An 1800 x 1800 sheet of six 600 x 900 interstitial slides.</summary>
    public static RgbCanvas InterstitialSlides(SampleApp app) =>
        Sheet(app, SlideWidth, SlideHeight, SlideColumns, SlideRows, lighterPerCell: 0.08, outline: 12, (canvas, x, y, slide, count) =>
        {
            var inner = SlideWidth - 80;
            Line(canvas, x + 40, y + 60, inner, 120, app.Label, RgbColour.White);
            Line(canvas, x + 40, y + 190, inner, 60, "INTERSTITIAL", RgbColour.White);
            Line(canvas, x + 40, y + 280, inner, 440, (slide + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), RgbColour.Black);
            Line(canvas, x + 40, y + 730, inner, 70, $"SLIDE {slide + 1} OF {count}", RgbColour.Black);
            canvas.Fill(x + 12, y + SlideHeight - 60, (SlideWidth - 24) * (slide + 1) / count, 36, RgbColour.White);
        });

    /// <summary>A 128 x 128 icon with the app's initials and its icon version.</summary>
    public static RgbCanvas Icon(SampleApp app)
    {
        var canvas = new RgbCanvas(IconSize, IconSize, app.Colour);
        canvas.Outline(0, 0, IconSize, IconSize, 4, app.Colour.Darker(0.5));
        Line(canvas, 0, 14, IconSize, 70, app.Initials, RgbColour.White);
        Line(canvas, 0, 92, IconSize, 24, $"ICON V{app.IconVersion}", RgbColour.Black);
        return canvas;
    }

    // A sheet of equal cells, numbered left to right and row by row, each a little lighter than the
    // one before and outlined; drawCell (canvas, x, y, cell, count) adds what the cell shows.
    private static RgbCanvas Sheet(
        SampleApp app, int cellWidth, int cellHeight, int columns, int rows, double lighterPerCell, int outline, Action<RgbCanvas, int, int, int, int> drawCell)
    {
        var count = columns * rows;
        var canvas = new RgbCanvas(cellWidth * columns, cellHeight * rows, app.Colour);
        for (var cell = 0; cell < count; cell++)
        {
            var x = cell % columns * cellWidth;
            var y = cell / columns * cellHeight;
            canvas.Fill(x, y, cellWidth, cellHeight, app.Colour.Lighter(lighterPerCell * cell));
            canvas.Outline(x, y, cellWidth, cellHeight, outline, app.Colour.Darker(0.5));
            drawCell(canvas, x, y, cell, count);
        }

        return canvas;
    }

    // Two lines in a box: the app's name large, what the picture is below it.
    private static void Label(RgbCanvas canvas, int x, int y, int width, int height, string title, string kind, RgbColour colour)
    {
        var margin = 12;
        Line(canvas, x + margin, y + margin, width - (2 * margin), (height - (2 * margin)) * 3 / 5, title, colour);
        Line(canvas, x + margin, y + margin + ((height - (2 * margin)) * 3 / 5), width - (2 * margin), (height - (2 * margin)) * 2 / 5, kind, colour);
    }

    private static void Line(RgbCanvas canvas, int x, int y, int width, int height, string text, RgbColour colour)
    {
        var scale = RgbCanvas.ScaleToFit(text, width, height);
        canvas.Text(text, x + (width / 2), y + (height / 2), scale, colour);
    }
}
