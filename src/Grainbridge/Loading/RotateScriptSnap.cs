using System.Collections;
using System.Numerics;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>Turns its object in fixed steps about its local z axis, one step every <see cref="time"/> seconds of real time.</summary>
public class RotateScriptSnap : Component
{
    public float time = 0.1f;

    /// <summary>Degrees added at each step; negative turns clockwise.</summary>
    public float angle = -45f;

    protected override void OnEnable() => StartRoutine(nameof(Rotate), Rotate());

    private IEnumerator Rotate()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(time);
            GameObject.LocalEulerAngles += new Vector3(0, 0, angle);
        }
    }
}
