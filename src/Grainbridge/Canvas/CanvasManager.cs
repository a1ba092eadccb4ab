using Grainbridge.Engine;

namespace Grainbridge;

/// <summary>The game scene's screens: menu, playing screen, head-up display, preview, result panels.</summary>
public class CanvasManager : Component
{
    public static CanvasManager? Instance;
    public static int indexVibrate;

    public GameObject? Menu;
    public GameObject? GamePlay;
    public GameObject? Setting;
    public GameObject? WinManager;
    public GameObject? LoseManager;
    public GameObject? Deco;
    public GameObject? SpriteMatrix;
    public GameObject? PanelTapToPlay;

    protected override void Awake()
    {
        Instance ??= this;
        indexVibrate = Prefs.GetInt(KeySave.Vibrate, 0);
    }

    public void OpenClassic()
    {
        GameManager.IsMoveChallenger = false;
        Menu?.SetActive(false);
        GamePlay?.SetActive(true);
        Deco?.SetActive(true);
        SpriteMatrix?.SetActive(true);
        GameManager.Instance?.LoadLevel();
        PlayerController.Instance?.OnPlay();
        PlayerController.IsPlay = false;
        PanelTapToPlay?.SetActive(true);
    }

    public void BtnTapToPlay()
    {
        PlayerController.IsPlay = true;
        PanelTapToPlay?.SetActive(false);
    }

    public void OnWin() => WinManager?.SetActive(true);

    public void OnLose() => LoseManager?.SetActive(true);

    public void BackMenu()
    {
        Menu?.SetActive(true);
        GamePlay?.SetActive(false);
        Deco?.SetActive(false);
        SpriteMatrix?.SetActive(false);
    }

    public void GetMatrixBlock(Color color)
    {
    }

    public virtual void GetTextLevel()
    {
    }

    public virtual void GetColorImgAndTxt(Color value)
    {
    }

    public virtual void GetTextCountPoints(string value, float valueProcess)
    {
    }

    public virtual void GetTextCountPoints(string value, float valueProcess, int valueHightScore)
    {
    }

    public void CallVibrate()
    {
    }

    public void CallVibrateClearMatrix()
    {
    }
}
