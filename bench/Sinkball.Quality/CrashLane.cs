namespace Sinkball.Quality;

/// <summary>What one lane of crash trials did and found.</summary>
internal sealed class CrashLane
{
    public List<string> Faults { get; } = new();

    public int Trials { get; set; }

    public int StartUpKills { get; set; }

    public int Saves { get; set; }

    public int HighestLevel { get; set; } = 1;
}
