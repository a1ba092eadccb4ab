namespace Grainbridge.Bench;

/// <summary>The scenario names of the figure lines (the search scenarios are named with their boards).</summary>
internal static class Scenarios
{
    public const string SettleSpread = "settle_spread_full";
    public const string SettleFall = "settle_fall_full";
    public const string FrameBoardRest = "frame_board_rest";
    public const string FrameEngineRest = "frame_engine_rest";
    public const string FrameLanding = "frame_landing";
    public const string FrameBridgeRemoval = "frame_bridge_removal";
    public const string FramePlay = "frame_play";
    public const string VerifyRecord = "verify_record";
}
