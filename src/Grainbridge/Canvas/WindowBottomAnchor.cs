using System.Numerics;
using Grainbridge.Engine;

namespace Grainbridge;

/// <summary>
/// Keeps an interface object a fixed number of layout units above the window's bottom edge. Adverts at
/// the bottom are placed from the window's edge, not the layout's, so what belongs to them follows it
/// when the window is taller than the layout. The parent must cover the whole layout.
/// </summary>
public class WindowBottomAnchor : Component
{
    /// <summary>Layout units from the window's bottom edge to the object's centre.</summary>
    public float Distance;

    protected override void OnEnable() => Place();

    protected override void Update() => Place();

    private void Place()
    {
        var screen = Runtime.Screen;
        float windowBottom = (screen.Height - screen.Offset.Y) / screen.Scale;
        var at = GameObject.LocalPosition;
        GameObject.LocalPosition = new Vector2(at.X, windowBottom - Distance - ScreenInfo.ReferenceSize.Y / 2);
    }
}
