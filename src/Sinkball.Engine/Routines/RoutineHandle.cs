using System.Collections;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Routines;

/// <summary>
/// A started routine. The runner never reuses a handle, so a stale handle can only say Done or
/// Stopped; only its owner may prepare it again (<see cref="RoutineRunner.Rearm"/>).
/// </summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    public RoutineState State { get; internal set; } = RoutineState.Running;

    public bool IsFinished => State is RoutineState.Done or RoutineState.Stopped;

    internal IEnumerator Body { get; }

    internal double ResumeAt { get; set; }

    internal int ResumeFrame { get; set; }

    /// <summary>True while the runner's list holds the handle.</summary>
    internal bool IsListed { get; set; }

    /// <summary>Set when Stop is called while the routine's own step is running.</summary>
    internal bool StopRequested { get; set; }

    /// <summary>
    /// Stops the routine and runs its <c>finally</c> blocks; safe to call twice, on a finished
    /// routine, or from inside it (it then ends when its current step returns).
    /// </summary>
    public void Stop() => Owner.Scene.Routines.Stop(this);
}
