namespace Sinkball.Engine.Time;

/// <summary>
/// The clock of one scene. Owned by the scene and advanced once per frame step, so two scenes in
/// one process keep their own time.
/// </summary>
public sealed class GameTime
{
    private float m_timeScale = 1f;

    /// <summary>Scaled seconds of the current frame step.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame step, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the scene began (double, so long sessions keep their precision).</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Number of frame steps begun so far; the first step is frame 1.</summary>
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => m_timeScale;
        set => m_timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void Advance(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * m_timeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
        FrameCount++;
    }
}
