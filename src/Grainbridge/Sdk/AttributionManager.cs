namespace Grainbridge;

/// <summary>Where an install-attribution service attaches; it does nothing here.</summary>
public class AttributionManager : Engine.Scenes.Component
{
    public void InitAttribution()
    {
    }
}
