namespace Sinkball.Engine.Routines;

/// <summary>What a routine may yield: a wait in scaled seconds, or one frame.</summary>
public static class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public static readonly object NextFrame = new NextFrameMarker();

    /// <summary>Resume once this many scaled seconds have passed.</summary>
    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    private sealed class NextFrameMarker
    {
        public override string ToString() => "Wait.NextFrame";
    }
}
