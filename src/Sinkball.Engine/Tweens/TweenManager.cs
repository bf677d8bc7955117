using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Tweens;

/// <summary>
/// Runs the tweens of one scene. Tweens advance with scaled time in the frame's tween step
/// (after routines, before path followers). A tween made before that step in a frame (in an
/// update, a routine, a button handler) already advances by that frame's time; one made later in
/// the frame (in a path event, a tween callback, an OnDestroy) first advances in the next frame.
/// An exception in a tween's getter or setter is logged and kills that tween; one in a callback
/// is logged and ends that callback only.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> m_tweens = new();
    private Tween[] m_buffer = new Tween[32];

    internal TweenManager(Scene scene) => Scene = scene;

    internal Scene Scene { get; }

    /// <summary>Tweens and sequences running at the top level (not counting those inside sequences, nor paused ones).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in m_tweens)
            {
                if (t.Parent == null && t.IsPlaying)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>An empty sequence; append tweens to it in the same frame.</summary>
    public Sequence Sequence()
    {
        var s = new Sequence(this);
        s.IsListed = true;
        m_tweens.Add(s);
        return s;
    }

    /// <summary>Tweens a float read and written through the given functions; the target is what KillTarget matches.</summary>
    public Tween TweenFloat(object? target, Func<float> get, Action<float> set, float to, float duration) =>
        Add(new ValueTween<float>(this, target, get, set, to, duration, TweenLerp.OfFloat));

    public Tween TweenVector3(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) =>
        Add(new ValueTween<Vector3>(this, target, get, set, to, duration, TweenLerp.OfVector3));

    /// <summary>Tweens four floats together, such as a colour.</summary>
    public Tween TweenVector4(object? target, Func<Vector4> get, Action<Vector4> set, Vector4 to, float duration) =>
        Add(new ValueTween<Vector4>(this, target, get, set, to, duration, TweenLerp.OfVector4));

    /// <summary>A tween that starts from a given value instead of reading one.</summary>
    internal Tween TweenVector3From(object? target, Vector3 from, Action<Vector3> set, Vector3 to, float duration)
    {
        var tween = new ValueTween<Vector3>(this, target, static () => default, set, to, duration, TweenLerp.OfVector3);
        tween.SetFrom(from);
        return Add(tween);
    }

    /// <summary>
    /// Kills, without completing, every running tween of the target: tweens made with it as their
    /// target, sequences holding such a tween, and, when the target is a scene object, the tweens of
    /// its transform and components too. Returns how many top-level tweens were killed.
    /// </summary>
    public int KillTarget(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        foreach (var t in m_tweens)
        {
            if (t.Parent == null && t.IsActive && t.Matches(target))
            {
                t.MarkKilled();
                killed++;
            }
        }

        return killed;
    }

    /// <summary>True when a playing tween (or a sequence) would be killed by <see cref="KillTarget"/> of this target.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var t in m_tweens)
        {
            if (t.Parent == null && t.IsPlaying && t.Matches(target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Advances every tween by the scaled frame time. Called once per frame by the scene.</summary>
    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "error boundary: a tween whose getter or setter throws is logged and killed")]
    internal void Advance(float deltaTime)
    {
        int count = m_tweens.Count;
        if (count == 0)
        {
            return;
        }

        if (m_buffer.Length < count)
        {
            m_buffer = new Tween[Math.Max(count, m_buffer.Length * 2)];
        }

        // Tweens made or killed by callbacks during the pass change the list, not the buffer.
        m_tweens.CopyTo(m_buffer);
        for (int i = 0; i < count; i++)
        {
            var t = m_buffer[i];
            m_buffer[i] = null!;
            if (t.Parent != null || !t.IsActive)
            {
                continue;
            }

            try
            {
                t.Advance(deltaTime);
            }
            catch (Exception e)
            {
                Scene.Log.Exception(e, $"tween of {Describe(t)}");
                t.MarkKilled();
            }
        }

        // Ended tweens and those taken into sequences leave the list; a kept one can come back by a restart.
        int kept = 0;
        for (int i = 0; i < m_tweens.Count; i++)
        {
            var t = m_tweens[i];
            if (t.Parent != null || !t.IsActive)
            {
                t.IsListed = false;
                continue;
            }

            m_tweens[kept++] = t;
        }

        m_tweens.RemoveRange(kept, m_tweens.Count - kept);
    }

    /// <summary>Puts a restarted tween back in the list if it had left it.</summary>
    internal void Relist(Tween tween)
    {
        if (!tween.IsListed)
        {
            tween.IsListed = true;
            m_tweens.Add(tween);
        }
    }

    /// <summary>Kills, without completing, every tween whose target lies on a destroyed object.</summary>
    internal void OnObjectDestroyed(SceneObject obj)
    {
        foreach (var t in m_tweens)
        {
            if (t.Parent == null && t.IsActive && t.IsBoundTo(obj))
            {
                t.MarkKilled();
            }
        }
    }

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "error boundary: a tween callback that throws ends that call only")]
    internal void InvokeCallback(Action? callback, Tween tween)
    {
        if (callback == null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Scene.Log.Exception(e, $"tween callback of {Describe(tween)}");
        }
    }

    private Tween Add(Tween tween)
    {
        tween.IsListed = true;
        m_tweens.Add(tween);
        return tween;
    }

    private static string Describe(Tween t) => t.BoundObject != null ? $"'{t.BoundObject.Name}'" : t.Target?.ToString() ?? "a sequence";
}
