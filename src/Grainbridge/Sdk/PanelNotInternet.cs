using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>The offline panel: game time stands still while it is up, until the player presses OK.</summary>
public class PanelNotInternet : Component
{
    protected override void OnEnable() => Time.TimeScale = 0f;

    public void BtnOk()
    {
        Time.TimeScale = 1f;
        GameObject.SetActive(false);
    }
}
