namespace Grainbridge;

/// <summary>The lose panel's word for a classic game that beat the best score, in each language.</summary>
public static class NewBestTexts
{
    public static readonly (string English, string Chinese) NewBest = ("NEW BEST!", "新纪录！");
}
