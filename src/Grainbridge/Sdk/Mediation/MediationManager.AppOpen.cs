namespace Grainbridge;

/// <summary>The app-open format; its set-up, shows and handlers come with the app-open work.</summary>
public partial class MediationManager
{
    public void InitializeAppOpenAds()
    {
    }

    public void ShowAOALoading(string placement)
    {
    }
}
