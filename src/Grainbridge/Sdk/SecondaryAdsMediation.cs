namespace Grainbridge;

/// <summary>The second network's mediation start-up point; empty.</summary>
public class SecondaryAdsMediation : Engine.Scenes.Component
{
    public void InitSecondaryAds()
    {
    }
}
