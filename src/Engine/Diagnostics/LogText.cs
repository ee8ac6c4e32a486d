using System.Globalization;
using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// Makes a message safe to write as one log line: control characters (line breaks, carriage
/// returns, terminal escapes) and the Unicode line separators are written as escapes, so text from
/// outside can neither start a line of its own that looks like another entry nor drive the terminal.
/// </summary>
internal static class LogText
{
    public static string Escape(string message)
    {
        int first = IndexOfUnsafe(message, 0);
        if (first < 0)
            return message;
        var text = new StringBuilder(message.Length + 16).Append(message, 0, first);
        for (int i = first; i < message.Length; i++)
        {
            char c = message[i];
            if (!IsUnsafe(c))
            {
                text.Append(c);
                continue;
            }
            text.Append(c switch
            {
                '\n' => @"\n",
                '\r' => @"\r",
                '\t' => @"\t",
                _ => @"\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return text.ToString();
    }

    private static int IndexOfUnsafe(string message, int start)
    {
        for (int i = start; i < message.Length; i++)
            if (IsUnsafe(message[i]))
                return i;
        return -1;
    }

    private static bool IsUnsafe(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
