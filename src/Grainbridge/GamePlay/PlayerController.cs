using System.Numerics;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>
/// The board's controller: it owns the grid, the colour buffer and board texture, the falling block
/// and the sand store, runs every frame of play and sets up and ends each game. The other parts of
/// this class hold the block, the frame loop, the clearing, the input and the control hint.
/// </summary>
public partial class PlayerController : Component
{
    public static PlayerController? Instance;

    /// <summary>Play is running (shared with the screens).</summary>
    public static bool IsPlay;

    /// <summary>At normal speed the block steps on every SpeedDownBlock-th frame.</summary>
    public int SpeedDownBlock = 4;

    public int MatrixRows;
    public int MatrixCols;

    /// <summary>Empty cells are transparent instead of opaque black.</summary>
    public bool IsColorClear;

    public Color colorBG;
    public Texture2D? sandTexture;

    /// <summary>The colour buffer: cell (x, y) is element x + 80·y, from the bottom-left corner.</summary>
    public Color[] sandPixelsColor = Array.Empty<Color>();

    public SpriteRenderer? spriteRender;

    /// <summary>The grid, indexed [x, y]; its cells are made at every game reset.</summary>
    public SandPixel[,] sandPixels = new SandPixel[0, 0];

    public Bolbs bolbs = new() { Alive = false };
    public SandsManager sandsManager = new();

    /// <summary>The palette, set up in the scene.</summary>
    public Color[] colorPixel = Array.Empty<Color>();

    public TypeColor[] typeColorsBase = Array.Empty<TypeColor>();
    public TypeColor[] typeColors = Array.Empty<TypeColor>();

    /// <summary>A colour bridge was found and flashes: the board is frozen.</summary>
    public bool IsFullSandVertical;

    public int[,] matrix = new int[0, 0];
    public int CheckFullRow;
    public List<(int x, int y)> connectSandPixels = new(KeySave.MatrixRows * KeySave.MatrixCols);
    public TypeMatrixBlock typeMatrixBlock = new();

    /// <summary>The grain-shading pattern of the current game.</summary>
    public static int[,]? MatrixColorPixel;

    public Vector3 touchStartPos;
    public bool isOneTouch;
    public bool isBlockDown;
    public int speed = 1;
    public int deltaXcontroll;
    public int indexColorCheckClear;

    /// <summary>Play is paused (shared with the screens).</summary>
    public static bool IsPause;

    public Animator? AnimCam;
    public GameObject? Toturial;
    public bool IsToturial;
    public int indexToturial;
    public GameObject[] GroupButton = Array.Empty<GameObject>();
    public List<SandPixel> TrailSandPixels = new();
    public int CountSpeed;

    protected override void Awake()
    {
        Time.TargetFrameRate = 120;
        Instance ??= this;
        sandsManager = new SandsManager();
        IsFullSandVertical = false;
        MatrixRows = KeySave.MatrixRows;
        MatrixCols = KeySave.MatrixCols;
        typeMatrixBlock = new TypeMatrixBlock();
        IsPlay = false;
        IsPause = false;
        AnimCam = Runtime.FindObject("Main Camera")?.GetComponent<Animator>();
        IsToturial = Prefs.GetInt(KeySave.Toturial, 0) == 0;
        indexToturial = -1;
    }

    // A later copy of the scene must find the claim free again, not held by a destroyed object.
    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnEnable()
    {
        colorBG = IsColorClear ? new Color(0, 0, 0, 0) : new Color(0, 0, 0, 1);
        sandsManager.Init(KeySave.MatrixRows, KeySave.MatrixCols, colorPixel.Length);
    }

    protected override void Start()
    {
        TrailSandPixels = new List<SandPixel>();
        if (GameManager.Instance != null)
        {
            GameManager.Instance.colorBlock = colorPixel;
        }

        typeColorsBase = new TypeColor[colorPixel.Length];
        for (int k = 0; k < colorPixel.Length; k++)
        {
            typeColorsBase[k] = new TypeColor(colorPixel[k], k);
        }

        SandLook.Use(ColourModes.Stored(), colorPixel);

        InitializeBoard();
        if (Prefs.GetInt(KeySave.OpenModeClassic, 0) == 0)
        {
            CanvasManager.Instance?.OpenClassic();
        }
    }

    protected override void Update()
    {
        if (IsPlay && !IsPause)
        {
            Recorder.BeginFrame();
            UpdateBoard();
            Recorder.EndFrame();
        }
    }

