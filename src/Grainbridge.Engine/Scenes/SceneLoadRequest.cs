namespace Grainbridge.Engine.Scenes;

/// <summary>
/// One requester's handle on a background scene load. The scene takes over once it has loaded and
/// every requester of that load has set <see cref="AllowSceneActivation"/>.
/// </summary>
public sealed class SceneLoadRequest
{
    internal SceneLoadRequest(PendingSceneLoad load)
    {
        Load = load;
    }

    public int BuildIndex => Load.BuildIndex;

    public bool AllowSceneActivation { get; set; }

    /// <summary>0.9 once loaded and waiting for activation, 1 when the scene has taken over (the usual engine convention).</summary>
    public float Progress => Load.IsDone ? 1f : Load.IsLoaded ? 0.9f : 0f;

    public bool IsDone => Load.IsDone;

    internal PendingSceneLoad Load { get; }
}

internal sealed class PendingSceneLoad(int buildIndex, int framesToLoad)
{
    public int BuildIndex { get; } = buildIndex;

    public List<SceneLoadRequest> Requests { get; } = new();

    public int FramesLeft { get; set; } = framesToLoad;

    public bool IsLoaded => FramesLeft <= 0;

    public bool IsDone { get; set; }
}
