using Grainbridge.Engine;

namespace Grainbridge.Scenes;

/// <summary>
/// The objects that outlive scene loads: the ad facade, the audio manager and the leaderboard
/// manager. Every scene that may be the first one builds them; a copy made by a later scene removes
/// itself.
/// </summary>
public static class PersistentObjectsBuilder
{
    /// <summary>The leaderboard of classic scores: the identifier the leaderboard service knows it by.</summary>
    public const string ClassicLeaderboardId = "grainbridge.classic";

    public static void Build()
    {
        new GameObject("API").AddComponent<API>();
        var audio = new GameObject("AudioManager");
        var manager = audio.AddComponent<AudioManager>();
        Audio.GameClips.Shared.ApplyTo(manager);
        manager.audioSource = new GameObject("SoundEffects", audio).AddComponent<AudioSource>();
        var music = new GameObject("Music", audio).AddComponent<AudioSource>();
        music.Loop = true;
        manager.MusicMenu = music;
        new GameObject("LeaderboardManager").AddComponent<LeaderboardManager>().leaderboardID_default = ClassicLeaderboardId;
    }
}
