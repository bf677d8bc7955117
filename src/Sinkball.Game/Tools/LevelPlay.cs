namespace Sinkball.Game.Tools;

/// <summary>The outcome of firing shooters in one order, each after the balls before have settled.</summary>
public sealed class LevelPlay
{
    public LevelPlay(bool won, IReadOnlyList<LevelBallResult> balls)
    {
        Won = won;
        Balls = balls;
    }

    /// <summary>Every hole is filled and no ball left the board.</summary>
    public bool Won { get; }

    /// <summary>The fired balls in firing order.</summary>
    public IReadOnlyList<LevelBallResult> Balls { get; }
}
