namespace Sinkball.Engine.Platform;

/// <summary>A vibrator for tests: remembers every pulse, pattern and cancel, oldest first.</summary>
public sealed class RecordingVibrator : IVibrator
{
    /// <summary>The length of every single pulse, in milliseconds.</summary>
    public List<long> Pulses { get; } = new();

    /// <summary>Every pattern with its repeat index (the pattern is copied as it was at the call).</summary>
    public List<(long[] Pattern, int Repeat)> Patterns { get; } = new();

    public int Cancels { get; private set; }

    public void Vibrate(long milliseconds) => Pulses.Add(milliseconds);

    public void Vibrate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        Patterns.Add(((long[])pattern.Clone(), repeat));
    }

    public void Cancel() => Cancels++;
}
