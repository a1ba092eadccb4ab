/*
 * Turns the engine's interface tree into DrawList commands; nothing reaches the screen here, since
 * a DrawListPlayer plays the list later. Record walks the canvases and DrawNode recurses, handing
 * each image and text to DrawImage or DrawText, which map its world rectangle to window pixels and
 * append calls. Append order is paint order, so a parent lies under its children. Only the text
 * layouts are kept between frames.
 */
using System.Runtime.CompilerServices;
using Grainbridge.Engine;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Raylib_cs;
using Image = Grainbridge.Engine.Interface.Image;

namespace Grainbridge.Desktop.Rendering;

/// <summary>
/// Records the interface's drawing: every enabled canvas in sorting order, each tree depth-first with
/// later siblings on top, skipping inactive objects. Group transparency multiplies down the tree; a
/// pressed button is drawn darker and a selected one with a highlight outline.
/// </summary>
public sealed class CanvasDrawer(TextureCache textures, GameFont font, TextDrawer text)
{
    private const float PressedBrightness = 0.75f;
    private const float SelectedOutlineUnits = 3f;
    private static readonly Raylib_cs.Color SelectedOutline = new(255, 255, 255, 230);

    /// <summary>
    /// Keyed by the Text object itself and held weakly, so a layout is reused from frame to frame
    /// and can be collected along with its label.
    /// </summary>
    private readonly ConditionalWeakTable<Text, TextLayout> _layouts = new();

    public void Record(EngineRuntime runtime, DrawList list)
    {
        var canvases = runtime.Events.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                // Each canvas starts at full alpha, so a group above a nested canvas does not fade
                // it.
                DrawNode(list, canvas.GameObject, runtime.Screen, 1f, isRoot: true);
            }
        }
    }

    private void DrawNode(DrawList list, GameObject node, ScreenInfo screen, float alpha, bool isRoot)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        var components = node.Components;
        Button? button = null;
        // A first pass over the components settles alpha and button before anything is drawn, so
        // their order on the object does not matter.
        for (int c = 0; c < components.Count; c++)
        {
            switch (components[c])
            {
                // Leaving here skips the children too; otherwise they would be drawn twice. A
                // disabled nested canvas does not match, and its objects are drawn with the
                // parent's.
                case Canvas { Enabled: true } when !isRoot:
                    return; // drawn in its own sorting order
                case CanvasGroup { Enabled: true } group:
                    // Alpha is passed by value, so siblings are unaffected: a group of 0.5 inside
                    // one of 0.5 gives its subtree 0.25.
                    alpha *= Math.Clamp(group.Alpha, 0f, 1f);
                    break;
                case Button { Enabled: true } b:
                    button = b;
                    break;
            }
        }

        // Factors are at most 1, so nothing below could become visible again.
        if (alpha <= 0f)
        {
            return;
        }

        for (int c = 0; c < components.Count; c++)
        {
            switch (components[c])
            {
                case Image { Enabled: true } image:
                    DrawImage(list, image, screen, alpha, button);
                    break;
                case Text { Enabled: true } label:
                    DrawText(list, label, screen, alpha);
                    break;
            }
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawNode(list, children[i], screen, alpha, isRoot: false);
        }
    }

    private void DrawImage(DrawList list, Image image, ScreenInfo screen, float alpha, Button? button)
    {
        var rect = LayoutMapping.ToWindow(image.GameObject.WorldRect, screen);
        if (rect.Width <= 0 || rect.Height <= 0 || image.FillAmount <= 0)
        {
            return;
        }

        // Only images on the button's own object darken; texts and children keep their colours.
        float brightness = button is { IsPressed: true } ? PressedBrightness : 1f;
        var color = ColorConversion.ToRaylib(image.Color, alpha, brightness);
        float roundness = ImageGeometry.Roundness(rect, image.CornerRadius * screen.Scale);
        bool clipped = image.FillAmount < 1f;
        if (clipped)
        {
            // The image is still drawn at its full rectangle and the clip cuts it, so corners and
            // texture are not squeezed. The clip grows outwards to whole pixels, as the player
            // casts it to int: 10.4 to 30.7 becomes 10 to 31.
            var visible = ImageGeometry.FillRect(rect, image.FillAmount, image.FillMethod);
            float x = MathF.Floor(visible.X);
            float y = MathF.Floor(visible.Y);
            list.ClipBegin(new Rectangle(x, y, MathF.Ceiling(visible.X + visible.Width) - x, MathF.Ceiling(visible.Y + visible.Height) - y));
        }

        if (color.A > 0)
        {
            if (image.Sprite is { } sprite)
            {
                // The result is dropped because the list stores the engine's texture, which the
                // player looks up again when it draws.
                textures.Get(sprite.Texture);
                var texture = sprite.Texture;
                var offset = texture.Filter == FilterMode.Point ? ImageGeometry.SnapToTexels(image.TextureOffset, texture.Width, texture.Height) : image.TextureOffset;
                list.Texture(texture, ImageGeometry.SourceRect(texture.Width, texture.Height, offset, image.TextureTiling), rect, color);
            }
            else if (roundness > 0)
            {
                list.RoundedRectangle(rect, roundness, color);
            }
            else
            {
                list.Rectangle(rect, color);
            }
        }

        if (image.OutlineWidth > 0 && image.OutlineColor.a > 0)
        {
            list.RoundedOutline(rect, roundness, image.OutlineWidth * screen.Scale, ColorConversion.ToRaylib(image.OutlineColor, alpha));
        }

        if (button is { IsSelected: true })
        {
            list.RoundedOutline(rect, roundness, SelectedOutlineUnits * screen.Scale, SelectedOutline);
        }

        if (clipped)
        {
            list.ClipEnd();
        }
    }

    /// <summary>
    /// Scales by the widest line and never enlarges: size 40 with a 200-pixel line in a 150-pixel
    /// box gives 30. A box without width keeps the size.
    /// </summary>
    private float FittedSize(TextLayout layout, float size, float width)
    {
        float widest = 0;
        for (int i = 0; i < layout.LineCount; i++)
        {
            widest = MathF.Max(widest, layout.LineWidth(i, size, font));
        }

        return widest > width && width > 0 ? size * width / widest : size;
    }

    private void DrawText(DrawList list, Text label, ScreenInfo screen, float alpha)
    {
        var o = label.GameObject;
        float size = label.FontSize * screen.Scale * o.WorldScale.Y;
        var color = ColorConversion.ToRaylib(label.Color, alpha);
        if (size <= 0.5f || color.A == 0 || label.Value.Length == 0)
        {
            return;
        }

        var layout = _layouts.GetValue(label, static _ => new TextLayout());
        // Must precede FittedSize and the recording, which both read the layout's lines.
        layout.Update(label.Value, font);
        var box = LayoutMapping.ToWindow(o.WorldRect, screen);
        if (label.ShrinkToFit)
        {
            size = FittedSize(layout, size, box.Width);
        }

        text.Record(list, layout, box, size, label.Align, color);
    }
}
