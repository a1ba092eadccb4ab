using System.Globalization;
using System.Text;

namespace Grainbridge.Engine;

/// <summary>
/// Text from a file or a command line made safe to echo in a one-line message: control characters,
/// lone surrogates and the replacement character left by undecodable bytes become <c>\uXXXX</c>, so a
/// binary or UTF-16 file cannot put raw bytes on the player's terminal.
/// </summary>
public static class PrintableText
{
    public static string Of(string text)
    {
        if (!NeedsEscape(text))
        {
            return text;
        }

        var escaped = new StringBuilder(text.Length + 16);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                escaped.Append(c).Append(text[++i]);
            }
            else if (IsUnprintable(c))
            {
                escaped.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                escaped.Append(c);
            }
        }

        return escaped.ToString();
    }

    /// <summary>True when the text holds NUL or other control characters that plain text never has: a binary or UTF-16 file read as UTF-8.</summary>
    public static bool LooksBinary(string text)
    {
        foreach (char c in text)
        {
            if (c == '\0' || (char.IsControl(c) && c is not '\t' and not '\r' and not '\n' and not '\f'))
            {
                return true;
            }
        }

        return false;
    }

    private static bool NeedsEscape(string text)
    {
        foreach (char c in text)
        {
            if (IsUnprintable(c) || char.IsSurrogate(c))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsUnprintable(char c) => char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD';
}
