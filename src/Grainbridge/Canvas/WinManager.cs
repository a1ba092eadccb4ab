namespace Grainbridge;

/// <summary>The win panel: its advert at once, its fanfare and buttons after the reveal delay.</summary>
public class WinManager : ResultPanel
{
    public const string MRecPlacement = "Win";

    protected override void OnEnable()
    {
        StartRoutine(nameof(timeShow), timeShow());
        API.ShowMRecAds(MRecPlacement);
    }

    protected override void OnDisable() => API.HideMRecAds();

    protected override void OnReveal() => AudioManager.Instance?.OnClip(AudioManager.Instance.SoundWin);
}
