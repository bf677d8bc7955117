using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Routines;

/// <summary>
/// Runs the resumable routines of one scene. A routine that ends in any way (run out, stopped
/// by its handle or its owner, its owner disabled or destroyed, an error) has its enumerator
/// disposed, so the <c>finally</c> blocks of an iterator run even when it is stopped in a wait.
/// </summary>
public sealed class RoutineRunner
{
    // Waits end when the clock is within this of the target, so 24 steps of 1/60 s make 0.4 s.
    private const double Epsilon = 1e-6;

    private readonly Scene m_scene;
    private readonly List<RoutineHandle> m_routines = new();
    private RoutineHandle[] m_buffer = new RoutineHandle[16];

    internal RoutineRunner(Scene scene) => m_scene = scene;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var r in m_routines)
            {
                if (!r.IsFinished && r.State != RoutineState.Prepared)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Starts a routine on its owner; its first step runs at once.</summary>
    public RoutineHandle Start(Component owner, IEnumerator body)
    {
        var handle = Prepare(owner, body);
        Start(handle);
        return handle;
    }

    /// <summary>
    /// Makes a routine ahead of time without running any of it, so that starting it later (in
    /// the frame of some event) costs no garbage. It starts once, by <see cref="Start(RoutineHandle)"/>.
    /// </summary>
    public RoutineHandle Prepare(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.Scene != m_scene)
        {
            throw new InvalidOperationException("a routine runs on the scene of its owner");
        }

        return new RoutineHandle(owner, body) { State = RoutineState.Prepared };
    }

    /// <summary>Starts a prepared routine; its first step runs at once. A handle already started (or stopped) is refused.</summary>
    public void Start(RoutineHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (handle.State != RoutineState.Prepared || handle.Owner.Scene != m_scene)
        {
            throw new InvalidOperationException("a routine starts once, on the scene of its owner");
        }

        var owner = handle.Owner;
        if (owner.IsDestroyed || !owner.IsActiveAndEnabled)
        {
            m_scene.Log.Warning($"routine not started: {owner.GetType().Name} on '{owner.SceneObject.Name}' is inactive or destroyed");
            handle.State = RoutineState.Stopped;
            End(handle);
            return;
        }

        if (!handle.IsListed)
        {
            handle.IsListed = true;
            m_routines.Add(handle);
        }

        Step(handle);
    }

    /// <summary>
    /// Prepares a finished routine again, to be started anew by <see cref="Start(RoutineHandle)"/>,
    /// for a body that can start over (<see cref="SteppedRoutine"/>; an iterator refuses). Only the
    /// owner that keeps the handle should do this: to anyone else the handle is a new routine.
    /// A handle that is still prepared is left as it is; one that is running is refused.
    /// </summary>
    public void Rearm(RoutineHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (handle.Owner.Scene != m_scene)
        {
            throw new InvalidOperationException("a routine is prepared on the scene of its owner");
        }

        if (handle.State == RoutineState.Prepared)
        {
            return;
        }

        if (!handle.IsFinished)
        {
            throw new InvalidOperationException("a routine is prepared again only once it has ended");
        }

        handle.Body.Reset();
        handle.StopRequested = false;
        handle.ResumeAt = 0;
        handle.ResumeFrame = 0;
        handle.State = RoutineState.Prepared;
    }

    /// <summary>Stops a routine; one stopped from inside its own step ends when that step returns.</summary>
    public void Stop(RoutineHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (handle.IsFinished)
        {
            return;
        }

        if (handle.State == RoutineState.Running)
        {
            handle.StopRequested = true;
            return;
        }

        handle.State = RoutineState.Stopped;
        End(handle);
    }

    /// <summary>Stops every routine the owner has running now.</summary>
    public void StopAll(Component owner)
    {
        // An index loop over the routines there are now: a finally block run by a stop may start
        // routines (they are appended, and are not this call's to stop) or stop others.
        int count = m_routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = m_routines[i];
            if (r.Owner == owner)
            {
                Stop(r);
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over. Called once per frame by the scene.</summary>
    internal void Resume()
    {
        int count = m_routines.Count;
        if (m_buffer.Length < count)
        {
            m_buffer = new RoutineHandle[Math.Max(count, m_buffer.Length * 2)];
        }

        m_routines.CopyTo(m_buffer);
        double now = m_scene.Time.Time;
        int frame = m_scene.Time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var r = m_buffer[i];
            m_buffer[i] = null!;
            if (r.State != RoutineState.Waiting || frame < r.ResumeFrame || now + Epsilon < r.ResumeAt)
            {
                continue;
            }

            Step(r);
        }

        // Finished handles leave the list, and so do those prepared again after they ended: a start brings them back.
        int kept = 0;
        for (int i = 0; i < m_routines.Count; i++)
        {
            var r = m_routines[i];
            if (r.IsFinished || r.State == RoutineState.Prepared)
            {
                r.IsListed = false;
                continue;
            }

            m_routines[kept++] = r;
        }

        m_routines.RemoveRange(kept, m_routines.Count - kept);
    }

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "error boundary: a routine step that throws ends that routine only")]
    private void Step(RoutineHandle r)
    {
        r.State = RoutineState.Running;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            m_scene.Log.Exception(e, $"routine of {Describe(r)}");
            r.State = RoutineState.Done;
            End(r);
            return;
        }

        if (r.StopRequested)
        {
            r.State = RoutineState.Stopped;
            End(r);
            return;
        }

        if (!more)
        {
            r.State = RoutineState.Done;
            End(r);
            return;
        }

        var frame = m_scene.Time.FrameCount;
        switch (r.Body.Current)
        {
            case WaitForSeconds w:
                r.ResumeAt = m_scene.Time.Time + w.Seconds;
                r.ResumeFrame = frame + 1;
                r.State = RoutineState.Waiting;
                break;
            case var c when ReferenceEquals(c, Wait.NextFrame):
                r.ResumeAt = 0;
                r.ResumeFrame = frame + 1;
                r.State = RoutineState.Waiting;
                break;
            default:
                m_scene.Log.Error($"routine of {Describe(r)} yielded an unknown value '{r.Body.Current ?? "null"}'; it was stopped");
                r.State = RoutineState.Done;
                End(r);
                break;
        }
    }

    private static string Describe(RoutineHandle r) => $"{r.Owner.GetType().Name} on '{r.Owner.SceneObject.Name}'";

    /// <summary>Disposes a finished routine's enumerator (an iterator's finally blocks run here); an error there is logged.</summary>
    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "error boundary: a finally block that throws is logged and the stop goes on")]
    private void End(RoutineHandle r)
    {
        if (r.Body is not IDisposable disposable)
        {
            return;
        }

        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            m_scene.Log.Exception(e, $"ending the routine of {Describe(r)}");
        }
    }
}
