namespace Sinkball.Engine.Time;

/// <summary>
/// Turns the real time between drawn frames into a whole number of fixed update steps, so the
/// game runs at the same pace however fast the window draws. Time short of a step carries into
/// the next frame. After a stall (a slow load, a dragged window) at most
/// <see cref="MaxStepsPerFrame"/> steps run and the rest of the backlog is dropped except its
/// fraction of a step, so nothing jumps and the phase is kept (FNA's Game.Tick clamps the same
/// way). A frame within <see cref="SnapTolerance"/> of a whole number of steps counts as exactly
/// that many: under vsync the measured frame times jitter around the step (16.6 ms, 16.8 ms),
/// and without the snap the backlog would sit on a step boundary and give 0 steps in one frame
/// and 2 in the next, a visible stutter.
/// </summary>
public sealed class FixedStep
{
    // A hair of slack in the division, so a backlog of exactly n steps that rounding left a
    // little short still counts as n.
    private const double Slack = 1e-9;

    public FixedStep(double stepSeconds, int maxStepsPerFrame, double snapTolerance = 0.0002)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stepSeconds);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxStepsPerFrame);
        ArgumentOutOfRangeException.ThrowIfNegative(snapTolerance);
        StepSeconds = stepSeconds;
        MaxStepsPerFrame = maxStepsPerFrame;
        SnapTolerance = snapTolerance;
    }

    public double StepSeconds { get; }

    public int MaxStepsPerFrame { get; }

    /// <summary>How far, in seconds, a frame time may be off a whole number of steps and still count as exactly that many.</summary>
    public double SnapTolerance { get; }

    /// <summary>Real time not yet stepped, in seconds; always less than one step between frames.</summary>
    public double Backlog { get; private set; }

    /// <summary>Adds the real time since the last frame and returns how many steps to run now.</summary>
    public int Advance(double elapsedSeconds)
    {
        // A clock that went back or a broken reading adds nothing.
        if (!double.IsFinite(elapsedSeconds) || elapsedSeconds <= 0)
        {
            return 0;
        }

        double steps = elapsedSeconds / StepSeconds;
        double whole = Math.Round(steps);
        if (whole >= 1 && Math.Abs(elapsedSeconds - (whole * StepSeconds)) <= SnapTolerance)
        {
            elapsedSeconds = whole * StepSeconds;
        }

        double backlog = Backlog + elapsedSeconds;
        double due = Math.Floor((backlog / StepSeconds) + Slack);

        // Whole steps beyond the limit are dropped with the ones run; the fraction of a step stays.
        Backlog = Math.Max(0, backlog - (due * StepSeconds));
        return (int)Math.Min(due, MaxStepsPerFrame);
    }
}
