using Grainbridge.Engine.Audio;
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Randomness;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;
using Grainbridge.Engine.Timing;

namespace Grainbridge.Engine;

/// <summary>
/// One running engine: clock, scene objects, routines, tweens, input, settings, random source and log.
/// A host creates it, then calls <see cref="Step"/> once per simulation frame. Frame order: input
/// snapshot, pointer events of the interface, start and per-frame calls of every active component in
/// creation order, timed routines, scheduled actions, tweens, destruction of objects queued during the frame.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? _current;

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    private List<Component> _pendingStart = new();
    private List<Component> _starting = new();
    private readonly List<GameObject> _destroyQueue = new();
    private Component[] _updatePass = new Component[64];
    private Component[] _guiPass = new Component[64];
    private readonly List<IDisposable> _ownedResources = new();
    private readonly List<Component> _holdable = new();
    private long _componentCounter;

    public EngineRuntime(EngineOptions options)
    {
        Options = options;
        _current = this;
        Clock = new GameClock();
        Log = new DebugLog(options.LogFilePath, options.EchoLogToConsole);
        try
        {
            Settings = options.Settings ?? new StoredSettings(options.SettingsPath, Log);
        }
        catch
        {
            // No engine came to be: nothing may stay open or current.
            Log.Dispose();
            _current = null;
            throw;
        }

        Random = new RandomSource(options.Seed);
        Routines = new RoutineScheduler(this);
        Scheduler = new ActionScheduler(this);
        Platform = new PlatformLayer(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Screen = new ScreenInfo();
        Events = new EventSystem(this);
        Animation = new AnimationRecorder();
        Audio = options.AudioBackend ?? new RecordingAudioBackend();
        RethrowExceptions = options.RethrowExceptions;
    }

    /// <summary>The engine the game code runs in. There is exactly one per process (or per test boot).</summary>
    public static EngineRuntime Current => _current ?? throw new InvalidOperationException("No engine is running.");

    public static bool HasCurrent => _current != null;

    public EngineOptions Options { get; }

    public GameClock Clock { get; }

    public DebugLog Log { get; }

    public StoredSettings Settings { get; }

    public RandomSource Random { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>Actions with no owning object, for the next frame or after game or real time; services answer through it.</summary>
    public ActionScheduler Scheduler { get; }

    /// <summary>The platform's screens above the game and the covering model (see <see cref="PlatformLayer"/>).</summary>
    public PlatformLayer Platform { get; }

    public TweenRunner Tweens { get; }

    public SceneManager Scenes { get; }

    public InputState Input { get; }

    public ScreenInfo Screen { get; }

    public EventSystem Events { get; }

    public AnimationRecorder Animation { get; }

    public IAudioBackend Audio { get; }

    /// <summary>Tests want faults loud; the desktop logs them and keeps the game running.</summary>
    public bool RethrowExceptions { get; set; }

    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Runs one simulation frame of <paramref name="realDelta"/> seconds with this frame's input.</summary>
    public void Step(double realDelta, InputSnapshot input)
    {
        // A covered frame is no game frame: only the platform layer runs (see PlatformLayer).
        bool covered = Platform.IsCovered;
        Clock.BeginFrame(realDelta, gameTimeStands: covered);
        SampleHolds();
        Input.Begin(input, Screen);
        Events.ProcessPointer(onlyPlatform: covered);
        RunUpdates(covered);
        Routines.RunFrame(covered);
        if (!covered)
        {
            Scheduler.RunFrame();
        }

        Platform.Scheduler.RunFrame();
        if (!covered)
        {
            Tweens.RunFrame();
            Scenes.RunFrame();
        }

        FlushDestroyQueue();
    }

    /// <summary>The host's immediate-mode interface pass, after drawing.</summary>
    public void RunGui(ImmediateGui gui)
    {
        int count = Snapshot(ref _guiPass);
        for (int i = 0; i < count; i++)
        {
            var c = _guiPass[i];
            _guiPass[i] = null!;
            if (c.IsActiveAndEnabled)
            {
                Invoke(c, static (comp, g) => comp.CallGui(g), gui);
            }
        }
    }

    /// <summary>
    /// Counts the focus and pause broadcasts, each numbered before its first listener hears it: what a
    /// listener did during the one now running can be told from what was there before, whatever the
    /// order in which the listeners hear it.
    /// </summary>
    public long LifecycleRound { get; private set; }

    /// <summary>Tells every component; losing focus also checkpoints the settings, as the game may not come back.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        LifecycleRound++;
        if (!hasFocus)
        {
            Settings.Save();
        }

        foreach (var c in SnapshotComponents())
        {
            if (c != null && c.IsActiveAndEnabled)
            {
                Invoke(c, static (comp, f) => comp.CallFocus(f), hasFocus);
            }
        }
    }

    /// <summary>Tells every component; going to the background also checkpoints the settings.</summary>
    public void NotifyPause(bool paused)
    {
        LifecycleRound++;
        if (paused)
        {
            Settings.Save();
        }

        foreach (var c in SnapshotComponents())
        {
            if (c != null && c.IsActiveAndEnabled)
            {
                Invoke(c, static (comp, p) => comp.CallPause(p), paused);
            }
        }
    }

    public IEnumerable<T> FindAll<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                yield return t;
            }
        }
    }

    public T? Find<T>() where T : class => FindAll<T>().FirstOrDefault();

    public GameObject? FindObject(string name) => _objects.FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    /// <summary>Disposes <paramref name="resource"/> with the engine, after its objects and before its settings; last added first.</summary>
    public void DisposeWith(IDisposable resource) => _ownedResources.Add(resource);

    public void Dispose()
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.Parent == null)
            {
                o.DestroyNow();
            }
        }

        for (int i = _ownedResources.Count - 1; i >= 0; i--)
        {
            _ownedResources[i].Dispose();
        }

        _ownedResources.Clear();

        Audio.Dispose();
        Settings.Dispose();
        Options.HeldUntilClosed?.Dispose();
        Log.Dispose();
        if (_current == this)
        {
            _current = null;
        }
    }

    internal void Register(GameObject o) => _objects.Add(o);

    internal void RegisterHold(Component c)
    {
        if (!_holdable.Contains(c))
        {
            _holdable.Add(c);
        }
    }

    internal void Unregister(GameObject o)
    {
        _objects.Remove(o);
        _components.RemoveAll(c => c.GameObject == o);
        _pendingStart.RemoveAll(c => c.GameObject == o);
        _holdable.RemoveAll(c => c.GameObject == o);
    }

    internal void RegisterComponent(Component c)
    {
        c.CreationOrder = ++_componentCounter;
        _components.Add(c);
        _pendingStart.Add(c);
    }

    internal void QueueDestroy(GameObject o)
    {
        if (!_destroyQueue.Contains(o))
        {
            _destroyQueue.Add(o);
        }
    }

    internal void Invoke<TArg>(Component c, Action<Component, TArg> call, TArg arg)
    {
        if (RethrowExceptions)
        {
            call(c, arg);
            return;
        }

        try
        {
            call(c, arg);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on {c.GameObject.Name} failed: {e}");
        }
    }

    private void RunUpdates(bool onlyPlatform)
    {
        if (_pendingStart.Count > 0)
        {
            // Components on inactive objects wait here for their first frame; swap buffers so this allocates nothing.
            (_starting, _pendingStart) = (_pendingStart, _starting);
            foreach (var c in _starting)
            {
                if (c.Started || c.IsDestroyed)
                {
                    continue;
                }

                if (c.IsActiveAndEnabled && (!onlyPlatform || Platform.Owns(c.GameObject)))
                {
                    Invoke(c, static (comp, _) => comp.CallStart(), 0);
                }
                else
                {
                    _pendingStart.Add(c);
                }
            }

            _starting.Clear();
        }

        int count = Snapshot(ref _updatePass);
        for (int i = 0; i < count; i++)
        {
            var c = _updatePass[i];
            _updatePass[i] = null!;
            if (c.Started && c.IsActiveAndEnabled && !c.IsHeld && (!onlyPlatform || Platform.Owns(c.GameObject)))
            {
                if (RethrowExceptions)
                {
                    c.CallUpdate();
                }
                else
                {
                    Invoke(c, static (comp, _) => comp.CallUpdate(), 0);
                }
            }
        }
    }

    private Component[] SnapshotComponents() => _components.ToArray();

    /// <summary>Reads every hold for the frame that begins; a condition that fails counts as no hold and is logged.</summary>
    private void SampleHolds()
    {
        for (int i = 0; i < _holdable.Count; i++)
        {
            Invoke(_holdable[i], static (comp, _) => comp.SampleHold(), 0);
        }
    }

    /// <summary>Copies the components into a reused buffer, so that a pass may add or remove components.</summary>
    private int Snapshot(ref Component[] buffer)
    {
        int count = _components.Count;
        if (buffer.Length < count)
        {
            buffer = new Component[Math.Max(count, buffer.Length * 2)];
        }

        _components.CopyTo(buffer, 0);
        return count;
    }

    private void FlushDestroyQueue()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }

        var queue = _destroyQueue.ToArray();
        _destroyQueue.Clear();
        foreach (var o in queue)
        {
            o.DestroyNow();
        }
    }
}
