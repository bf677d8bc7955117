/*
 * Builds the target list in two steps. The play script is written to disk first, because the
 * command line target puts its path into the seeds as the value of --script. The three settings
 * targets share one class and differ only in label, file name and the parser passed as a lambda.
 */
using Sinkball.Quality.Fuzzing.Targets;

namespace Sinkball.Quality.Fuzzing;

/// <summary>Every format the fuzzing run damages. A new file format of the game is one more line here.</summary>
internal static class FuzzTargets
{
    public static IFuzzTarget[] All(string scratchFolder)
    {
        string script = Path.Combine(scratchFolder, "play.txt");
        // The folder must already exist, since WriteAllText doesn't create it; a play.txt left
        // there is overwritten.
        File.WriteAllText(script, "10 click 270 590\n20 key Enter\n30 quit\n");
        return new IFuzzTarget[]
        {
            new LevelFileTarget(),
            new LevelSheetTarget(),
            new SoundListTarget(),
            new SettingsFileTarget("services settings", "CorvaneSettings.json", (text, file) => Game.Services.Internal.CorvaneSettings.Parse(text, file)),
            new SettingsFileTarget("ad settings", "Services/AdMediation.json", (text, file) => Game.Services.AdMediation.AdMediationSettings.Parse(text, file)),
            new SettingsFileTarget("social settings", "Services/SocialNetwork.json", (text, file) => Game.Services.Social.SocialNetworkSettings.Parse(text, file)),
            new ScriptTarget(),
            new CommandLineTarget(script),
            new FontTarget(),
        };
    }
}
