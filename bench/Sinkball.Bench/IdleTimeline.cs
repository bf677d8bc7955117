namespace Sinkball.Bench;

/// <summary>
/// The game left on its start screen, the board and the interface in view: frames after a
/// warm-up (long enough for every text size to be made, one a frame) are measured.
/// </summary>
internal sealed class IdleTimeline : IFrameTimeline
{
    private const int WarmUpFrames = 180;
    private const int MeasuredFrames = 300;

    public bool Measuring { get; private set; }

    public bool Done { get; private set; }

    public int Balls => 0;

    public void BeforeStep(int frame)
    {
        Measuring = frame > WarmUpFrames && frame <= WarmUpFrames + MeasuredFrames;
        Done = frame > WarmUpFrames + MeasuredFrames;
    }
}