    public void InitializeBoard()
    {
        matrix = new int[MatrixRows, MatrixCols];
        sandPixels = new SandPixel[MatrixRows, MatrixCols];
        sandTexture = new Texture2D(MatrixRows, MatrixCols, FilterMode.Point) { Wrap = WrapMode.Clamp };
        sandPixelsColor = new Color[MatrixRows * MatrixCols];
        ResetGridState();
        MatrixColorPixel = KeySave.GetColorMatrix();
        ShowBoard();
    }

    public void OnPlay()
    {
        IsPause = false;
        IsPlay = true;
        OnReset();
    }

    /// <summary>
    /// Sets up a new game and starts play. A clear-out of the previous game carries on against the
    /// emptied store and ends by itself; a bridge flash of the previous game is stopped, since its
    /// removal and score belong to the game that found it.
    /// </summary>
    public void OnReset()
    {
        StopRoutine(nameof(timeMixColorFullPixel));
        BeginRecord();
        indexToturial = -1;
        SpeedDownBlock = 2;
        if (!GameManager.IsMoveChallenger)
        {
            typeColors = new TypeColor[Math.Min(3, typeColorsBase.Length)];
            Array.Copy(typeColorsBase, typeColors, typeColors.Length);
        }

        IsPlay = true;
        MatrixColorPixel = KeySave.GetColorMatrix();
        IsFullSandVertical = false;
        sandsManager.Init(KeySave.MatrixRows, KeySave.MatrixCols, colorPixel.Length);
        sandPixelsColor = new Color[MatrixRows * MatrixCols];
        ResetGridState();
        // Cells are made column by column, the order in which the sand store's columns walk them.
        for (int x = 0; x < MatrixRows; x++)
        {
            for (int y = 0; y < MatrixCols; y++)
            {
                var cell = new SandPixel();
                cell.GetValues(x, y, colorBG, -1);
                sandPixels[x, y] = cell;
                sandPixelsColor[x + MatrixRows * y] = colorBG;
            }
        }

        GetMatrixBlockNext();
        CreateBolbs();
        DrawBlock();
        ShowBoard();
    }

    /// <summary>Ends a won game: the falling block joins the sand, the board clears out and the win panel opens.</summary>
    public void StopPlay()
    {
        IsPlay = false;
        if (bolbs.Alive)
        {
            // The grains now belong to the store alone, as after a landing, so the clear-out takes them.
            sandsManager.GetSandPixel(bolbs.sandPixels);
            bolbs.Alive = false;
        }

        ClearMatrixPixels();
        CanvasManager.Instance?.OnWin();
    }

    private void CopyDirtyRows(Color[] pixels)
    {
        int width = MatrixRows;
        int rows = Math.Min(MatrixCols, pixels.Length / Math.Max(1, width));
        int y = 0;
        while (y < rows)
        {
            if (!_dirtyRows.Has(y))
            {
                y++;
                continue;
            }

            int first = y;
            while (y < rows && _dirtyRows.Has(y))
            {
                y++;
            }

            ShowRows(pixels, first, y);
        }

        _dirtyRows = default;
    }

    public void ShowBanner()
    {
    }

    /// <summary>
    /// The colour buffer into the board texture, as the colour mode shows it, and a sprite over the
    /// whole texture to the display object. Only the rows written since the last showing are copied
    /// (all of a new buffer), and the texture is applied only when a row changed: the texture ends the
    /// same as after a whole copy.
    /// </summary>
    internal void ShowBoard()
    {
        if (sandTexture == null)
        {
            return;
        }

        if (!ReferenceEquals(_shownBuffer, sandPixelsColor) || !ReferenceEquals(_shownTexture, sandTexture))
        {
            if (SandLook.ChangesColours)
            {
                ShowRows(sandTexture.Pixels, 0, Math.Min(MatrixCols, sandTexture.Pixels.Length / Math.Max(1, MatrixRows)));
            }
            else
            {
                sandTexture.SetPixels(sandPixelsColor);
            }

            _shownBuffer = sandPixelsColor;
            _shownTexture = sandTexture;
            _dirtyRows = default;
            sandTexture.Apply();
        }
        else if (!_dirtyRows.IsEmpty)
        {
            CopyDirtyRows(sandTexture.Pixels);
            sandTexture.Apply();
        }

        if (spriteRender != null)
        {
            spriteRender.Sprite = Sprite.Create(sandTexture);
        }
    }
}
