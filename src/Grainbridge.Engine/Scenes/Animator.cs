namespace Grainbridge.Engine.Scenes;

/// <summary>One effect an animator plays when its trigger is set.</summary>
public interface IAnimationClip
{
    void Play(Animator animator);
}

/// <summary>Named animation triggers on an object: each set is recorded and plays the clip bound to it.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, IAnimationClip> _clips = new();

    public Animator Bind(string trigger, IAnimationClip clip)
    {
        _clips[trigger] = clip;
        return this;
    }

    public void SetTrigger(string trigger)
    {
        Runtime.Animation.Record(new TriggerFired(GameObject, trigger, Runtime.Clock.FrameCount));
        if (IsActiveAndEnabled && _clips.TryGetValue(trigger, out var clip))
        {
            clip.Play(this);
        }
    }
}
