namespace Grainbridge.Bench;

/// <summary>The scenario names of the figure lines.</summary>
internal static class Scenarios
{
    public const string SearchWorst = "search_worst";
    public const string SearchStripes = "search_stripes";
    public const string SearchSerpentine = "search_serpentine";
    public const string SearchSerpentineFound = "search_serpentine_found";
    public const string SearchChecker = "search_checker";
    public const string SearchCheckerFound = "search_checker_found";
    public const string SearchGiant = "search_giant";
    public const string SearchRandom6 = "search_random6";
    public const string SearchDiagonal = "search_diagonal";
    public const string SettleSpread = "settle_spread_full";
    public const string SettleFall = "settle_fall_full";
    public const string FrameBoardRest = "frame_board_rest";
    public const string FrameEngineRest = "frame_engine_rest";
    public const string FrameLanding = "frame_landing";
}
