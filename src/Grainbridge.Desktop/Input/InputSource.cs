namespace Grainbridge.Desktop.Input;

/// <summary>Where a key press comes from; a key stays held while any source holds it.</summary>
[Flags]
public enum InputSource : byte
{
    Keyboard = 1,
    Gamepad = 2,
    Script = 4,
}
