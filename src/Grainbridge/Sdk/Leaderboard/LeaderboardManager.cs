using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Scenes;
using Grainbridge.Ports;
using Grainbridge.Records;

namespace Grainbridge;

/// <summary>
/// Connects the game to the platform leaderboard service: signs the player in once the game has
/// started, posts scores (signing in first when needed) and opens the service's leaderboard screen.
/// One object kept across scene loads; a copy made by a later scene removes itself. It only writes
/// debug lines and never shows anything itself. The sign-in lasts for the run and is never stored.
/// </summary>
public class LeaderboardManager : Component
{
    public const string SignInSucceededLog = "success";
    public const string SignInFailedLog = "not success";
    public const string UploadedLog = "Successfully uploaded";
    public const string SignInForPostFailedLog = "unsuccessful";

    /// <summary>Seconds for which interstitials are held back once the player is back from the leaderboard screen.</summary>
    public const int LeavingHoldBackSeconds = 15;

    public static LeaderboardManager? Ins;

    public bool loginSuccessful;

    /// <summary>The leaderboard a post goes to when the caller names none; set by the scene.</summary>
    public string leaderboardID_default = "";

    private static ILeaderboardService Service => GamePlatform.Leaderboard;

    protected override void Awake()
    {
        if (Ins != null && Ins != this)
        {
            GameObject.Destroy(immediate: true);
            return;
        }

        Ins = this;
        GameObject.MarkKeepAcrossSceneLoads();
    }

    protected override void Start() => AuthenticateUser();

    public void AuthenticateUser()
    {
        Service.SignIn(success =>
        {
            if (success)
            {
                loginSuccessful = true;
                Debug.Log(SignInSucceededLog);
            }
            else
            {
                Debug.Log(SignInFailedLog);
            }
        });
    }

    /// <summary>
    /// Posts a score, with the record of the game that made it: the one given, else the board's record
    /// of the classic game just lost when this score is its (see <see cref="GameRecorder.TakeLostGame"/>).
    /// </summary>
    public void PostValueOnLeaderBoard(int myScore, string? LeaderBoard_ID = null, GameRecord? record = null)
    {
        string target = LeaderBoard_ID ?? leaderboardID_default;
        record ??= PlayerController.Instance?.Recorder.TakeLostGame(myScore, target);
        if (loginSuccessful)
        {
            Service.ReportScore(myScore, target, record, accepted =>
            {
                if (accepted)
                {
                    Debug.Log(UploadedLog);
                }
            });
            return;
        }

        Service.SignIn(success =>
        {
            if (!success)
            {
                Debug.Log(SignInForPostFailedLog);
                return;
            }

            loginSuccessful = true;
            Service.ReportScore(myScore, target, record, _ => { });
        });
    }

    public void ShowLeaderBoard()
    {
        API.AppLeaving = LeavingHoldBackSeconds;
        Service.ShowLeaderboard();
    }
}
