using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Tweens;

/// <summary>
/// A handle on one tween or sequence. Tweens are made by the scene's <see cref="TweenManager"/>
/// or the <see cref="TransformTweens"/> extensions, set up with the fluent
/// <see cref="TweenSettings"/> methods before they start, and advanced by the manager with scaled
/// time. A handle belongs to one tween for good: nothing is pooled, so a kept handle never
/// starts controlling some later tween. An owner that plays the same tween again and again
/// (a press, a drop) may make it once, paused, and <see cref="Restart"/> it each time, so
/// playing it costs no garbage.
/// </summary>
/// <remarks>
/// The value at any moment is worked out from the total time since the tween began, not by
/// adding up steps, so time that overshoots the end of a pass carries into the next one and
/// looping tweens keep the same phase whatever the frame rate.
/// </remarks>
public abstract class Tween
{
    // Summed float frame times fall a hair short of round numbers (18 x 1/60 s is not quite
    // 0.3 s); reaching a delay or an end within this counts as reaching it.
    internal const double Epsilon = 1e-5;

    private const double BeforeStart = -1;

    private double m_elapsed;
    private double m_lastPosition = BeforeStart;
    private float m_delay;
    private int m_loops = 1;
    private LoopType m_loopType;
    private bool m_complete;
    private bool m_killed;
    private bool m_paused;

    private protected Tween(TweenManager manager, object? target)
    {
        Manager = manager;
        Target = target;
        BoundObject = target switch
        {
            Transform t => t.SceneObject,
            Component c => c.SceneObject,
            SceneObject o => o,
            _ => null,
        };
    }

    internal TweenManager Manager { get; }

    /// <summary>What the tween changes; <see cref="TweenManager.KillTarget"/> matches it.</summary>
    internal object? Target { get; }

    /// <summary>Length of one pass in seconds (for a sequence, of everything in it).</summary>
    public float Duration { get; private protected set; }

    /// <summary>Number of passes; -1 loops without end.</summary>
    internal int Loops => m_loops;

    internal LoopType LoopType => m_loopType;

    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>True until the tween completes or is killed (a tween inside a sequence follows the sequence).</summary>
    public bool IsActive => Parent != null ? Root.IsActive : !m_complete && !m_killed;

    /// <summary>True while the tween is alive and not paused: it moves on with the frames.</summary>
    public bool IsPlaying => Parent != null ? Root.IsPlaying : IsActive && !m_paused;

    /// <summary>True once the last pass has ended (never for endless loops).</summary>
    public bool IsComplete => Parent != null ? Root.IsComplete : m_complete;

    public bool IsKilled => Parent != null ? Root.IsKilled : m_killed;

    /// <summary>True once the delay is over and the start values have been read.</summary>
    internal bool IsStarted { get; private set; }

    /// <summary>The sequence this tween was put into, if any.</summary>
    public Sequence? Parent { get; internal set; }

    internal Action? CompleteCallback { get; set; }

    /// <summary>Set once the tween has started or joined a sequence: its timing can no longer change.</summary>
    internal bool IsLocked { get; set; }

    /// <summary>True while the manager's list holds the tween (from its making until it ends).</summary>
    internal bool IsListed { get; set; }

    /// <summary>Seconds the tween takes inside a sequence: delay and every pass.</summary>
    internal double Span => m_loops < 0 ? double.PositiveInfinity : m_delay + ((double)Duration * m_loops);

    internal SceneObject? BoundObject { get; }

