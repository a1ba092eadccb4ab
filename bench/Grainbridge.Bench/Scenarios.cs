namespace Grainbridge.Bench;

/// <summary>The scenario names of the figure lines.</summary>
internal static class Scenarios
{
    public const string SearchWorst = "search_worst";
    public const string SearchWorstLiteral = "search_worst_literal";
    public const string SettleSpread = "settle_spread_full";
    public const string SettleFall = "settle_fall_full";
    public const string FrameBoard = "frame_board_busy";
    public const string FrameEngine = "frame_engine_busy";
}
