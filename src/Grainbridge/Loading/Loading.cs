using System.Collections;
using Grainbridge.Engine;

namespace Grainbridge;

/// <summary>The boot scene's loader: frame rate, first-run defaults, then the game scene after its loading time.</summary>
public class Loading : Component
{
    private SceneLoadRequest? async;

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
        if (Prefs.GetInt("STARTGAME", 0) != 0)
        {
            return;
        }

        Prefs.SetInt(KeySave.Music, 0);
        Prefs.SetInt(KeySave.Sound, 1);
        Prefs.SetInt(KeySave.Vibrate, 1);
        Prefs.SetInt("STARTGAME", 1);
    }

    protected override void Start() => StartRoutine(nameof(LoadScene), LoadScene());

    private IEnumerator LoadScene()
    {
        async = Runtime.Scenes.LoadSceneAsync(Scenes.GameSceneBuilder.BuildIndex);
        yield return new WaitForSeconds(0.5f);
        yield return new WaitForSeconds(Prefs.GetInt("LoadingTime", 2) - 0.5f);
        async.AllowSceneActivation = true;
    }
}
