/*
 * Turns each lifecycle callback into one string appended to a list, so call order can be compared
 * across components that hold the same list and differ in Tag.
 */
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge.Tests.Support;

/// <summary>Writes every lifecycle call it gets into a shared journal.</summary>
public class JournalComponent : Component
{
    /// <summary>
    /// Starts as a separate list per instance; entries logged before another list is assigned stay
    /// behind in the old one.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Tag { get; set; } = "c";

    protected override void Awake() => Journal.Add($"{Tag}.Awake");

    protected override void OnEnable() => Journal.Add($"{Tag}.OnEnable");

    protected override void Start() => Journal.Add($"{Tag}.Start");

    /// <summary>
    /// With Tag "c" and a FrameCount of 5 this adds "c.Update@5".
    /// </summary>
    protected override void Update() => Journal.Add($"{Tag}.Update@{Time.FrameCount}");

    protected override void OnDisable() => Journal.Add($"{Tag}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");

    /// <summary>
    /// The bool is written capitalised, as in "c.Pause:True".
    /// </summary>
    protected override void OnApplicationPause(bool paused) => Journal.Add($"{Tag}.Pause:{paused}");

    protected override void OnApplicationFocus(bool hasFocus) => Journal.Add($"{Tag}.Focus:{hasFocus}");
}
