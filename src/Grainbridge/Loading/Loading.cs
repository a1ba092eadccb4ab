using System.Collections;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;
using Grainbridge.Engine.Timing;
using Grainbridge.Scenes;

namespace Grainbridge;

/// <summary>The boot scene's loader: frame rate, first-run defaults, then the game scene after its loading time.</summary>
public class Loading : Component
{
    /// <summary>Set once the first run's defaults are stored.</summary>
    public const string FirstRunDone = "STARTGAME";

    private SceneLoadRequest? async;

    /// <summary>Runs when the boot scene is made, before any frame, so the game scene already reads the defaults.</summary>
    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
        if (Prefs.GetInt(FirstRunDone, 0) != 0)
        {
            return;
        }

        Prefs.SetInt(KeySave.Music, 0);
        Prefs.SetInt(KeySave.Sound, 1);
        Prefs.SetInt(KeySave.Vibrate, 1);
        // Written last: a run interrupted before this point writes the defaults again next time.
        Prefs.SetInt(FirstRunDone, 1);
        Prefs.Save();
    }

    protected override void Start() => StartRoutine(nameof(LoadScene), LoadScene());

    private IEnumerator LoadScene()
    {
        async = Runtime.Scenes.LoadSceneAsync(GameSceneBuilder.BuildIndex);
        yield return new WaitForSeconds(0.5f);
        // A stored time of 0.5 s or less makes this a one-frame wait.
        yield return new WaitForSeconds(Prefs.GetInt("LoadingTime", 2) - 0.5f);
        async.AllowSceneActivation = true;
    }
}
