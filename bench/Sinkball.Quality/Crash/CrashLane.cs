namespace Sinkball.Quality.Crash;

/// <summary>What one lane of crash trials did and found.</summary>
internal sealed class CrashLane
{
    public List<string> Faults { get; } = new();

    public int Trials { get; set; }

    public int StartUpKills { get; set; }

    public int Saves { get; set; }

    public int HighestLevel { get; set; } = 1;

    /// <summary>A lane that could not run at all.</summary>
    public static CrashLane Failed(string why)
    {
        var lane = new CrashLane();
        lane.Faults.Add(why);
        return lane;
    }
}
