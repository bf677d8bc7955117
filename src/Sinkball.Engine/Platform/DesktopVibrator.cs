namespace Sinkball.Engine.Platform;

/// <summary>A computer has no vibration motor: every call is accepted and does nothing.</summary>
public sealed class DesktopVibrator : IVibrator
{
    public void Vibrate(long milliseconds)
    {
    }

    public void Vibrate(long[] pattern, int repeat)
    {
    }

    public void Cancel()
    {
    }
}
