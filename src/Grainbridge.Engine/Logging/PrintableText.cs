using System.Globalization;
using System.Text;

namespace Grainbridge.Engine.Logging;

/// <summary>
/// Text from a file or the player made safe to echo to a terminal or log: control characters (NUL,
/// escape sequences, line breaks) and unpaired surrogates become visible <c>\xNN</c> / <c>\uNNNN</c>
/// escapes, so a bad file can neither garble the terminal nor forge a log line.
/// </summary>
public static class PrintableText
{
    public static string Escape(string text)
    {
        StringBuilder? escaped = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            string? replacement = pair ? null : Replacement(c);
            if (replacement == null && escaped == null)
            {
                if (pair)
                {
                    i++;
                }

                continue;
            }

            escaped ??= new StringBuilder(text, 0, i, text.Length + 8);
            if (replacement != null)
            {
                escaped.Append(replacement);
            }
            else
            {
                escaped.Append(c);
                if (pair)
                {
                    escaped.Append(text[++i]);
                }
            }
        }

        return escaped?.ToString() ?? text;
    }

    private static string? Replacement(char c)
    {
        if (c == '\\')
        {
            return null;
        }

        if (char.IsSurrogate(c) || (char.IsControl(c) && c > 0xff))
        {
            return "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture);
        }

        return char.IsControl(c) ? "\\x" + ((int)c).ToString("x2", CultureInfo.InvariantCulture) : null;
    }
}