    private Tween Root
    {
        get
        {
            var t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    private double TotalDuration => Duration <= 0 ? 0 : m_loops < 0 ? double.PositiveInfinity : (double)Duration * m_loops;

    /// <summary>
    /// Stops the tween where it is, without completing it: values stay as they are and the
    /// completion callback is not called. A tween inside a sequence kills the whole sequence.
    /// Killing twice, or after completion, does nothing.
    /// </summary>
    public void Kill() => Root.MarkKilled();

    /// <summary>Holds the tween where it is until <see cref="Play"/> or <see cref="Restart"/>; a paused tween is not "tweening" its target.</summary>
    public void Pause() => Root.m_paused = true;

    /// <summary>Lets a paused tween move on from where it stands.</summary>
    public void Play() => Root.m_paused = false;

    /// <summary>
    /// Plays the tween again from its beginning, delay included, with the same settings: start
    /// values are read again when the delay is over. Works on a running, paused, completed or
    /// killed tween, not on one inside a sequence (restart the sequence).
    /// </summary>
    public void Restart()
    {
        if (Parent != null)
        {
            throw new InvalidOperationException("a tween inside a sequence restarts with its sequence");
        }

        ResetPlayback();
        m_paused = false;
        Manager.Relist(this);
    }

    internal void SetDelayCore(float seconds)
    {
        ThrowIfLocked();
        if (float.IsNaN(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay is zero or more seconds");
        }

        m_delay = seconds;
    }

    internal void SetLoopsCore(int loops, LoopType loopType)
    {
        ThrowIfLocked();
        m_loops = loops < 0 ? -1 : Math.Max(1, loops);
        m_loopType = loopType;
    }

    /// <summary>Back to before its start: nothing applied, nothing completed.</summary>
    internal virtual void ResetPlayback()
    {
        m_elapsed = 0;
        m_lastPosition = BeforeStart;
        m_complete = false;
        m_killed = false;
        IsStarted = false;
    }

    internal virtual void MarkKilled()
    {
        if (!m_complete)
        {
            m_killed = true;
        }
    }

    /// <summary>True when the tween (or one inside it) has this target, or is bound to this object.</summary>
    internal virtual bool Matches(object target) =>
        ReferenceEquals(Target, target) || (target is SceneObject o && ReferenceEquals(BoundObject, o));

    internal virtual bool IsBoundTo(SceneObject obj) => ReferenceEquals(BoundObject, obj);

    internal virtual bool HasDestroyedTarget() => BoundObject is { IsDestroyed: true };

    /// <summary>Advances a tween at the top (not inside a sequence) by scaled seconds.</summary>
    internal void Advance(double deltaTime)
    {
        if (m_complete || m_killed || m_paused)
        {
            return;
        }

        if (HasDestroyedTarget())
        {
            MarkKilled();
            return;
        }

        m_elapsed += deltaTime;
        if (Seek(m_elapsed))
        {
            m_complete = true;
            Manager.InvokeCallback(CompleteCallback, this);
        }
    }

    /// <summary>
    /// Puts the tween at a time measured from its own beginning (delay included) and applies the
    /// value there. Returns true when this call reached the end of the last pass going forward.
    /// Inside a sequence the time may also go backwards (yoyo or restarting loops).
    /// </summary>
    internal bool Seek(double time)
    {
        if (time < m_delay - Epsilon)
        {
            // Back before the start: only a sequence running backwards gets here.
            if (IsStarted && m_lastPosition != BeforeStart)
            {
                m_lastPosition = BeforeStart;
                ApplyPass(0, 0);
            }

            return false;
        }

        if (!IsStarted)
        {
            IsStarted = true;
            IsLocked = true;
            Begin();
        }

        double total = TotalDuration;
        double position = Math.Max(0, time - m_delay);
        if (position >= total - Epsilon)
        {
            position = total;
        }

        if (position == m_lastPosition)
        {
            return false;
        }

        long pass;
        double local;
        if (position >= total)
        {
            pass = Math.Max(1, m_loops) - 1;
            local = Duration;
        }
        else
        {
            pass = (long)Math.Floor(position / Duration);
            local = position - (pass * (double)Duration);
        }

        bool reversed = m_loopType == LoopType.Yoyo && (pass & 1) == 1;
        bool ended = position >= total && m_lastPosition < total;
        m_lastPosition = position;
        ApplyPass(reversed ? Duration - local : local, pass);

        if (ended && Parent != null)
        {
            Manager.InvokeCallback(CompleteCallback, this);
        }

        return ended;
    }

    /// <summary>Reads the start values; called once, when the delay is over.</summary>
    private protected abstract void Begin();

    /// <summary>Applies the value at a time within one pass (0..Duration, already reversed for backward passes).</summary>
    private protected abstract void ApplyPass(double passTime, long pass);

    private void ThrowIfLocked()
    {
        if (IsLocked)
        {
            throw new InvalidOperationException("a tween's timing is set before it starts or joins a sequence");
        }
    }
}
