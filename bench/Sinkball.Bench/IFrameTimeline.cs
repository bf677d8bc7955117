namespace Sinkball.Bench;

/// <summary>What a window benchmark does frame by frame, the same on the window side and in the recording for the direct side.</summary>
internal interface IFrameTimeline
{
    /// <summary>The frame about to be stepped is part of the measured window.</summary>
    bool Measuring { get; }

    /// <summary>The measured window is over; the run can stop.</summary>
    bool Done { get; }

    /// <summary>Balls set rolling for the measured window (0 when none are).</summary>
    int Balls { get; }

    /// <summary>The game runs in developer mode (as --dev gives it): the developer panel and the frame-rate overlay are there.</summary>
    bool Developer => false;

    /// <summary>Called before each step with the 1-based frame number; allocates nothing in steady play.</summary>
    void BeforeStep(int frame);
}
