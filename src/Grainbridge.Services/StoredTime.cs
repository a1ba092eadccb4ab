using System.Globalization;

namespace Grainbridge.Services;

/// <summary>Reading back a moment the game stored as ISO-8601 UTC text, where the row may have been damaged since.</summary>
internal static class StoredTime
{
    public static bool TryParse(string text, out DateTime utc) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);

    /// <summary>The moment, or a <see cref="FormatException"/> naming the value and showing its start ("its time set "soon" is not a time").</summary>
    public static DateTime Parse(string text, string what) =>
        TryParse(text, out var utc) ? utc : throw new FormatException($"its {what} {QuotedText.Excerpt(text)} is not a time");
}
