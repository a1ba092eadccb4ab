using Grainbridge.Engine;

namespace Grainbridge.Scenes;

/// <summary>
/// The objects that outlive scene loads: the ad facade (with the analytics controller and the remote
/// settings beside it on a child) and the audio manager. Every scene that may be
/// the first one builds them; a copy made by a later scene removes itself.
/// </summary>
public static class PersistentObjectsBuilder
{
    public static void Build()
    {
        var facade = new GameObject("API");
        var api = facade.AddComponent<API>();
        var analytics = new GameObject("Analytics", facade);
        api.AnalyticsController = analytics.AddComponent<AnalyticsController>();
        analytics.AddComponent<RemoteSettings>();
        var audio = new GameObject("AudioManager");
        var manager = audio.AddComponent<AudioManager>();
        Audio.GameClips.Shared.ApplyTo(manager);
        manager.audioSource = new GameObject("SoundEffects", audio).AddComponent<AudioSource>();
        var music = new GameObject("Music", audio).AddComponent<AudioSource>();
        music.Loop = true;
        manager.MusicMenu = music;
    }
}
