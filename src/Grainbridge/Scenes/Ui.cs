using System.Numerics;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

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

    /// <summary>An offset from a full-screen parent's centre for a point given in layout units from the top-left.</summary>
    public static Vector2 At(float x, float y) => new Vector2(x, y) - ScreenInfo.ReferenceSize / 2;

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

    /// <summary>A rounded card with a thin lighter edge.</summary>
    public static Image Card(GameObject parent, string name, Vector2 center, Vector2 size, float cornerRadius = 22)
    {
        var card = Panel(parent, name, center, size, Palette.Card, cornerRadius: cornerRadius);
        card.OutlineColor = Palette.CardEdge;
        card.OutlineWidth = 2;
        return card;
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

    /// <summary>A label that shows <paramref name="text"/> of the language in force, and follows a change of language.</summary>
    public static Text Label(GameObject parent, string name, Vector2 center, Vector2 size, Func<TextSet, string> text, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var label = Label(parent, name, center, size, "", fontSize, color, align);
        TranslatedText.Bind(label, text);
        return label;
    }

    /// <summary>An image showing a sprite, tinted; it never takes pointer hits.</summary>
    public static Image Picture(GameObject parent, string name, Vector2 center, Vector2 size, Sprite sprite, Color tint)
    {
        var image = Panel(parent, name, center, size, tint);
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A rounded button with a caption in the language in force; returns its <see cref="Engine.Interface.Button"/>.</summary>
    public static Button Button(GameObject parent, string name, Vector2 center, Vector2 size, Func<TextSet, string> caption, Color fill, Color textColor, float fontSize = 30)
    {
        var button = Button(parent, name, center, size, "", fill, textColor);
        Label(button.GameObject, name + "Caption", Vector2.Zero, size, caption, fontSize, textColor);
        return button;
    }

    /// <summary>A rounded button with a caption and a soft top highlight; returns its <see cref="Engine.Interface.Button"/>.</summary>
    public static Button Button(GameObject parent, string name, Vector2 center, Vector2 size, string caption, Color fill, Color textColor, float fontSize = 30)
    {
        float radius = MathF.Min(size.X, size.Y) * 0.28f;
        var face = Panel(parent, name, center, size, fill, blocksPointer: true, cornerRadius: radius);
        var shine = new Vector2(size.X - 14, size.Y * 0.36f);
        Panel(face.GameObject, name + "Shine", new Vector2(0, -size.Y / 2 + 7 + shine.Y / 2), shine, Palette.Highlight, cornerRadius: MathF.Min(radius, shine.Y / 2));
        if (caption.Length > 0)
        {
            Label(face.GameObject, name + "Caption", Vector2.Zero, size, caption, fontSize, textColor);
        }

        return face.GameObject.AddComponent<Button>();
    }

    /// <summary>A button showing only an icon.</summary>
    public static Button IconButton(GameObject parent, string name, Vector2 center, Vector2 size, Sprite icon, Color fill, Color iconColor, float iconShare = 0.6f)
    {
        var button = Button(parent, name, center, size, "", fill, iconColor);
        float iconSize = MathF.Min(size.X, size.Y) * iconShare;
        Picture(button.GameObject, name + "Icon", Vector2.Zero, new Vector2(iconSize), icon, iconColor);
        return button;
    }

    /// <summary>A button showing an icon with a caption in the language in force to its right, the two centred together.</summary>
    public static Button IconButton(GameObject parent, string name, Vector2 center, Vector2 size, Sprite icon, Color fill, Color iconColor, Func<TextSet, string> caption, float fontSize = 28, float iconShare = 0.6f)
    {
        var button = Button(parent, name, center, size, "", fill, iconColor);
        float iconSize = MathF.Min(size.X, size.Y) * iconShare;
        var picture = Picture(button.GameObject, name + "Icon", Vector2.Zero, new Vector2(iconSize), icon, iconColor).GameObject;
        var label = Label(button.GameObject, name + "Caption", Vector2.Zero, new Vector2(0, size.Y), "", fontSize, iconColor);
        TranslatedText.Bind(label, caption, text =>
        {
            // Icon and caption centred together as one line.
            float captionWidth = CaptionWidth(text, fontSize);
            float gap = fontSize * 0.4f;
            float left = -(iconSize + gap + captionWidth) / 2;
            picture.LocalPosition = new Vector2(left + iconSize / 2, 0);
            label.GameObject.LocalPosition = new Vector2(left + iconSize + gap + captionWidth / 2, 0);
            label.GameObject.Size = new Vector2(captionWidth + 8, size.Y);
        });
        return button;
    }

    /// <summary>
    /// About how wide a caption is drawn: a Latin capital or digit is some two thirds of the size wide,
    /// any other Latin sign a little over half, a Chinese character or a full-width sign the whole size.
    /// </summary>
    public static float CaptionWidth(string caption, float fontSize) =>
        caption.Sum(c => c >= '\u2E80' ? 1f : char.IsUpper(c) || char.IsDigit(c) ? 0.66f : 0.56f) * fontSize;

    /// <summary>A frame of four bars just outside a rectangle, so nothing of it covers what it frames.</summary>
    public static GameObject Frame(GameObject parent, string name, Vector2 center, Vector2 size, float thickness, Color color)
    {
        var frame = Group(parent, name, center, size + new Vector2(2 * thickness));
        float hx = size.X / 2 + thickness / 2;
        float hy = size.Y / 2 + thickness / 2;
        Panel(frame, name + "Top", new Vector2(0, -hy), new Vector2(size.X + 2 * thickness, thickness), color);
        Panel(frame, name + "Bottom", new Vector2(0, hy), new Vector2(size.X + 2 * thickness, thickness), color);
        Panel(frame, name + "Left", new Vector2(-hx, 0), new Vector2(thickness, size.Y), color);
        Panel(frame, name + "Right", new Vector2(hx, 0), new Vector2(thickness, size.Y), color);
        return frame;
    }
}
