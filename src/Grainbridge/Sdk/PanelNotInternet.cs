using Grainbridge.Engine;

namespace Grainbridge;

/// <summary>
/// The offline panel: game time stands still from the moment it is up until the player presses OK,
/// whatever the network does meanwhile.
/// </summary>
public class PanelNotInternet : Component
{
    protected override void OnEnable() => Time.TimeScale = 0;

    public void BtnOk()
    {
        Time.TimeScale = 1;
        GameObject.SetActive(false);
    }
}
