using System.Numerics;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>Turns its object at a steady speed on real time, so it keeps turning whatever the time scale.</summary>
public class RotateScriptSmooth : Component
{
    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    public Vector3 rotateVector = new(0, 0, 120);

    private GameObject? _transform;

    protected override void OnEnable() => _transform = GameObject;

    protected override void Start() => _transform = GameObject;

    protected override void Update()
    {
        if (_transform != null)
        {
            _transform.LocalEulerAngles += rotateVector * Time.UnscaledDeltaTime;
        }
    }
}
