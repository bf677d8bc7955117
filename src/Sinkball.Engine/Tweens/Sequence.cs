using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Tweens;

/// <summary>
/// Tweens on one timeline: appended ones run one after another, joined ones run together with the
/// one appended last, inserted ones start at a given time. The sequence as a whole has its own
/// delay (before the first pass only), loops and completion callback. Build it completely before
/// the frame's tween step, as a started sequence cannot take more tweens.
/// </summary>
/// <remarks>
/// A sequence belongs to the targets of the tweens inside it: killing one of those targets, or
/// destroying its object, kills the whole sequence, because a timeline with a hole in it would
/// leave the other values half way. Completion callbacks of tweens inside fire each time a
/// forward pass of the sequence goes over their end.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Entry> m_entries = new();
    private double m_lastJoinStart;
    private double m_lastTime;
    private long m_lastPass = -1;

    internal Sequence(TweenManager manager)
        : base(manager, null)
    {
    }

    public int Count => m_entries.Count;

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        double start = Duration;
        Adopt(tween, start);
        m_lastJoinStart = start;
        return this;
    }

    /// <summary>Adds a tween that starts together with the one appended or inserted last.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween, m_lastJoinStart);
        return this;
    }

    /// <summary>Adds a tween that starts at a time from the beginning of the sequence.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (float.IsNaN(atSeconds) || atSeconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(atSeconds), atSeconds, "an insert time is zero or more seconds");
        }

        Adopt(tween, atSeconds);
        m_lastJoinStart = atSeconds;
        return this;
    }

    /// <summary>Adds a pause after everything already in the sequence.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfStarted();
        if (float.IsNaN(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "an interval is zero or more seconds");
        }

        Duration += seconds;
        return this;
    }

    /// <summary>Adds a call made when the sequence gets to this point going forward.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Append(new CallbackTween(Manager, callback));
    }

    internal override void ResetPlayback()
    {
        base.ResetPlayback();
        m_lastTime = 0;
        m_lastPass = -1;
        foreach (var e in m_entries)
        {
            e.Tween.ResetPlayback();
        }
    }

    internal override void MarkKilled()
    {
        base.MarkKilled();
        foreach (var e in m_entries)
        {
            e.Tween.MarkKilled();
        }
    }

    internal override bool Matches(object target)
    {
        if (base.Matches(target))
        {
            return true;
        }

        foreach (var e in m_entries)
        {
            if (e.Tween.Matches(target))
            {
                return true;
            }
        }

        return false;
    }

    internal override bool IsBoundTo(SceneObject obj)
    {
        foreach (var e in m_entries)
        {
            if (e.Tween.IsBoundTo(obj))
            {
                return true;
            }
        }

        return false;
    }

    internal override bool HasDestroyedTarget()
    {
        foreach (var e in m_entries)
        {
            if (e.Tween.HasDestroyedTarget())
            {
                return true;
            }
        }

        return false;
    }

    private protected override void Begin()
    {
        // Stable sort by start time, so that of two tweens on one value the later one wins.
        for (int i = 1; i < m_entries.Count; i++)
        {
            var e = m_entries[i];
            int j = i - 1;
            while (j >= 0 && m_entries[j].Start > e.Start)
            {
                m_entries[j + 1] = m_entries[j];
                j--;
            }

            m_entries[j + 1] = e;
        }
    }

    private protected override void ApplyPass(double passTime, long pass)
    {
        if (m_lastPass >= 0 && pass != m_lastPass)
        {
            // Finish the pass that ended, so its tweens reach their ends and call back.
            bool lastReversed = LoopType == LoopType.Yoyo && (m_lastPass & 1) == 1;
            SeekEntries(lastReversed ? 0 : Duration);
            if (LoopType == LoopType.Restart)
            {
                SeekEntries(0);
            }
        }

        m_lastPass = pass;
        SeekEntries(passTime);
    }

    private void SeekEntries(double time)
    {
        bool forward = time >= m_lastTime;
        m_lastTime = time;
        if (forward)
        {
            for (int i = 0; i < m_entries.Count; i++)
            {
                m_entries[i].Tween.Seek(time - m_entries[i].Start);
            }
        }
        else
        {
            for (int i = m_entries.Count - 1; i >= 0; i--)
            {
                m_entries[i].Tween.Seek(time - m_entries[i].Start);
            }
        }
    }

    private void Adopt(Tween tween, double start)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (ReferenceEquals(tween, this) || tween.Manager != Manager)
        {
            throw new ArgumentException("a sequence takes tweens of its own scene, not itself", nameof(tween));
        }

        if (tween.Parent != null || tween.IsLocked || !tween.IsActive)
        {
            throw new ArgumentException("a tween joins a sequence before it starts, once, and while it is alive", nameof(tween));
        }

        if (tween.Loops < 0)
        {
            throw new ArgumentException("a tween inside a sequence cannot loop without end; loop the sequence", nameof(tween));
        }

        tween.Parent = this;
        tween.IsLocked = true;
        m_entries.Add(new Entry(tween, start));
        Duration = (float)Math.Max(Duration, start + tween.Span);
    }

    private void ThrowIfStarted()
    {
        if (IsLocked)
        {
            throw new InvalidOperationException("a sequence takes tweens before it starts or joins another sequence");
        }
    }

    private readonly record struct Entry(Tween Tween, double Start);
}
