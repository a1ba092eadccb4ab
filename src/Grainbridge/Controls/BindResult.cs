namespace Grainbridge.Controls;

public enum BindResult
{
    /// <summary>The action now has the key or button.</summary>
    Bound,

    /// <summary>The key or button was another action's: the two actions traded.</summary>
    Swapped,

    /// <summary>The key or button is kept for the menus; nothing changed.</summary>
    Refused,

    /// <summary>The wait for a key was given up; nothing changed.</summary>
    Cancelled,
}

/// <summary>What choosing a key or button did, with the word the controls screen shows for it.</summary>
public readonly record struct BindOutcome(BindResult Result, string Word);
