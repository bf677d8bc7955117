using System.Numerics;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Tweens;

namespace Sinkball.Game.Board;

/// <summary>Marks the object that holds the balls of the filled holes of one board column; it bobs when the level is won.</summary>
public sealed class BallColumn : Component
{
    private Sequence? m_bob;

    /// <summary>
    /// The win's bob, up a cell and back without end after a short pause: made paused with the
    /// column and restarted by the win, so the win makes nothing.
    /// </summary>
    public Sequence Bob => m_bob ??= MakeBob();

    protected override void OnCreate() => _ = Bob;

    /// <summary>A column taken again for a new board: still, where the template puts it, its bob ready to play from the start.</summary>
    internal void Reuse()
    {
        m_bob?.Kill();
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }

    private Sequence MakeBob()
    {
        var sequence = Scene.Tweens.Sequence();
        sequence.Append(Transform.TweenLocalY(1.0f, 0.5f));
        sequence.SetDelay(0.3f);
        sequence.SetLoops(-1, LoopType.Yoyo);
        return sequence.Paused();
    }
}
