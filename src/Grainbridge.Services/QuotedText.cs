using System.Globalization;
using System.Text;

namespace Grainbridge.Services;

/// <summary>A text in double quotes for a listing line: \" \\ and control characters escaped, so a line never breaks or blurs.</summary>
public static class QuotedText
{
    public static string Of(string text) => Append(new StringBuilder(text.Length + 2), text).ToString();

    /// <summary>The start of a damaged stored value, quoted, so a report line stays short however long the value.</summary>
    public static string Excerpt(string text) => Of(text.Length <= 40 ? text : text[..40] + "...");

    public static StringBuilder Append(StringBuilder line, string text)
    {
        line.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"':
                    line.Append("\\\"");
                    break;
                case '\\':
                    line.Append("\\\\");
                    break;
                default:
                    if (char.IsControl(c))
                    {
                        line.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        line.Append(c);
                    }

                    break;
            }
        }

        return line.Append('"');
    }
}
