using Grainbridge.Records;

namespace Grainbridge;

public partial class PlayerController
{
    /// <summary>
    /// Old session recordings were made before classic games had seeds of their own; a boot that
    /// replays one sets this, and every game then draws on from the session's stream as it did then.
    /// </summary>
    public static bool GamesKeepTheSessionStream;

    /// <summary>
    /// A classic game begins: it gets its own seed (the record's when replaying one, else the next
    /// derived from the session's) and is written down from here. A game of the other mode is not.
    /// </summary>
    private void BeginRecord()
    {
        if (GameManager.IsMoveChallenger)
        {
            Recorder.Stop();
            return;
        }

        var random = Runtime.Random;
        int seed = Feed?.Seed ?? GameSeeds.Next(random.StartSeed);
        if (!GamesKeepTheSessionStream)
        {
            random.Reseed(seed);
        }

        Recorder.Begin(seed, [new(KeySave.Toturial, IsToturial ? 0 : 1)], new BoardTouch(touchStartPos.X, touchStartPos.Y, isOneTouch, isBlockDown), SandsManager.CountMergeVertical);
    }
}
