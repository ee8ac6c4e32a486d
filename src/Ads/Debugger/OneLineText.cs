using System.Globalization;
using System.Text;

namespace Ads.Debugger;

/// <summary>
/// Writes text from outside (a server's answer, a network's message, a setting) onto one line of the
/// overlay: line breaks, tabs and other control characters, the Unicode line separators, invisible
/// format characters (bidirectional overrides, zero-width marks) and lone surrogates become escapes
/// ("\n", "\t", "\u001B"), a backslash is doubled so the escapes stay readable, and a text longer than
/// its room is cut with "..." at its end. Nothing is allocated.
/// </summary>
internal static class OneLineText
{
    public const string Ellipsis = "...";

    private const string HexDigits = "0123456789ABCDEF";

    /// <summary>Appends <paramref name="value"/> escaped, in at most <paramref name="room"/> characters (at least the ellipsis's).</summary>
    public static void Append(StringBuilder text, string? value, int room)
    {
        if (string.IsNullOrEmpty(value))
            return;
        room = Math.Max(room, Ellipsis.Length);
        bool fits = EscapedLength(value, room + 1) <= room;
        int budget = fits ? room : room - Ellipsis.Length;
        for (int i = 0; i < value.Length; i++)
        {
            int width = Width(value, i);
            if (width > budget)
                break;
            budget -= width;
            AppendEscaped(text, value, i);
            if (width == 2 && char.IsHighSurrogate(value[i]))
                i++;
        }
        if (!fits)
            text.Append(Ellipsis);
    }

    /// <summary>Cuts the line that begins at <paramref name="lineStart"/> and runs to the builder's end to <paramref name="room"/> characters, ending it in "...".</summary>
    public static void CutLine(StringBuilder text, int lineStart, int room)
    {
        if (text.Length - lineStart <= room)
            return;
        text.Length = lineStart + Math.Max(0, room - Ellipsis.Length);
        text.Append(Ellipsis);
    }

    /// <summary>Whether a character is written as an escape.</summary>
    public static bool NeedsEscape(string value, int index)
    {
        char c = value[index];
        if (c == '\\' || char.IsControl(c) || c is '\u2028' or '\u2029')
            return true;
        if (char.IsHighSurrogate(c))
            return index + 1 >= value.Length || !char.IsLowSurrogate(value[index + 1]);
        if (char.IsLowSurrogate(c))
            return index == 0 || !char.IsHighSurrogate(value[index - 1]);
        return CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format;
    }

    // The characters (UTF-16 units) the character at index takes on the line; a surrogate pair takes its two.
    private static int Width(string value, int index)
    {
        char c = value[index];
        if (!NeedsEscape(value, index))
            return char.IsHighSurrogate(c) ? 2 : 1;
        return c is '\n' or '\r' or '\t' or '\\' ? 2 : 6;
    }

    private static int EscapedLength(string value, int stopAt)
    {
        int length = 0;
        for (int i = 0; i < value.Length && length < stopAt; i++)
        {
            int width = Width(value, i);
            length += width;
            if (width == 2 && char.IsHighSurrogate(value[i]))
                i++;
        }
        return length;
    }

    private static void AppendEscaped(StringBuilder text, string value, int index)
    {
        char c = value[index];
        if (!NeedsEscape(value, index))
        {
            text.Append(c);
            if (char.IsHighSurrogate(c))
                text.Append(value[index + 1]);
            return;
        }
        switch (c)
        {
            case '\n': text.Append("\\n"); break;
            case '\r': text.Append("\\r"); break;
            case '\t': text.Append("\\t"); break;
            case '\\': text.Append("\\\\"); break;
            default:
                text.Append("\\u");
                for (int shift = 12; shift >= 0; shift -= 4)
                    text.Append(HexDigits[(c >> shift) & 0xF]);
                break;
        }
    }
}
