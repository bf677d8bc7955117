namespace Sinkball.Engine.Routines;

public enum RoutineState
{
    /// <summary>Suspended on a wait.</summary>
    Waiting,

    /// <summary>Its step is executing right now.</summary>
    Running,

    /// <summary>Ran to its end (or ended by an error).</summary>
    Done,

    /// <summary>Stopped by its owner before its end.</summary>
    Stopped,

    /// <summary>Made ahead of time and not started yet.</summary>
    Prepared,
}
