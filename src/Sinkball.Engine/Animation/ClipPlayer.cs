using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Animation;

/// <summary>
/// Plays an <see cref="IAnimationClip"/> on its own object. It advances in its own update (the
/// frame's update step) with scaled time while the object is active and the player enabled; an
/// inactive object holds its pose. A clip that does not loop stops at its end, keeps the end pose
/// and raises <see cref="Finished"/> once.
/// </summary>
public sealed class ClipPlayer : Component
{
    // Summed frame times fall a hair short of round numbers; this close to the end is the end.
    private const float EndEpsilon = 1e-5f;

    public IAnimationClip? Clip { get; set; }

    /// <summary>Starts playing from the beginning each time the player becomes active and enabled (so at creation).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Rate of play: 1 is real speed, 2 twice as fast.</summary>
    public float Speed { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>Time reached in the clip, wrapped round for a looping clip.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>Raised when a clip that does not loop reaches its end.</summary>
    public event Action? Finished;

    /// <summary>Plays the clip from its start (again, if it was playing) and shows its first pose at once.</summary>
    public void Play()
    {
        PlaybackTime = 0f;
        IsPlaying = Clip != null;
        Clip?.Sample(SceneObject, 0f);
    }

    /// <summary>Stops where it is; the object keeps its current pose.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Stops and goes back to the clip's start, showing its first pose (for objects used again).</summary>
    public void Rewind()
    {
        IsPlaying = false;
        PlaybackTime = 0f;
        Clip?.Sample(SceneObject, 0f);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnUpdate()
    {
        var clip = Clip;
        if (!IsPlaying || clip == null)
        {
            return;
        }

        float duration = clip.Duration;
        float time = PlaybackTime + (Time.DeltaTime * MathF.Max(0f, Speed));
        if (clip.IsLooping && duration > 0f)
        {
            time %= duration;
        }
        else if (time >= duration - EndEpsilon)
        {
            PlaybackTime = duration;
            IsPlaying = false;
            clip.Sample(SceneObject, duration);
            Finished?.Invoke();
            return;
        }

        PlaybackTime = time;
        clip.Sample(SceneObject, time);
    }
}
