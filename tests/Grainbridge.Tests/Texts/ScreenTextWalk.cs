using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Scenes;
using Grainbridge.Services.Leaderboard;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Texts;

/// <summary>
/// A text as one screen shows it: where, how large, what it says; for a button's caption, the
/// button's rectangle and that of the icon beside the caption, if any.
/// </summary>
internal sealed record ShownText(string Key, string Value, LayoutRect Rect, float FontSize, LayoutRect? Button = null, LayoutRect? Icon = null);

/// <summary>
/// Boots the game in one language and goes through its screens the way a player meets them, taking
/// every text component of every screen at each step, shown or built hidden: the boot scene, the game
/// scene with its menu, playing screen, panels and the ad layer's panels, a challenge's head-up
/// texts, the break popup's countdown and the leaderboard with and without scores.
/// </summary>
internal static class ScreenTextWalk
{
    public static IReadOnlyDictionary<string, ShownText> Walk(GameLanguage? language)
    {
        var request = language is GameLanguage l ? new LanguageRequest(l, GameLanguage.English) : null;
        using var game = TestGame.Boot(startScene: BootSceneBuilder.BuildIndex, language: request);
        var texts = new Dictionary<string, ShownText>();
        game.Step();
        Take(game, "boot", texts);

        game.Host.StepUntil(() => CanvasManager.Instance?.PanelTapToPlay is { ActiveInHierarchy: true }, maxFrames: 2000);
        Take(game, "classic", texts);

        GameManager.IsMoveChallenger = true;
        GameManager.Instance!.LoadLevel();
        Take(game, "challenge", texts);

        game.Object("Popup_BreakAd").SetActive(true);
        game.Step();
        Take(game, "break", texts);
        game.Object("Popup_BreakAd").SetActive(false);

        var board = new LeaderboardScreen(game.Runtime.Platform);
        var day = new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);
        board.Open("grainbridge.classic", [new(1, "Ada", 12_400, day), new(2, "Grace", 800, day), new(9, "Me", 80, day)], "Me");
        Take(game, "scores", texts);
        board.Close();
        board.Open("grainbridge.classic", [], "Me");
        Take(game, "no scores", texts);
        board.Close();
        return texts;
    }

    private static void Take(TestGame game, string moment, Dictionary<string, ShownText> texts)
    {
        foreach (var o in game.Runtime.Objects.Where(o => !o.IsDestroyed))
        {
            if (o.GetComponent<Text>() is not { } label)
            {
                continue;
            }

            string key = $"{moment}: {PathOf(o)}";
            for (int n = 2; texts.ContainsKey(key); n++)
            {
                key = $"{moment}: {PathOf(o)} #{n}";
            }

            var button = o.Parent is { } parent && parent.GetComponent<Button>() != null ? parent : null;
            var icon = button?.FindChild(button.Name + "Icon");
            texts[key] = new ShownText(key, label.Value, o.WorldRect, label.FontSize * o.WorldScale.Y, button?.WorldRect, icon?.WorldRect);
        }
    }

    private static string PathOf(GameObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;
}
