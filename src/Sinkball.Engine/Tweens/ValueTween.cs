namespace Sinkball.Engine.Tweens;

/// <summary>A tween of one value through a getter and a setter, from its value at the start to a target.</summary>
internal sealed class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T> m_get;
    private readonly Action<T> m_set;
    private readonly Func<T, T, float, T> m_lerp;
    private T m_to;
    private T m_from;
    private bool m_hasFrom;

    internal ValueTween(TweenManager manager, object? target, Func<T> get, Action<T> set, T to, float duration, Func<T, T, float, T> lerp)
        : base(manager, target)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        if (float.IsNaN(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a duration is zero or more seconds");
        }

        m_get = get;
        m_set = set;
        m_to = to;
        m_lerp = lerp;
        Duration = duration;
    }

    /// <summary>A new target, used from now on (a tween made ahead of time learns where to go when it is played).</summary>
    internal void SetTo(T to) => m_to = to;

    /// <summary>Starts from this value instead of reading the current one.</summary>
    internal void SetFrom(T from)
    {
        m_from = from;
        m_hasFrom = true;
    }

    private protected override void Begin()
    {
        if (!m_hasFrom)
        {
            m_from = m_get();
        }
    }

    private protected override void ApplyPass(double passTime, long pass)
    {
        float u = Duration > 0f ? (float)Math.Clamp(passTime / Duration, 0.0, 1.0) : 1f;
        m_set(m_lerp(m_from, m_to, Easing.Evaluate(Ease, u)));
    }
}
