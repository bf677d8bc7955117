using System.Collections;

namespace Sinkball.Engine.Routines;

/// <summary>
/// A routine body that can run again. Step k is one call of a function with k that does the
/// step's work and returns what to wait for before step k + 1, or null when the routine is over;
/// the end action runs however the routine ends (run out, stopped, an error), as an iterator's
/// <c>finally</c> would. An owner that plays the same routine again and again (a shooter firing,
/// the win's wave) makes one once and prepares it again with <see cref="RoutineRunner.Rearm"/>:
/// an iterator cannot start over, and a new one for every play is garbage.
/// </summary>
public sealed class SteppedRoutine : IEnumerator, IDisposable
{
    private readonly Func<int, object?> m_step;
    private readonly Action? m_onEnd;
    private int m_next;
    private object? m_current;
    private bool m_ended;

    public SteppedRoutine(Func<int, object?> step, Action? onEnd = null)
    {
        m_step = step ?? throw new ArgumentNullException(nameof(step));
        m_onEnd = onEnd;
    }

    public object? Current => m_current;

    public bool MoveNext()
    {
        if (m_ended)
        {
            return false;
        }

        m_current = m_step(m_next++);
        return m_current != null;
    }

    /// <summary>Back to before its first step, to run again.</summary>
    public void Reset()
    {
        m_next = 0;
        m_current = null;
        m_ended = false;
    }

    /// <summary>Called by the runner when the routine ends in any way; runs the end action once per run.</summary>
    public void Dispose()
    {
        if (m_ended)
        {
            return;
        }

        m_ended = true;
        m_current = null;
        m_onEnd?.Invoke();
    }
}
