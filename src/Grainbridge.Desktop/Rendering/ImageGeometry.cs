using System.Numerics;
using Grainbridge.Engine.Interface;
using Raylib_cs;

namespace Grainbridge.Desktop.Rendering;

/// <summary>Where an interface image's fill ends, and which part of its texture it shows.</summary>
public static class ImageGeometry
{
    /// <summary>
    /// The visible part of a window rectangle (y downwards) at a fill amount: horizontal fills grow from
    /// the left edge, vertical ones from the bottom edge.
    /// </summary>
    public static Rectangle FillRect(Rectangle rect, float fillAmount, FillMethod method)
    {
        float fill = Math.Clamp(fillAmount, 0f, 1f);
        return method == FillMethod.Horizontal
            ? new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height)
            : new Rectangle(rect.X, rect.Y + rect.Height * (1 - fill), rect.Width, rect.Height * fill);
    }

    /// <summary>
    /// The source rectangle in texture pixels of an uploaded texture (rows from the top) for a texture
    /// offset and tiling given bottom-up, as the game's texture coordinates are. Repeat wrapping makes
    /// coordinates outside the texture tile it.
    /// </summary>
    public static Rectangle SourceRect(int textureWidth, int textureHeight, Vector2 offset, Vector2 tiling) => new(
        offset.X * textureWidth,
        (1 - offset.Y - tiling.Y) * textureHeight,
        tiling.X * textureWidth,
        tiling.Y * textureHeight);

    /// <summary>
    /// A point-filtered texture's offset moved to the nearest whole texel. Such a texture is pixel art: a
    /// scrolling one (the drifting sand of the backdrops) then moves a whole grain at a time, as the sand
    /// on the board does, and its picture changes a few times a second instead of at every frame, which
    /// is what lets an idle screen go undrawn.
    /// </summary>
    public static Vector2 SnapToTexels(Vector2 offset, int textureWidth, int textureHeight) => new(
        textureWidth > 0 ? MathF.Round(offset.X * textureWidth) / textureWidth : offset.X,
        textureHeight > 0 ? MathF.Round(offset.Y * textureHeight) / textureHeight : offset.Y);

    /// <summary>raylib's roundness (radius over half the shorter side) for a corner radius in pixels.</summary>
    public static float Roundness(Rectangle rect, float radiusPixels)
    {
        float shorter = Math.Min(rect.Width, rect.Height);
        return shorter <= 0 || radiusPixels <= 0 ? 0 : Math.Min(1f, 2 * radiusPixels / shorter);
    }
}
