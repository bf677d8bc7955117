namespace Sinkball.Engine.Platform;

/// <summary>A computer has no haptics: impacts are accepted and do nothing.</summary>
public sealed class DesktopHapticFeedback : IHapticFeedback
{
    public void Impact(HapticImpact strength)
    {
    }
}
