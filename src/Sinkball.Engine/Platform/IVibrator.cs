namespace Sinkball.Engine.Platform;

/// <summary>The phone's vibration motor (the Android vibrator service). Calls return at once; the motor runs on its own.</summary>
public interface IVibrator
{
    /// <summary>One pulse of the given length.</summary>
    void Vibrate(long milliseconds);

    /// <summary>Off and on times in turn, starting with off; repeat is the index to loop from, or -1 for once.</summary>
    void Vibrate(long[] pattern, int repeat);

    void Cancel();
}
