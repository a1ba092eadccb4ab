using System.Numerics;
using Grainbridge.Engine;

namespace Grainbridge;

/// <summary>
/// Keyboard and gamepad for the menus and panels: arrows move the selection among the visible buttons
/// of the topmost open screen (by position), Tab steps through them in reading order, Enter or Space
/// presses the selected one, Escape closes the settings panel. With no such screen open the board has
/// the keys to itself; Escape then pauses a running game through the settings button, and it opens
/// the settings over the tap-to-play overlay too. A pointer press hides the selection; the first
/// Enter or Space after it acts at once, as a dialog's default button does: on the panel's main
/// button, or on a screen without one (the menu) on the button the pointer last went down on (or
/// the selection the click hid).
/// </summary>
public sealed class MenuNavigator : Component
{
    // Buttons whose centres lie within this many units vertically count as one row of reading order.
    private const float RowTolerance = 12f;

    private readonly List<Button> _buttons = new();
    private GameObject? _screen;

    /// <summary>The screens it serves, topmost first; the first one open is navigated.</summary>
    public GameObject[] Screens = Array.Empty<GameObject>();

    /// <summary>The settings panel, which Escape closes.</summary>
    public SettingManager? Settings;

    /// <summary>Each panel's main button, selected as soon as it shows, so that the first Enter presses it.</summary>
    public (GameObject Screen, Button Button)[] MainButtons = Array.Empty<(GameObject, Button)>();

    private bool _mainPending;

    // On the screen now open: the button the pointer last went down on, or the selection it hid.
    private Button? _pointed;

    public Button? Selected { get; private set; }

    protected override void Update()
    {
        var input = Runtime.Input;
        var screen = TopmostOpenScreen();
        if (screen != _screen || input.PointerWentDown)
        {
            // A new screen starts on its main button, if it has one; the pointer hides the keyboard's selection.
            // A press on no button keeps the focus where it was, as on any desktop.
            _pointed = screen == _screen && input.PointerWentDown ? ButtonAt(input.PointerLayoutPosition) ?? Selected ?? _pointed : null;
            Select(null);
            _mainPending = screen != _screen;
            _screen = screen;
        }

        if (screen == null)
        {
            if (input.GetKeyDown(Key.Escape) && IsGameRunningOnScreen())
            {
                CanvasManager.Instance?.BtnSetting();
            }

            return;
        }

        CollectButtons(screen);
        if (Selected != null && !_buttons.Contains(Selected))
        {
            Select(null);
        }

        // A result panel's buttons appear after its reveal delay: the main one is selected when it does.
        if (_mainPending && MainButtonOf(screen) is { } main && _buttons.Contains(main))
        {
            Select(main);
            _mainPending = false;
        }

        if (input.GetKeyDown(Key.Escape))
        {
            if (Settings != null && screen == Settings.GameObject)
            {
                Settings.BtnClose();
            }
            else if (screen == CanvasManager.Instance?.PanelTapToPlay)
            {
                // Before the first tap, as during play: the settings, with the board still frozen.
                CanvasManager.Instance.BtnSetting();
            }
        }
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            Confirm(screen);
        }
        else if (input.GetKeyDown(Key.Tab))
        {
            int at = Selected == null ? -1 : _buttons.IndexOf(Selected);
            Select(_buttons.Count == 0 ? null : _buttons[(at + 1) % _buttons.Count]);
        }
        else if (ArrowDirection(input) is Vector2 direction)
        {
            Select(Selected == null ? DefaultButton(screen) ?? _buttons.FirstOrDefault() : Nearest(Selected, direction) ?? Selected);
        }
    }

    protected override void OnDisable() => Select(null);

    /// <summary>
    /// Presses the selected button, or with none selected the screen's default one (shown selected, in
    /// case the press leaves the screen open); a screen with one button (the tap-to-play overlay) needs
    /// no selection first; elsewhere the first press only shows where the selection starts.
    /// </summary>
    private void Confirm(GameObject screen)
    {
        var target = Selected ?? DefaultButton(screen) ?? (_buttons.Count == 1 ? _buttons[0] : null);
        if (target == null)
        {
            Select(_buttons.FirstOrDefault());
            return;
        }

        Select(target);
        target.Submit();
    }

    /// <summary>Once the pointer has been used here: the main button if shown, else the one last pointed at.</summary>
    private Button? DefaultButton(GameObject screen)
    {
        if (_mainPending)
        {
            return null;
        }

        var main = MainButtonOf(screen);
        if (main != null && _buttons.Contains(main))
        {
            return main;
        }

        return _pointed != null && _buttons.Contains(_pointed) ? _pointed : null;
    }

    private Button? ButtonAt(Vector2 layoutPoint)
    {
        for (var o = Runtime.Events.Raycast(layoutPoint); o != null; o = o.Parent)
        {
            if (o.GetComponent<Button>() is { } button)
            {
                return button;
            }
        }

        return null;
    }

    private Button? MainButtonOf(GameObject screen)
    {
        foreach (var (s, button) in MainButtons)
        {
            if (s == screen)
            {
                return button;
            }
        }

        return null;
    }

    private GameObject? TopmostOpenScreen()
    {
        foreach (var s in Screens)
        {
            if (s.ActiveInHierarchy)
            {
                return s;
            }
        }

        return null;
    }

    private static bool IsGameRunningOnScreen() =>
        PlayerController.IsPlay && !PlayerController.IsPause && CanvasManager.Instance?.GamePlay is { ActiveInHierarchy: true };

    private void CollectButtons(GameObject screen)
    {
        _buttons.Clear();
        AddButtons(screen);
        _buttons.Sort(static (a, b) =>
        {
            var ca = a.GameObject.WorldRect.Center;
            var cb = b.GameObject.WorldRect.Center;
            return MathF.Abs(ca.Y - cb.Y) > RowTolerance ? ca.Y.CompareTo(cb.Y) : ca.X.CompareTo(cb.X);
        });
    }

    private void AddButtons(GameObject node)
    {
        if (!node.ActiveInHierarchy || node.GetComponent<CanvasGroup>() is { Interactable: false })
        {
            return;
        }

        if (node.GetComponent<Button>() is { Interactable: true } button && button.IsActiveAndEnabled)
        {
            _buttons.Add(button);
        }

        foreach (var child in node.Children)
        {
            AddButtons(child);
        }
    }

    /// <summary>The button nearest ahead in a direction, preferring ones in line with the current one.</summary>
    private Button? Nearest(Button from, Vector2 direction)
    {
        var origin = from.GameObject.WorldRect.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _buttons)
        {
            var offset = b.GameObject.WorldRect.Center - origin;
            float along = Vector2.Dot(offset, direction);
            if (b == from || along <= 1f)
            {
                continue;
            }

            float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        return best;
    }

    private static Vector2? ArrowDirection(InputState input)
    {
        if (input.GetKeyDown(Key.Up))
        {
            return new Vector2(0, -1);
        }

        if (input.GetKeyDown(Key.Down))
        {
            return new Vector2(0, 1);
        }

        if (input.GetKeyDown(Key.Left))
        {
            return new Vector2(-1, 0);
        }

        if (input.GetKeyDown(Key.Right))
        {
            return new Vector2(1, 0);
        }

        return null;
    }

    private void Select(Button? button)
    {
        if (Selected != null)
        {
            Selected.IsSelected = false;
        }

        Selected = button;
        if (button != null)
        {
            button.IsSelected = true;
        }
    }
}
