using System.Collections;
using System.Numerics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>
/// Makes an image pulse between two transparencies while its object is active: the rise and fall
/// follow game time, the rests between them real time. Starts over each time the object turns on.
/// </summary>
public class FadeScript : Component
{
    public Graphic? img;

    /// <summary>Seconds of real time before the pulsing starts.</summary>
    public float delay;

    /// <summary>Seconds of game time of one rise or one fall.</summary>
    public float time = 1f;

    /// <summary>Alpha at the start of a rise (x) and at its end (y).</summary>
    public Vector2 fromTo = new(0.1f, 1f);

    /// <summary>Seconds of real time resting after a rise (x) and after a fall (y).</summary>
    public Vector2 delayEach = new(0.2f, 0.2f);

    protected override void OnEnable()
    {
        if (img == null)
        {
            return;
        }

        img.Color = img.Color.WithAlpha(0f);
        StartRoutine(nameof(Fade), Fade());
    }

    private IEnumerator Fade()
    {
        var colour = img!.Color;
        yield return new WaitForSecondsRealtime(delay);
        float t = 0f;
        bool rising = true;
        while (t < time)
        {
            t += Time.DeltaTime;
            if (t >= time)
            {
                t -= time;
                bool wasRising = rising;
                rising = !rising;
                yield return new WaitForSecondsRealtime(wasRising ? delayEach.X : delayEach.Y);
            }

            float a = t / time;
            if (!rising)
            {
                a = 1f - a;
            }

            float alpha = fromTo.X + (fromTo.Y - fromTo.X) * Math.Clamp(a, 0f, 1f);
            img.Color = colour.WithAlpha(alpha);
            yield return null;
        }
    }
}
