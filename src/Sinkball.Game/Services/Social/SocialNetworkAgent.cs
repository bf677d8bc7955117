using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Services.Social;

/// <summary>
/// Finishes the social network stand-in's start-up: in the first frame update after the frame
/// it was begun in, it marks the service started, answers the completion callback and removes
/// its own object.
/// </summary>
public sealed class SocialNetworkAgent : Component
{
    public const string OBJECT_NAME = "SocialNetwork";

    private int m_beganInFrame;
    private Action? m_markStarted;

    /// <summary>Called once when the service is started.</summary>
    public event Action? Completion;

    internal void Begin(int frame, Action completion, Action markStarted)
    {
        m_beganInFrame = frame;
        Completion = completion;
        m_markStarted = markStarted;
    }

    protected override void OnUpdate()
    {
        if (Time.FrameCount <= m_beganInFrame || m_markStarted == null)
        {
            return;
        }

        var completion = Completion;
        Completion = null;
        m_markStarted();
        m_markStarted = null;
        SceneObject.Destroy();
        completion?.Invoke();
    }
}
