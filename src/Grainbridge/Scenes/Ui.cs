using System.Numerics;
using Grainbridge.Engine;

namespace Grainbridge.Scenes;

/// <summary>Small helpers that make interface objects for the scene builders.</summary>
public static class Ui
{
    public static GameObject Canvas(string name, int sortingOrder)
    {
        var o = new GameObject(name)
        {
            LocalPosition = ScreenInfo.ReferenceSize / 2,
            Size = ScreenInfo.ReferenceSize,
        };
        o.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return o;
    }

    /// <summary>An empty grouping node covering its parent.</summary>
    public static GameObject Group(GameObject parent, string name, Vector2? center = null, Vector2? size = null) =>
        new(name, parent) { LocalPosition = center ?? Vector2.Zero, Size = size ?? parent.Size };

    /// <summary>A coloured rectangle; <paramref name="blocksPointer"/> decides whether it takes pointer hits.</summary>
    public static Image Panel(GameObject parent, string name, Vector2 center, Vector2 size, Color color, bool blocksPointer = false, float cornerRadius = 0)
    {
        var o = new GameObject(name, parent) { LocalPosition = center, Size = size };
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocksPointer;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Text Label(GameObject parent, string name, Vector2 center, Vector2 size, string text, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var o = new GameObject(name, parent) { LocalPosition = center, Size = size };
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Align = align;
        return t;
    }

    /// <summary>A rounded button with a caption; returns its <see cref="Engine.Button"/>.</summary>
    public static Button Button(GameObject parent, string name, Vector2 center, Vector2 size, string caption, Color fill, Color textColor, float fontSize = 30)
    {
        var image = Panel(parent, name, center, size, fill, blocksPointer: true, cornerRadius: Math.Min(size.X, size.Y) * 0.25f);
        if (caption.Length > 0)
        {
            Label(image.GameObject, name + "Caption", Vector2.Zero, size, caption, fontSize, textColor);
        }

        return image.GameObject.AddComponent<Button>();
    }
}
