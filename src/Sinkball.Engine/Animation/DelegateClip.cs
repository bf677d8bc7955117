using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Animation;

/// <summary>A clip written as a function: it gets the object and the time (for fades and moves of widgets).</summary>
public sealed class DelegateClip : IAnimationClip
{
    private readonly Action<SceneObject, float> m_sample;

    public DelegateClip(float duration, bool isLooping, Action<SceneObject, float> sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        if (float.IsNaN(duration) || duration < 0f || (isLooping && duration == 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a clip lasts zero or more seconds, a looping one more than zero");
        }

        Duration = duration;
        IsLooping = isLooping;
        m_sample = sample;
    }

    public float Duration { get; }

    public bool IsLooping { get; }

    public void Sample(SceneObject target, float time) => m_sample(target, time);
}
