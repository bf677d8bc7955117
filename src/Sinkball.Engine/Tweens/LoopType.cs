namespace Sinkball.Engine.Tweens;

/// <summary>What a looping tween does at the end of each pass.</summary>
public enum LoopType
{
    /// <summary>Every pass starts again from the start value.</summary>
    Restart,

    /// <summary>Every second pass runs backwards, so the value swings back and forth.</summary>
    Yoyo,
}
