using System.Globalization;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;

namespace Grainbridge;

/// <summary>The lose panel: the mode's content, then after the reveal delay its buttons and its advert.</summary>
public class LoseManager : ResultPanel
{
    public const string MRecPlacement = "LoseManager";

    public GameObject? PanelChallenger;
    public GameObject? PanelClassic;
    public Text? TxtScore;
    public Text? TxtHiScore;

    /// <summary>Shown when the game beat the best score it began with.</summary>
    public GameObject? NewBest;

    protected override void OnEnable()
    {
        StartRoutine(nameof(timeShow), timeShow());
        bool challenge = GameManager.IsMoveChallenger;
        PanelChallenger?.SetActive(challenge);
        PanelClassic?.SetActive(!challenge);
        if (challenge)
        {
            return;
        }

        NewBest?.SetActive(GameManager.TotalCheckPoint > GameManager.BestBeforeGame);

        if (TxtScore != null)
        {
            TxtScore.Value = GameManager.TotalCheckPoint.ToString(CultureInfo.InvariantCulture);
        }

        if (TxtHiScore != null)
        {
            TxtHiScore.Value = Prefs.GetInt(KeySave.MaxPoints, 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnDisable() => API.HideMRecAds();

    protected override void AfterReveal() => API.ShowMRecAds(MRecPlacement);
}
