namespace Sinkball.Engine.Tweens;

/// <summary>A point in a sequence that calls back when the sequence passes it going forward.</summary>
internal sealed class CallbackTween : Tween
{
    internal CallbackTween(TweenManager manager, Action callback)
        : base(manager, null)
    {
        CompleteCallback = callback;
    }

    private protected override void Begin()
    {
    }

    private protected override void ApplyPass(double passTime, long pass)
    {
    }
}
