using System.Numerics;
using Grainbridge.Engine.Interface;
using Grainbridge.Ports;

namespace Grainbridge.Services.Ads;

/// <summary>
/// Where a banner or medium rectangle sits: named positions inside the safe area (the letterboxed
/// layout, in density-independent pixels from its top-left corner), and the conversion of such a
/// rectangle into the layout units of the interface nodes.
/// </summary>
public static class AdViewGeometry
{
    /// <summary>The top-left corner of a view of <paramref name="size"/> at a named position of a safe area of <paramref name="area"/>.</summary>
    public static Vector2 TopLeft(AdViewPosition position, Vector2 size, Vector2 area)
    {
        var free = area - size;
        float x = position switch
        {
            AdViewPosition.TopLeft or AdViewPosition.CenterLeft or AdViewPosition.BottomLeft => 0,
            AdViewPosition.TopRight or AdViewPosition.CenterRight or AdViewPosition.BottomRight => free.X,
            _ => free.X / 2,
        };
        float y = position switch
        {
            AdViewPosition.TopLeft or AdViewPosition.TopCenter or AdViewPosition.TopRight => 0,
            AdViewPosition.BottomLeft or AdViewPosition.BottomCenter or AdViewPosition.BottomRight => free.Y,
            _ => free.Y / 2,
        };
        return new Vector2(x, y);
    }

    /// <summary>The safe area's size in density-independent pixels.</summary>
    public static Vector2 SafeAreaInDp(ScreenInfo screen, float density) => screen.SafeAreaSize / density;

    /// <summary>A rectangle in density-independent pixels from the safe area's top-left, in layout units.</summary>
    public static LayoutRect ToLayout(ScreenInfo screen, float density, Vector2 topLeftDp, Vector2 sizeDp)
    {
        float unitsPerDp = density / screen.Scale;
        return new LayoutRect(topLeftDp.X * unitsPerDp, topLeftDp.Y * unitsPerDp, sizeDp.X * unitsPerDp, sizeDp.Y * unitsPerDp);
    }
}
