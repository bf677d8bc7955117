using System.Numerics;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Tweens;

namespace Sinkball.Engine.Animation;

/// <summary>
/// A tween set up on an object ahead of time (a press bump, a counter bump), played from the
/// start by <see cref="Restart"/> and put back to its start by <see cref="Rewind"/>. It runs as
/// an ordinary tween of the scene's <see cref="TweenManager"/> (the frame's tween step), with
/// this component as its target, so destroying the object ends it.
/// </summary>
public sealed class TweenAnimation : Component
{
    private readonly Action<Vector3> m_apply;
    private readonly Action m_complete;
    private Tween? m_tween;
    private Vector3 m_appliedOffset;
    private Settings m_settings;

    public TweenAnimation()
    {
        m_apply = Apply;
        m_complete = () => Completed?.Invoke();
    }

    public TweenAnimationProperty Property { get; set; } = TweenAnimationProperty.LocalScale;

    public Vector3 From { get; set; } = Vector3.One;

    public Vector3 To { get; set; } = Vector3.One;

    public float Duration { get; set; } = 0.2f;

    public float Delay { get; set; }

    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>Number of passes; -1 loops without end.</summary>
    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; } = LoopType.Restart;

    /// <summary>Restarts each time the component becomes active and enabled (so at creation).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Receives the value when <see cref="Property"/> is Custom.</summary>
    public Action<Vector3>? CustomSetter { get; set; }

    public bool IsPlaying => m_tween is { IsActive: true };

    /// <summary>Raised when the last pass ends (not after a rewind).</summary>
    public event Action? Completed;

    /// <summary>Puts the value at From and plays to To from the beginning, whatever it was doing.</summary>
    public void Restart()
    {
        Apply(From);
        var settings = new Settings(From, To, Duration, Delay, Ease, Loops, LoopType);
        if (m_tween != null && settings.SameAs(m_settings))
        {
            // The same bump again: the tween made the first time plays once more, without garbage.
            m_tween.Restart();
            return;
        }

        m_tween?.Kill();
        m_settings = settings;
        m_tween = Scene.Tweens.TweenVector3From(this, From, m_apply, To, Duration)
            .SetEase(Ease)
            .SetDelay(Delay)
            .SetLoops(Loops, LoopType)
            .OnComplete(m_complete);
    }

    /// <summary>Stops and puts the value back at From, without playing.</summary>
    public void Rewind()
    {
        m_tween?.Kill();
        Apply(From);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Restart();
        }
    }

    private void Apply(Vector3 value)
    {
        var t = Transform;
        switch (Property)
        {
            case TweenAnimationProperty.LocalScale:
                t.LocalScale = value;
                break;
            case TweenAnimationProperty.LocalPositionOffset:
                t.LocalPosition += value - m_appliedOffset;
                m_appliedOffset = value;
                break;
            case TweenAnimationProperty.LocalEulerAngles:
                t.LocalEulerAngles = value;
                break;
            default:
                CustomSetter?.Invoke(value);
                break;
        }
    }

    private readonly record struct Settings(Vector3 From, Vector3 To, float Duration, float Delay, Ease Ease, int Loops, LoopType LoopType)
    {
        // Field by field: a record's own equality asks the runtime for a comparer of each field's
        // type, which it makes on first use, so the first bump played again would make garbage.
        public bool SameAs(in Settings other) =>
            From == other.From && To == other.To && Duration == other.Duration && Delay == other.Delay &&
            Ease == other.Ease && Loops == other.Loops && LoopType == other.LoopType;
    }
}
