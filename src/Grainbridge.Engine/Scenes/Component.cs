using System.Collections;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Timing;

namespace Grainbridge.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in this order over its life:
/// <see cref="Awake"/> when first active, <see cref="OnEnable"/>, <see cref="Start"/> before its first
/// frame, <see cref="Update"/> every frame, <see cref="OnDisable"/> and <see cref="OnDestroy"/>;
/// focus and pause notifications come from the host.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _enableCalled;
    private Func<bool>? _holdWhile;

    public GameObject GameObject { get; private set; } = null!;

    internal bool Started { get; set; }

    internal long CreationOrder { get; set; }

    internal bool IsDestroyed { get; private set; }

    /// <summary>Held when the frame began (see <see cref="HoldWhile"/>).</summary>
    internal bool HeldAtFrameStart { get; private set; }

    /// <summary>Held still this frame: no per-frame call, no routine of its resumes.</summary>
    internal bool IsHeld => _holdWhile != null && (HeldAtFrameStart || _holdWhile());

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!GameObject.ActiveInHierarchy || !_awoken)
            {
                return;
            }

            if (value)
            {
                CallEnable();
            }
            else
            {
                CallDisable();
            }
        }
    }

    /// <summary>Active in the hierarchy and enabled: gets frames and pointer events.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && GameObject.ActiveInHierarchy;

    protected EngineRuntime Runtime => GameObject.Runtime;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The immediate-mode interface pass: draw labels through <see cref="ImmediateGui"/>.</summary>
    protected virtual void OnGui(ImmediateGui gui)
    {
    }

    /// <summary>Starts a timed routine on this object; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator steps) => Runtime.Routines.Start(this, steps, null);

    /// <summary>Starts a timed routine that can later be stopped by <paramref name="name"/>.</summary>
    public Routine StartRoutine(string name, IEnumerator steps) => Runtime.Routines.Start(this, steps, name);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this component started under <paramref name="name"/>.</summary>
    public void StopRoutine(string name) => Runtime.Routines.StopByName(this, name);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>
    /// Holds this component still while <paramref name="condition"/> is true: it gets no per-frame call
    /// and none of its routines resumes, so when the hold ends it goes on from the same frame, with
    /// nothing counted meanwhile. The condition is read at the start of every frame, before the input
    /// is handed out, and again at the component's turn: a hold that begins during a frame counts at
    /// once, and one that ends during a frame still covers the rest of it, so the key or click that
    /// ended it reaches nothing beneath. Null lifts the hold.
    /// </summary>
    public void HoldWhile(Func<bool>? condition)
    {
        _holdWhile = condition;
        HeldAtFrameStart = false;
        if (condition != null)
        {
            Runtime.RegisterHold(this);
        }
    }

    /// <summary>Reads the hold's condition for the frame that begins.</summary>
    internal void SampleHold() => HeldAtFrameStart = _holdWhile != null && _holdWhile();

    internal void Attach(GameObject owner)
    {
        GameObject = owner;
    }

    internal void Activate()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!_awoken)
        {
            _awoken = true;
            Awake();
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (_enabled)
        {
            CallEnable();
        }
    }

    internal void Deactivate()
    {
        if (_enableCalled)
        {
            CallDisable();
        }

        Runtime.Routines.StopAll(this);
    }

    internal void DestroyComponent()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        Runtime.Routines.StopAll(this);
        if (_awoken)
        {
            OnDestroy();
        }
    }

    internal void CallUpdate() => Update();

    internal void CallFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void CallPause(bool paused) => OnApplicationPause(paused);

    internal void CallGui(ImmediateGui gui) => OnGui(gui);

    internal void CallStart()
    {
        Started = true;
        Start();
    }

    private void CallEnable()
    {
        if (_enableCalled)
        {
            return;
        }

        _enableCalled = true;
        OnEnable();
    }

    private void CallDisable()
    {
        if (!_enableCalled)
        {
            return;
        }

        _enableCalled = false;
        OnDisable();
    }
}
