using Grainbridge.Engine.Scenes;

namespace Grainbridge.Engine.Interface;

/// <summary>
/// An interface button: press, release and click handlers, a pressed look for the host to draw, and a
/// keyboard path (<see cref="Submit"/>) that behaves like a press and release on the button.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly List<Action> _onPress = new();
    private readonly List<Action> _onRelease = new();
    private readonly List<Action> _onClick = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Held down by the pointer right now (drawn darker by the host).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Chosen by keyboard or gamepad navigation (drawn highlighted by the host).</summary>
    public bool IsSelected { get; set; }

    public Button OnPress(Action handler)
    {
        _onPress.Add(handler);
        return this;
    }

    public Button OnRelease(Action handler)
    {
        _onRelease.Add(handler);
        return this;
    }

    public Button OnClick(Action handler)
    {
        _onClick.Add(handler);
        return this;
    }

    public void OnPointerDown()
    {
        if (!IsInteractable())
        {
            return;
        }

        IsPressed = true;
        Run(_onPress);
    }

    public void OnPointerUp()
    {
        if (!IsPressed)
        {
            return;
        }

        IsPressed = false;
        Run(_onRelease);
    }

    public void OnPointerClick()
    {
        if (IsInteractable())
        {
            Run(_onClick);
        }
    }

    /// <summary>The keyboard's Enter or a gamepad's A on a selected button: press, release, click.</summary>
    public void Submit()
    {
        if (!IsInteractable())
        {
            return;
        }

        foreach (var h in GameObject.Components)
        {
            (h as IPointerDownHandler)?.OnPointerDown();
        }

        foreach (var h in GameObject.Components)
        {
            (h as IPointerUpHandler)?.OnPointerUp();
        }

        foreach (var h in GameObject.Components)
        {
            (h as IPointerClickHandler)?.OnPointerClick();
        }
    }

    protected override void OnDisable()
    {
        IsPressed = false;
    }

    private bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        for (var o = GameObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<CanvasGroup>() is { Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    private static void Run(List<Action> handlers)
    {
        foreach (var h in handlers.ToArray())
        {
            h();
        }
    }
}
