using System.Text;

namespace Engine.Raylib.Drawing;

/// <summary>
/// A string as Raylib wants it: UTF-8 with one terminating zero per line, so each line can be
/// measured and drawn on its own (for alignment) straight from this one buffer.
/// </summary>
internal sealed class Utf8Text
{
    private byte[] bytes = new byte[1];
    private int[] lineStarts = new int[1];

    public string? Source { get; private set; }

    public int LineCount { get; private set; }

    public long LastUsedFrame { get; set; }

    public ReadOnlySpan<byte> Bytes => bytes;

    public int LineStart(int line) => lineStarts[line];

    public void Set(string text)
    {
        Source = text;
        int byteCount = Encoding.UTF8.GetByteCount(text) + 1;
        if (bytes.Length < byteCount)
            bytes = new byte[byteCount];
        int written = Encoding.UTF8.GetBytes(text, bytes);
        bytes[written] = 0;
        int lines = 1;
        for (int i = 0; i < written; i++)
        {
            if (bytes[i] == (byte)'\n')
                lines++;
        }
        if (lineStarts.Length < lines)
            lineStarts = new int[lines];
        int line = 0;
        lineStarts[line++] = 0;
        for (int i = 0; i < written; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                bytes[i] = 0;
                lineStarts[line++] = i + 1;
            }
            else if (bytes[i] == (byte)'\r')
            {
                // A carriage return before a line break would draw as a box.
                bytes[i] = (byte)' ';
            }
        }
        LineCount = lines;
    }
}
