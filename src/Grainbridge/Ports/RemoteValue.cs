using System.Globalization;

namespace Grainbridge.Ports;

/// <summary>
/// A remote-configuration value held as text, the way a server sends it: a whole number reads as a
/// 64-bit integer, "true"/"false" (or 1/0) as a boolean. A decimal without a fraction is held as a
/// whole number, so a registered 4.0 reads back as 4. A value of no kind (<see cref="Text"/> null)
/// reads as nothing.
/// </summary>
public readonly record struct RemoteValue(string? Text)
{
    public static RemoteValue Of(object value) => new(value switch
    {
        bool b => b ? "true" : "false",
        int i => i.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        float f => IsWhole(f) ? ((long)f).ToString(CultureInfo.InvariantCulture) : f.ToString("R", CultureInfo.InvariantCulture),
        double d => Decimal(d),
        string s => s,
        _ => throw new ArgumentException($"A remote value is a whole number, a boolean, a decimal or a text, not {value.GetType().Name}", nameof(value)),
    });

    /// <summary>The text of a decimal: a whole number when it has no fraction, else its shortest round-trip form.</summary>
    public static string Decimal(double value) =>
        IsWhole(value) ? ((long)value).ToString(CultureInfo.InvariantCulture) : value.ToString("R", CultureInfo.InvariantCulture);

    private static bool IsWhole(double value) => double.IsFinite(value) && Math.Floor(value) == value && Math.Abs(value) < 9.2e18;

    public bool TryGetLong(out long value) =>
        long.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public bool TryGetBoolean(out bool value)
    {
        switch (Text?.Trim().ToLowerInvariant())
        {
            case "true" or "1":
                value = true;
                return true;
            case "false" or "0":
                value = false;
                return true;
            default:
                value = false;
                return false;
        }
    }

    public override string ToString() => Text ?? "(none)";
}
