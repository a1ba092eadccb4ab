using Grainbridge.Engine;

namespace Grainbridge;

/// <summary>The board's controller: grid, colour buffer, falling block, sand store, frame loop and game lifecycle.</summary>
public partial class PlayerController : Component
{
    public static PlayerController? Instance;
    public static bool IsPlay;
    public static bool IsPause;
    public static int[,]? MatrixColorPixel;

    /// <summary>The palette, set up in the scene.</summary>
    public Color[] colorPixel = Array.Empty<Color>();

    public bool IsColorClear;
    public SpriteRenderer? spriteRender;
    public GameObject? Toturial;
    public GameObject[] GroupButton = Array.Empty<GameObject>();

    protected override void Awake()
    {
        Instance ??= this;
    }

    protected override void Start()
    {
        if (Prefs.GetInt(KeySave.OpenModeClassic, 0) == 0)
        {
            CanvasManager.Instance?.OpenClassic();
        }
    }

    public void OnPlay()
    {
        IsPause = false;
        IsPlay = true;
        OnReset();
    }

    public void OnReset()
    {
        IsPlay = true;
    }

    public void StopPlay()
    {
        IsPlay = false;
    }

    public void ClearMatrixPixels()
    {
    }

    public void RandomListColor(List<TypeColor> value)
    {
    }

    public void GetColorInModeClassic()
    {
    }

    public void BtnGetArrowLeftAndRight(int value)
    {
    }

    public void BtnExitArrowLeftAndRight()
    {
    }

    public void BtnArrowDown()
    {
    }

    public void BtnExitArrowDown()
    {
    }

    public void BtnRotateBlock()
    {
    }

    public void ShowBanner()
    {
    }
}
