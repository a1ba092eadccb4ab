using Grainbridge.Engine;

namespace Grainbridge;

/// <summary>The rules of both modes: classic score and best, challenge stages, level counter.</summary>
public class GameManager : Component
{
    public static GameManager? Instance;
    public static int IndexLevel;
    public static bool IsMoveChallenger;
    public static int TotalCheckPoint;
    public static int HightScore;

    public DataChallenger dataChallenger = new();
    public TyleDataChallenger? tyleDataChallenger;
    public int totalLevel;
    public int IndexLevelHere;
    public int[] totalPoints = Array.Empty<int>();
    public int indexCheckPoint;
    public Color[] colorBlock = Array.Empty<Color>();
    public List<TypeColor> typeColor = new();
    public int IndexClearLineInModeClassic;

    protected override void Awake()
    {
        Instance ??= this;
    }

    public void LoadLevel()
    {
        AudioManager.Instance?.RandomMusic();
        TotalCheckPoint = 0;
    }

    public bool CheckPoint(int value)
    {
        TotalCheckPoint += value;
        return false;
    }

    public bool CheckPoint(int value, int indexColorCheckClear) => false;

    public void GetLevel()
    {
        IndexLevel++;
        Prefs.SetInt(KeySave.IndexLevel, IndexLevel);
    }

    public void GetColorBlock(Color[] value) => colorBlock = value;
}
