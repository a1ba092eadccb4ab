namespace Grainbridge.Records;

/// <summary>
/// Plays a record again on the board alone (no window, drawing, audio or services) and says whether
/// it reaches what it claims. Safe to call from several threads at once.
/// </summary>
public static class RecordVerifier
{
    public static RecordVerdict Verify(GameRecord record)
    {
        if (record.RulesVersion != GameRecord.CurrentRulesVersion)
        {
            return new RecordVerdict(0, false, null, $"other rules: the record was played under rules version {record.RulesVersion}, this game's are version {GameRecord.CurrentRulesVersion}");
        }

        // The replay comes in the next commit; until then nothing is taken on trust.
        return new RecordVerdict(0, false, null, "not verified: the replay is not built yet");
    }
}
