namespace Sinkball.Engine.Tweens;

/// <summary>Fluent settings of a tween or sequence; each returns the same handle with its own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Waits this many seconds before the first pass; start values are read when it is over.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Runs the tween this many passes (-1: without end; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetLoopsCore(loops, loopType);
        return tween;
    }

    /// <summary>Calls back once when the last pass ends (never after a kill). Replaces an earlier callback.</summary>
    public static T OnComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Gives a tween of a position or scale a new target; it applies from the next step on.</summary>
    public static Tween ChangeEndValue(this Tween tween, System.Numerics.Vector3 to)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween is not ValueTween<System.Numerics.Vector3> value)
        {
            throw new ArgumentException("the tween does not move three numbers", nameof(tween));
        }

        value.SetTo(to);
        return tween;
    }

    /// <summary>Gives a tween of one number a new target; it applies from the next step on.</summary>
    public static Tween ChangeEndValue(this Tween tween, float to)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween is not ValueTween<float> value)
        {
            throw new ArgumentException("the tween does not move one number", nameof(tween));
        }

        value.SetTo(to);
        return tween;
    }

    /// <summary>Makes the tween paused, for an owner that plays it later with <see cref="Tween.Restart"/>.</summary>
    public static T Paused<T>(this T tween)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Pause();
        return tween;
    }
}
