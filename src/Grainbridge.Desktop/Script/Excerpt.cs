namespace Grainbridge.Desktop.Script;

/// <summary>A piece of a file quoted in a message: its start only, so one bad line of megabytes is not echoed whole.</summary>
public static class Excerpt
{
    private const int MaxChars = 40;

    public static string Of(string text) => text.Length <= MaxChars ? text : string.Concat(text.AsSpan(0, MaxChars), "…");
}
