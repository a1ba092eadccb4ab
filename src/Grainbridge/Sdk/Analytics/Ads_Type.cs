namespace Grainbridge;

/// <summary>The advert format of a paid impression, for revenue reports.</summary>
public enum Ads_Type
{
    Banner = 0,
    Inter = 1,
    Reward = 2,
    MRec = 3,
    AOA = 4,
}
