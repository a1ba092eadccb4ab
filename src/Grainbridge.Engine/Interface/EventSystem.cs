using System.Numerics;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Engine.Interface;

/// <summary>
/// Hit-tests the pointer against the interface (canvases in sorting order, later siblings on top) and
/// delivers press, release, click, enter and exit to the handlers of the object under it.
/// </summary>
public sealed class EventSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<GameObject> _hovered = new();
    private readonly List<GameObject> _hoverScratch = new();
    private GameObject? _pressed;

    internal EventSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Enabled canvases, lowest sorting order first (the drawing order), kept in order when an order changes.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Is the pointer over any interface element that takes pointer hits?</summary>
    public bool IsPointerOverUi() => _runtime.Input.PointerPresent && Raycast(_runtime.Input.PointerLayoutPosition) != null;

    /// <summary>The topmost object that takes pointer hits at a layout position, or null.</summary>
    public GameObject? Raycast(Vector2 layoutPoint) => Raycast(layoutPoint, onlyPlatform: false);

    private GameObject? Raycast(Vector2 layoutPoint, bool onlyPlatform)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var root = _canvases[i].GameObject;
            if ((onlyPlatform && !_runtime.Platform.Owns(root)) || root.GetComponent<GraphicRaycaster>() is { Enabled: false })
            {
                continue;
            }

            var hit = RaycastTree(root, layoutPoint);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        int at = _canvases.Count;
        while (at > 0 && _canvases[at - 1].SortingOrder > canvas.SortingOrder)
        {
            at--;
        }

        _canvases.Insert(at, canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Moves an enabled canvas to the place of its new sorting order, last among equals.</summary>
    internal void Resort(Canvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
            AddCanvas(canvas);
        }
    }

    /// <summary>Delivers this frame's pointer events; while the game is covered only the platform's canvases take them.</summary>
    internal void ProcessPointer(bool onlyPlatform = false)
    {
        var input = _runtime.Input;
        GameObject? hit = input.PointerPresent ? Raycast(input.PointerLayoutPosition, onlyPlatform) : null;
        UpdateHover(hit);

        if (input.PointerWentDown)
        {
            _pressed = FindHandlerObject<IPointerDownHandler>(hit) ?? FindHandlerObject<IPointerClickHandler>(hit);
            if (_pressed != null)
            {
                Send<IPointerDownHandler>(_pressed, static h => h.OnPointerDown());
            }
        }
        else if (input.PointerWentUp && _pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            Send<IPointerUpHandler>(pressed, static h => h.OnPointerUp());
            if (IsSelfOrAncestor(pressed, hit))
            {
                Send<IPointerClickHandler>(pressed, static h => h.OnPointerClick());
            }
        }
    }

    private static bool IsSelfOrAncestor(GameObject candidate, GameObject? of)
    {
        for (var o = of; o != null; o = o.Parent)
        {
            if (o == candidate)
            {
                return true;
            }
        }

        return false;
    }

    private static GameObject? FindHandlerObject<T>(GameObject? from) where T : class
    {
        for (var o = from; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is T && c.IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }

        return null;
    }

    private static void Send<T>(GameObject target, Action<T> call) where T : class
    {
        if (target.IsDestroyed)
        {
            return;
        }

        foreach (var c in target.Components.ToArray())
        {
            if (c is T handler && c.IsActiveAndEnabled)
            {
                call(handler);
            }
        }
    }

    private void UpdateHover(GameObject? hit)
    {
        _hoverScratch.Clear();
        for (var o = hit; o != null; o = o.Parent)
        {
            _hoverScratch.Add(o);
        }

        for (int i = _hovered.Count - 1; i >= 0; i--)
        {
            var o = _hovered[i];
            if (!_hoverScratch.Contains(o))
            {
                _hovered.RemoveAt(i);
                Send<IPointerExitHandler>(o, static h => h.OnPointerExit());
            }
        }

        for (int i = _hoverScratch.Count - 1; i >= 0; i--)
        {
            var o = _hoverScratch[i];
            if (!_hovered.Contains(o))
            {
                _hovered.Add(o);
                Send<IPointerEnterHandler>(o, static h => h.OnPointerEnter());
            }
        }
    }

    private static GameObject? RaycastTree(GameObject node, Vector2 p)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        var group = node.GetComponent<CanvasGroup>();
        if (group != null && !group.BlocksRaycasts)
        {
            return null;
        }

        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(children[i], p);
            if (hit != null)
            {
                return hit;
            }
        }

        // Indexed, not foreach: the hit test runs every frame and must not allocate an enumerator per node.
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && node.WorldRect.Contains(p))
            {
                return node;
            }
        }

        return null;
    }
}
