using System.Numerics;
using Grainbridge.Engine.Interface;

namespace Grainbridge.Engine.Scenes;

/// <summary>
/// A named node of a scene: own and inherited active state, components, children, and a rectangle
/// in the portrait reference layout (centre and size, y downwards). A root's position is absolute in
/// the layout; a child's is an offset from its parent's centre, scaled by the parent.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private readonly List<GameObject> _children = new();
    private bool _activeSelf = true;

    public GameObject(string name, GameObject? parent = null)
    {
        Name = name;
        Runtime = EngineRuntime.Current;
        Scene = Runtime.Scenes.SceneUnderConstruction ?? Runtime.Scenes.ActiveScene;
        Runtime.Register(this);
        if (parent != null)
        {
            SetParent(parent);
        }
    }

    public string Name { get; set; }

    public EngineRuntime Runtime { get; }

    public Scene? Scene { get; internal set; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Centre relative to the parent's centre (or the layout's origin for a root), in layout units.</summary>
    public Vector2 LocalPosition { get; set; }

    /// <summary>Width and height in layout units before scaling.</summary>
    public Vector2 Size { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Rotation angles in degrees about the local x, y and z axes; the host draws the z turn.</summary>
    public Vector3 LocalEulerAngles { get; set; }

    /// <summary>The z turn of this object plus every ancestor's, in degrees.</summary>
    public float WorldRotationZ => LocalEulerAngles.Z + (Parent?.WorldRotationZ ?? 0f);

    /// <summary>Kept when another scene is loaded.</summary>
    public bool KeepAcrossSceneLoads { get; private set; }

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (Parent == null || Parent.ActiveInHierarchy);

    public void MarkKeepAcrossSceneLoads()
    {
        var root = this;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        root.KeepAcrossSceneLoads = true;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive && !Runtime.Scenes.IsConstructing)
        {
            PropagateActivation(isActive);
        }
    }

    public void SetParent(GameObject? parent)
    {
        if (parent == Parent)
        {
            return;
        }

        bool wasActive = ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (parent != null)
        {
            Scene = parent.Scene;
        }

        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive && !Runtime.Scenes.IsConstructing)
        {
            PropagateActivation(isActive);
        }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        Runtime.RegisterComponent(component);
        if (ActiveInHierarchy && !Runtime.Scenes.IsConstructing)
        {
            component.Activate();
        }

        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public GameObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }

            var deeper = child.FindChild(name);
            if (deeper != null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>Destroys the object at the end of the frame, or at once when asked.</summary>
    public void Destroy(bool immediate = false)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (immediate)
        {
            DestroyNow();
        }
        else
        {
            Runtime.QueueDestroy(this);
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        foreach (var child in _children.ToArray())
        {
            child.DestroyNow();
        }

        if (ActiveInHierarchy)
        {
            PropagateActivation(false);
        }

        IsDestroyed = true;
        foreach (var c in _components)
        {
            c.DestroyComponent();
        }

        Parent?._children.Remove(this);
        Parent = null;
        Runtime.Unregister(this);
    }

    /// <summary>The uniform scale of this object times every ancestor's.</summary>
    public Vector2 WorldScale
    {
        get
        {
            var s = new Vector2(LocalScale.X, LocalScale.Y);
            return Parent == null ? s : s * Parent.WorldScale;
        }
    }

    public Vector2 WorldCenter
    {
        get
        {
            if (Parent == null)
            {
                return LocalPosition;
            }

            return Parent.WorldCenter + LocalPosition * Parent.WorldScale;
        }
    }

    /// <summary>The rectangle in layout units: top-left corner and size, scale applied.</summary>
    public LayoutRect WorldRect
    {
        get
        {
            var size = Size * WorldScale;
            var centre = WorldCenter;
            return new LayoutRect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
        }
    }

    private void PropagateActivation(bool active)
    {
        if (active)
        {
            foreach (var c in _components.ToArray())
            {
                c.Activate();
            }

            foreach (var child in _children.ToArray())
            {
                if (child._activeSelf)
                {
                    child.PropagateActivation(true);
                }
            }
        }
        else
        {
            foreach (var child in _children.ToArray())
            {
                if (child._activeSelf)
                {
                    child.PropagateActivation(false);
                }
            }

            foreach (var c in _components.ToArray())
            {
                c.Deactivate();
            }
        }
    }

    public override string ToString() => Name;
}
