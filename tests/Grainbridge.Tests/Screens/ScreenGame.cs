using Grainbridge.Engine.Audio;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Screens;

/// <summary>Boots the game scene for the screen tests, on the first launch or on a later one that opens on the menu.</summary>
internal static class ScreenGame
{
    public static TestGame FirstLaunch(Func<ServiceContext, PlatformServices>? services = null)
    {
        var game = TestGame.Boot(services: services);
        game.Step();
        return game;
    }

    /// <summary>A later launch: the stored values are written first, then the game starts afresh on them.</summary>
    public static TestGame LaterLaunch(Func<ServiceContext, PlatformServices>? services = null, params (string Key, int Value)[] stored)
    {
        var first = TestGame.Boot(services: services);
        Prefs.SetInt(KeySave.OpenModeClassic, 1);
        foreach (var (key, value) in stored)
        {
            Prefs.SetInt(key, value);
        }

        var game = first.Restart();
        game.Step();
        return game;
    }

    public static T Get<T>(this TestGame game, string objectName) where T : Component =>
        game.Object(objectName).GetComponent<T>() ?? throw new InvalidOperationException($"{objectName} has no {typeof(T).Name}");

    public static bool Shown(this TestGame game, string objectName) => game.Object(objectName).ActiveInHierarchy;

    public static void Tap(this TestGame game, string objectName) => game.Host.Tap(game.Object(objectName));

    public static void Press(this TestGame game, Key key)
    {
        game.Host.Press(key);
        game.Step();
    }

    /// <summary>Drops every block fast until the board overflows and the lose panel shows; false if it never does.</summary>
    public static bool DropUntilLost(this TestGame game) => game.Host.StepUntil(() =>
    {
        if (PlayerController.IsPlay)
        {
            game.Host.Press(Key.Down);
        }

        return game.Shown("LoseManager");
    }, maxFrames: 20_000);

    /// <summary>Every one-shot of a clip on the effects player, with the volume it was played at.</summary>
    public static float[] OneShots(this TestGame game, string clip) =>
        game.Audio.Events.Where(e => e.Kind == AudioEventKind.PlayOneShot && e.Clip == clip).Select(e => e.Volume).ToArray();
}
