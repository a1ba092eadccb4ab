using Grainbridge.Engine.Audio;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Scenes;

/// <summary>
/// The objects that outlive scene loads: the ad facade with its children (analytics, mediation,
/// consent, attribution and the ad layer's panels), the transition overlay, the audio manager and the
/// leaderboard manager. Every scene that may be the first one builds them; a facade made by a later
/// scene removes itself with its children, the leaderboard manager's copy removes itself, and the
/// overlay is built only while none exists.
/// </summary>
public sealed class PersistentObjectsBuilder(AdSceneSettings adSettings)
{
    /// <summary>The leaderboard of classic scores: the identifier the leaderboard service knows it by.</summary>
    public const string ClassicLeaderboardId = "grainbridge.classic";

    public AdSceneSettings AdSettings { get; } = adSettings;

    public void Build()
    {
        BuildFacade();
        if (LoadingTransition.Instance == null)
        {
            AdLayerBuilder.BuildTransitionOverlay(AdSettings);
        }

        var audio = new GameObject("AudioManager");
        var manager = audio.AddComponent<AudioManager>();
        Audio.GameClips.Shared.ApplyTo(manager);
        manager.audioSource = new GameObject("SoundEffects", audio).AddComponent<AudioSource>();
        var music = new GameObject("Music", audio).AddComponent<AudioSource>();
        music.Loop = true;
        manager.MusicMenu = music;
        new GameObject("LeaderboardManager").AddComponent<LeaderboardManager>().leaderboardID_default = ClassicLeaderboardId;
    }

    private void BuildFacade()
    {
        var root = new GameObject("API");
        var api = root.AddComponent<API>();
        AdSettings.ApplyTo(api);

        var analyticsObject = new GameObject("Analytics", root);
        api.AnalyticsController = analyticsObject.AddComponent<AnalyticsController>();
        analyticsObject.AddComponent<RemoteSettings>();

        var mediation = new GameObject("MediationManager", root).AddComponent<MediationManager>();
        AdSettings.ApplyTo(mediation);
        new GameObject("ConsentManager", root).AddComponent<ConsentManager>();
        api.AttributionManager = new GameObject("AttributionManager", root).AddComponent<AttributionManager>();

        AdLayerBuilder.BuildPanels(root, api, mediation);
    }
}
