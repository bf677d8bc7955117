using System.Collections.Concurrent;

namespace Sinkball.Engine.Routines;

/// <summary>What a routine may yield: a wait in scaled seconds, or one frame.</summary>
public static class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public static readonly object NextFrame = new NextFrameMarker();

    // Waits hold nothing but their length, so one per length serves every routine on every thread.
    private static readonly ConcurrentDictionary<float, WaitForSeconds> s_waits = new();

    /// <summary>Resume once this many scaled seconds have passed.</summary>
    public static WaitForSeconds Seconds(float seconds) => s_waits.GetOrAdd(seconds, static s => new WaitForSeconds(s));

    private sealed class NextFrameMarker
    {
        public override string ToString() => "Wait.NextFrame";
    }
}
