using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

namespace Grainbridge;

/// <summary>Decorates the scene's buttons with the press-and-hold growth of <see cref="ButtonScale"/>.</summary>
public static class ButtonEffects
{
    /// <summary>Adds a <see cref="ButtonScale"/> to <paramref name="button"/> unless it has one.</summary>
    public static ButtonScale Attach(GameObject button) =>
        button.GetComponent<ButtonScale>() ?? button.AddComponent<ButtonScale>();

    /// <summary>Attaches to every object under <paramref name="root"/> (itself included) that carries an engine <see cref="Button"/>.</summary>
    public static void AttachToButtons(GameObject root)
    {
        if (root.GetComponent<Button>() != null)
        {
            Attach(root);
        }

        foreach (var child in root.Children)
        {
            AttachToButtons(child);
        }
    }
}
