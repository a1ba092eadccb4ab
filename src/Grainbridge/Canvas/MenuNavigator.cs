using System.Numerics;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

namespace Grainbridge;

/// <summary>
/// Keyboard and gamepad for the screens, panels and adverts of the <see cref="ScreenStack"/>: only the
/// topmost open layer hears them. Arrows move the selection among its visible buttons (by position),
/// Tab steps through them in reading order, Enter or Space presses the selected one, Escape presses
/// its back or close control once that is shown. A layer that is not modal (the collapsible
/// rectangle) takes Escape only and lets the other keys through to the layer beneath. With no layer
/// open the board has the keys to itself; Escape then pauses a running game through the settings
/// button. After a pointer press the selection moves to the button the first Enter or Space then
/// presses, as a dialog's default button does: the layer's main button, or on a layer without one (the
/// menu) the button the pointer last went down on (or the one selected before a click on no button).
/// </summary>
public sealed class MenuNavigator : Component
{
    // Buttons whose centres lie within this many units vertically count as one row of reading order.
    private const float RowTolerance = 12f;

    private readonly List<Button> _buttons = new();
    private ScreenLayer? _layer;

    /// <summary>The stack whose topmost open layer is navigated.</summary>
    public ScreenStack? Stack;

    private bool _mainPending;

    // On the layer now open: the button the pointer last went down on, or the selection it hid.
    private Button? _pointed;

    public Button? Selected { get; private set; }

    protected override void Update()
    {
        var input = Runtime.Input;
        var (layer, passive) = Stack?.TakesTheKeys() ?? default;
        if (layer != _layer || input.PointerWentDown)
        {
            // A new layer starts on its main button, if it has one; a press moves the selection to the
            // button Enter then presses (below). A press on no button keeps the focus where it was, as on any desktop.
            _pointed = layer == _layer && input.PointerWentDown ? ButtonAt(input.PointerLayoutPosition) ?? Selected ?? _pointed : null;
            Select(null);
            _mainPending = layer != _layer;
            _layer = layer;
        }

        if (input.GetKeyDown(Key.Escape) && passive != null && IsShown(passive.Back))
        {
            passive.Back!.Submit();
            return;
        }

        if (layer == null)
        {
            if (input.GetKeyDown(Key.Escape) && IsGameRunningOnScreen())
            {
                CanvasManager.Instance?.BtnSetting();
            }

            return;
        }

        CollectButtons(layer.Screen);
        if (Selected != null && !_buttons.Contains(Selected))
        {
            Select(null);
        }

        // A result panel's buttons appear after its reveal delay: the main one is selected when it does.
        if (_mainPending && layer.Main is { } main && _buttons.Contains(main))
        {
            Select(main);
            _mainPending = false;
        }

        // After a click the button the next Enter presses is shown, so the key never acts on a button that does not look chosen.
        if (Selected == null && DefaultButton(layer) is { } target)
        {
            Select(target);
        }

        if (input.GetKeyDown(Key.Escape))
        {
            if (IsShown(layer.Back))
            {
                layer.Back!.Submit();
            }
        }
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            Confirm();
        }
        else if (input.GetKeyDown(Key.Tab))
        {
            int at = Selected == null ? -1 : _buttons.IndexOf(Selected);
            Select(_buttons.Count == 0 ? null : _buttons[(at + 1) % _buttons.Count]);
        }
        else if (ArrowDirection(input) is Vector2 direction)
        {
            Select(Selected == null ? DefaultButton(layer) ?? _buttons.FirstOrDefault() : Nearest(Selected, direction) ?? Selected);
        }
    }

    protected override void OnDisable() => Select(null);

    /// <summary>
    /// Presses the selected button, or with none selected the screen's default one (shown selected, in
    /// case the press leaves the screen open); a screen with one button (the tap-to-play overlay) needs
    /// no selection first; elsewhere the first press only shows where the selection starts.
    /// </summary>
    private void Confirm()
    {
        var target = Selected ?? DefaultButton(_layer!) ?? (_buttons.Count == 1 ? _buttons[0] : null);
        if (target == null)
        {
            Select(_buttons.FirstOrDefault());
            return;
        }

        Select(target);
        target.Submit();
    }

    /// <summary>Once the pointer has been used here: the main button if shown, else the one last pointed at.</summary>
    private Button? DefaultButton(ScreenLayer layer)
    {
        if (_mainPending)
        {
            return null;
        }

        var main = layer.Main;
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

    private static bool IsShown(Button? button) => button is { IsActiveAndEnabled: true, Interactable: true };

    private static bool IsGameRunningOnScreen() =>
        PlayerController.IsPlay && !PlayerController.IsPause && CanvasManager.Instance?.GamePlay is { ActiveInHierarchy: true };

    private void CollectButtons(GameObject? screen)
    {
        _buttons.Clear();
        if (screen == null)
        {
            return;
        }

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

    /// <summary>
    /// The button nearest ahead in a direction, sideways distance counting triple, among those that lie
    /// more ahead than aside: Left never jumps to a row far below, and takes a button of its own row
    /// before a nearer one a row lower.
    /// </summary>
    private Button? Nearest(Button from, Vector2 direction)
    {
        var origin = from.GameObject.WorldRect.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _buttons)
        {
            var offset = b.GameObject.WorldRect.Center - origin;
            float along = Vector2.Dot(offset, direction);
            float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            if (b == from || along <= 1f || across > along)
            {
                continue;
            }

            float score = along * along + 9f * across * across;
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
