namespace Grainbridge.Services.Ads;

/// <summary>The format names and the network name the simulated network reports in its ad info.</summary>
public static class AdFormats
{
    public const string NetworkName = "Grainbridge House Ads";
    public const string Banner = "BANNER";
    public const string MRec = "MREC";
    public const string Interstitial = "INTER";
    public const string Rewarded = "REWARDED";
    public const string AppOpen = "APPOPEN";
}
