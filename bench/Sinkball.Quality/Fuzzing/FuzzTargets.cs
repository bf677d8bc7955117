using Sinkball.Quality.Fuzzing.Targets;

namespace Sinkball.Quality.Fuzzing;

/// <summary>Every format the fuzzing run damages. A new file format of the game is one more line here.</summary>
internal static class FuzzTargets
{
    public static IFuzzTarget[] All(string scratchFolder)
    {
        string script = Path.Combine(scratchFolder, "play.txt");
        File.WriteAllText(script, "10 click 270 590\n20 key Enter\n30 quit\n");
        return new IFuzzTarget[]
        {
            new LevelFileTarget(),
            new LevelSheetTarget(),
            new SoundListTarget(),
            new ScriptTarget(),
            new CommandLineTarget(script),
            new FontTarget(),
        };
    }
}
