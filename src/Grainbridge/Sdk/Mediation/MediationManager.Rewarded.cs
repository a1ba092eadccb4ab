namespace Grainbridge;

/// <summary>The rewarded format; its set-up, show and handlers come with the rewarded work.</summary>
public partial class MediationManager
{
    public void InitializeRewardedAds()
    {
    }

    /// <summary>Until the rewarded format is set up no rewarded advert is ever ready, so the callback never runs.</summary>
    public void ShowRewardedAd(Action? rewardedCallback, string placement) => _placementReward = placement;
}
