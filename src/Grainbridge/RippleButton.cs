using System.Collections;
using System.Numerics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>A button that shrinks while pressed and runs its handlers on click.</summary>
public class RippleButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Seconds to shrink from full size to the pressed size.</summary>
    public const float ZoomOutTime = 0.1f;

    /// <summary>The handlers run at most once until the button is re-enabled or reset.</summary>
    public bool invokeOnce;

    public float activeScale = 0.9f;

    public bool interactable = true;

    public List<Action> onClick = new();

    public bool invoked;

    public Vector3 baseScale = Vector3.One;

    protected override void Start()
    {
        activeScale = 0.9f;
        baseScale = Vector3.One;
    }

    protected override void OnEnable() => invoked = false;

    public void ResetInvokeState() => invoked = false;

    public void OnPointerDown()
    {
        if (interactable)
        {
            StartRoutine(nameof(StartClick), StartClick());
        }
    }

    /// <summary>Also restores a button that lost its interactable state while held.</summary>
    public void OnPointerUp()
    {
        StopRoutine(nameof(StartClick));
        GameObject.LocalScale = baseScale;
    }

    public void OnPointerClick()
    {
        if (!interactable || (invokeOnce && invoked))
        {
            return;
        }

        foreach (var handler in onClick.ToArray())
        {
            handler();
        }

        invoked = true;
    }

    /// <summary>The press routine: shrinks towards <see cref="activeScale"/> over <see cref="ZoomOutTime"/> of game time.</summary>
    public IEnumerator StartClick()
    {
        float t = 0;
        while (t < ZoomOutTime)
        {
            t += Time.DeltaTime;
            float k = Math.Clamp(t / ZoomOutTime, 0f, 1f);
            GameObject.LocalScale = baseScale + (baseScale * activeScale - baseScale) * k;
            yield return null;
        }
    }
}
