using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Scenes;

/// <summary>
/// The game scene's <see cref="ScreenStack"/>: every modal thing a player meets over the board, topmost
/// first, in the order their canvases are drawn, with the controls the keys press on each (the rule they
/// follow and the canvas orders: docs/architecture.md).
/// </summary>
public sealed partial class GameSceneBuilder
{
    private (Button SettingsClose, Button NextLevel, Button PlayAgain) _panelButtons;
    private GameObject? _collapPanel;
    private GameObject? _breakAdPopup;

    private void BuildScreenStack()
    {
        var stack = new GameObject("ScreenStack").AddComponent<ScreenStack>();
        stack.Board = _board;
        stack.LayerSource = Layers;
        new GameObject("MenuNavigator").AddComponent<MenuNavigator>().Stack = stack;
    }

    private IEnumerable<ScreenLayer> Layers()
    {
        // The ad layer's objects outlive the scene: they belong to the facade and the overlay.
        var api = API.Instance;
        var mediation = api?.MediationManager;
        if (LoadingTransition.Instance?.loadingAds is { } overlay)
        {
            yield return new ScreenLayer("transition overlay", overlay) { HoldsBoard = true };
        }

        if (mediation != null)
        {
            // The expanded view is the ad network's own; it answers Escape itself.
            yield return new ScreenLayer("expanded banner", null, () => mediation.BannerExpanded) { HoldsBoard = true };
        }

        if (api?.ConnectedToInternet is { } offline)
        {
            var ok = offline.FindChild("BtnOk")?.GetComponent<Button>();
            yield return new ScreenLayer("no-internet panel", offline) { Main = ok, Back = ok, HoldsBoard = true };
        }

        if (_breakAdPopup != null)
        {
            // Its countdown then the advert: no key cuts it short.
            yield return new ScreenLayer("break-ad popup", _breakAdPopup) { HoldsBoard = true };
        }

        if (mediation?.Inter_Fake_MREC is { } fake)
        {
            yield return new ScreenLayer("fake interstitial", fake) { Back = mediation.Btn_Inter_Fake_MREC?.GetComponent<Button>(), HoldsBoard = true };
        }

        if (_collapPanel != null)
        {
            // It stands in for the banner: the board is held only while its rectangle covers the board or a control.
            yield return new ScreenLayer("collapsible rectangle", _collapPanel) { Back = _collapPanel.FindChild("BtnCloseCollapMRec")?.GetComponent<Button>(), Modal = false };
        }

        yield return ControlsLayer();
        yield return new ScreenLayer("settings", _canvas.Setting) { Main = _panelButtons.SettingsClose, Back = _panelButtons.SettingsClose, HoldsBoard = true };
        yield return new ScreenLayer("win panel", _canvas.WinManager) { Main = _panelButtons.NextLevel };
        yield return new ScreenLayer("lose panel", _canvas.LoseManager) { Main = _panelButtons.PlayAgain };
        // Before the first tap Escape opens the settings, as during play.
        yield return new ScreenLayer("tap to play", _canvas.PanelTapToPlay) { Back = _canvas.GamePlay!.FindChild("BtnSetting")?.GetComponent<Button>() };
        yield return new ScreenLayer("menu", _canvas.Menu);
    }
}
