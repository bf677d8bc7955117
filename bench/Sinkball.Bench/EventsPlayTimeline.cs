using Sinkball.Game.Services;

namespace Sinkball.Bench;

/// <summary>
/// The play of <see cref="PlayTimeline"/>, every ball rolling, while the services record events:
/// besides the game's own (its start and end), a custom event with a parameter every sixth
/// measured frame, ten a second, far more than a player ever causes.
/// </summary>
internal sealed class EventsPlayTimeline : IFrameTimeline
{
    private const int EveryFrames = 6;

    private readonly PlayTimeline m_play;
    private readonly Dictionary<string, object> m_parameters = new(StringComparer.Ordinal) { ["frame"] = 0 };

    public EventsPlayTimeline(int level) => m_play = new PlayTimeline(level);

    public bool Measuring => m_play.Measuring;

    public bool Done => m_play.Done;

    public int Balls => m_play.Balls;

    /// <summary>Custom events sent in the measured window.</summary>
    public int EventsSent { get; private set; }

    public void BeforeStep(int frame)
    {
        m_play.BeforeStep(frame);
        if (m_play.Measuring && frame % EveryFrames == 0)
        {
            m_parameters["frame"] = frame;
            CorvaneHub.TrackCustomEvent("bench_rolling", m_parameters);
            EventsSent++;
        }
    }
}
