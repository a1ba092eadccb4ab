using Grainbridge.Engine.Scenes;

namespace Grainbridge.Services.Ads;

/// <summary>Places an advert view again every frame it is shown.</summary>
public sealed class AdViewPlacement : Component
{
    public Action? Place;

    protected override void Update() => Place?.Invoke();
}
