using Grainbridge.Engine.Graphics;

namespace Grainbridge.Ports;

/// <summary>Banner units: view units with a background colour, extra parameters, a width and expand/collapse notifications.</summary>
public interface IBannerAdUnits : IAdViewUnits
{
    /// <summary>The banner opened its expanded view (the player tapped it).</summary>
    event Action<string, AdInfo>? Expanded;

    /// <summary>The expanded view closed again.</summary>
    event Action<string, AdInfo>? Collapsed;

    void SetBackgroundColor(string adUnitId, Color color);

    void SetExtraParameter(string adUnitId, string key, string value);

    /// <summary>Sets the width in density-independent pixels.</summary>
    void SetWidth(string adUnitId, float width);

    /// <summary>The view's layout rectangle in density-independent pixels: x, y, width, height.</summary>
    AdViewLayout GetLayout(string adUnitId);
}

/// <summary>A view's rectangle in density-independent pixels from the safe area's top-left corner.</summary>
public readonly record struct AdViewLayout(float X, float Y, float Width, float Height);
