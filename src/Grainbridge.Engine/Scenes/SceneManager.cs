namespace Grainbridge.Engine.Scenes;

/// <summary>
/// Scenes are built by code: each build index has a builder that makes its objects. While a builder
/// runs, components are attached but not yet woken; when it returns, every active object's components
/// get their creation calls in creation order, as if the scene had been loaded from a file.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builders = new();
    private readonly List<PendingSceneLoad> _pending = new();

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    public Scene? ActiveScene { get; private set; }

    public Scene? SceneUnderConstruction { get; private set; }

    public bool IsConstructing => SceneUnderConstruction != null;

    /// <summary>Frames a background load takes before it can activate.</summary>
    public int BackgroundLoadFrames { get; set; } = 2;

    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, string name, Action<Scene> build) => _builders[buildIndex] = (name, build);

    /// <summary>Replaces the active scene at once.</summary>
    public Scene LoadScene(int buildIndex)
    {
        if (!_builders.TryGetValue(buildIndex, out var entry))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene is registered under build index {buildIndex}.");
        }

        UnloadActive();
        var scene = new Scene(buildIndex, entry.Name);
        ActiveScene = scene;
        SceneUnderConstruction = scene;
        int firstObject = _runtime.Objects.Count;
        try
        {
            entry.Build(scene);
        }
        finally
        {
            SceneUnderConstruction = null;
        }

        var made = _runtime.Objects.Skip(firstObject).ToArray();
        foreach (var o in made)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in o.Components.ToArray())
            {
                c.Activate();
            }
        }

        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Starts (or joins) a background load whose activation is held back until every requester allows it.</summary>
    public SceneLoadRequest LoadSceneAsync(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene is registered under build index {buildIndex}.");
        }

        var load = _pending.FirstOrDefault(p => p.BuildIndex == buildIndex && !p.IsDone);
        if (load == null)
        {
            load = new PendingSceneLoad(buildIndex, BackgroundLoadFrames);
            _pending.Add(load);
        }

        var request = new SceneLoadRequest(load);
        load.Requests.Add(request);
        return request;
    }

    internal void RunFrame()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        foreach (var load in _pending.ToArray())
        {
            if (load.FramesLeft > 0)
            {
                load.FramesLeft--;
                continue;
            }

            if (load.Requests.TrueForAll(r => r.AllowSceneActivation))
            {
                _pending.Remove(load);
                LoadScene(load.BuildIndex);
                load.IsDone = true;
            }
        }
    }

    private void UnloadActive()
    {
        foreach (var o in _runtime.Objects.ToArray())
        {
            if (o.Parent == null && !o.KeepAcrossSceneLoads && !o.IsDestroyed)
            {
                o.DestroyNow();
            }
        }
    }
}
