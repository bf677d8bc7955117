namespace Sinkball.Game.Tools;

/// <summary>Whether firing the shooters in one order wins.</summary>
public sealed class LevelOrderResult
{
    public LevelOrderResult(IReadOnlyList<int> shooters, string ids, bool wins)
    {
        Shooters = shooters;
        Ids = ids;
        Wins = wins;
    }

    /// <summary>Indexes into <see cref="LevelFile.Shooters"/>, in firing order.</summary>
    public IReadOnlyList<int> Shooters { get; }

    /// <summary>The shooters' letters in firing order, such as "BAC".</summary>
    public string Ids { get; }

    public bool Wins { get; }

    public override string ToString() => Ids + (Wins ? " wins" : " loses");
}
