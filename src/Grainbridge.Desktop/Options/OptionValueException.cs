namespace Grainbridge.Desktop.Options;

/// <summary>An option's value cannot be used; the message names the option and says why.</summary>
public sealed class OptionValueException(string message) : Exception(message);
