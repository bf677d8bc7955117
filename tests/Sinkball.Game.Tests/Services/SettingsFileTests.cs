/*
 * Tests how the three settings readers refuse bad text, how they read good text, and how the game
 * carries on when a services file cannot be used. The parsing tests call the readers directly with
 * text and a file name. The last two run the services or the whole game over a broken file and
 * expect exactly one error line, with play unaffected.
 */
using Sinkball.Engine.Logging;
using Sinkball.Game.Core;
using Sinkball.Game.Services;
using Sinkball.Game.Services.AdMediation;
using Sinkball.Game.Services.Internal;
using Sinkball.Game.Services.Social;

namespace Sinkball.Game.Tests.Services;

public sealed class SettingsFileTests
{
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "corvane", "", "f.json:1: not valid JSON" },
        { "corvane", "{\n  \"AttributionKey\": \"a\",\n  \"AndroidID\": \n}", "f.json:4: not valid JSON" },
        { "corvane", "[1, 2]", "f.json:1: the settings must be an object" },
        { "corvane", "{\n\n  \"AttributionKey\": null\n}", "f.json:3: \"AttributionKey\" must be a text in quotes, not null" },
        { "corvane", "{ \"AttributionKy\": \"a\" }", "f.json:1: unknown setting \"AttributionKy\"" },
        { "corvane", "{\n\"IOSAppID\": \"1\",\n\"IOSAppID\": \"2\"\n}", "f.json:3: \"IOSAppID\" is given twice" },
        { "corvane", "{ \"AndroidAdUnits\": \"unit\" }", "f.json:1: \"AndroidAdUnits\" must be an object" },
        { "corvane", "{ \"AndroidAdUnits\": {\n \"Rewarded\": \"u\" } }", "f.json:2: unknown setting \"Rewarded\"" },
        { "ads", "{ \"fillRate\": 1.5 }", "f.json:1: \"fillRate\" is 1.5; it must be from 0 to 1" },
        { "ads", "{\n \"videoSeconds\": \"5\" }", "f.json:2: \"videoSeconds\" must be a number, not \"5\"" },
        { "ads", "{ \"loadDelaySeconds\": -1 }", "f.json:1: \"loadDelaySeconds\" is -1; it must be from 0 to 600" },
        { "ads", "{ \"placementCaps\": { \"shop\": 2.5 } }", "f.json:1: \"shop\" must be a whole number, not 2.5" },
        { "ads", "{ \"placementCaps\": [] }", "f.json:1: \"placementCaps\" must be an object" },
        { "social", "{ \"appId\": 42 }", "f.json:1: \"appId\" must be a text in quotes, not 42" },
        { "social", "{ \"appId\": \"a\" } x", "f.json:1: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_settings_file_is_refused_naming_the_file_and_the_line(string reader, string text, string message)
    {
        // The reader is wrapped in an action so that it runs inside the assertion that catches its
        // exception. A name other than "corvane" or "ads" means the social settings.
        Action read = reader switch
        {
            "corvane" => () => CorvaneSettings.Parse(text, "f.json"),
            "ads" => () => AdMediationSettings.Parse(text, "f.json"),
            _ => () => SocialNetworkSettings.Parse(text, "f.json"),
        };

        // Throws wants this exact type, so an error from the JSON parser must arrive wrapped in a
        // SettingsFileException.
        var e = Assert.Throws<SettingsFileException>(read);
        // Only the start is compared, which leaves room for further detail after it.
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_settings_read_as_they_are_written()
    {
        var ads = AdMediationSettings.Parse(File.ReadAllText(Path.Combine(GameTestHost.AssetsRoot, "Services", "AdMediation.json")), "AdMediation.json");
        Assert.Equal((2.0, 5.0, 1.0, 5), (ads.LoadDelaySeconds, ads.VideoSeconds, ads.FillRate, ads.PlacementCaps["getDiamond"]));
        // Comments and trailing commas are allowed, and an ad unit group that is not given reads
        // as an empty unit, not null.
        var settings = CorvaneSettings.Parse("{ // a note\n \"IOSAdUnits\": { \"RewardedVideoAdUnit\": \"ios\" },\n}", "f.json");
        Assert.Equal(("ios", string.Empty), (settings.IOSAdUnits.RewardedVideoAdUnit, settings.AndroidAdUnits.RewardedVideoAdUnit));
    }

    [Fact]
    public void A_broken_ad_settings_file_is_one_line_and_the_game_plays_on_with_no_video()
    {
        using var services = new ServicesHost(new Dictionary<string, string?> { ["Services/AdMediation.json"] = "{\n  \"videoSeconds\": 0\n}\n" });
        services.Start();
        // Many frames are run so that an error repeated later would show up as a second line.
        services.Host.Step(300);

        var error = Assert.Single(services.Host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(Path.Combine("Services", "AdMediation.json") + ":2: \"videoSeconds\" is 0", error.Message, StringComparison.Ordinal);
        Assert.Contains("no rewarded video will be available", error.Message, StringComparison.Ordinal);
        Assert.False(CorvaneHub.IsRewardedVideoAvailable());

        var answers = new List<bool>();
        CorvaneHub.ShowRewardedVideo(RewardVideoPlacement.SkipLevel, answers.Add, string.Empty);
        Assert.Equal([false], answers);
        // The other services start as usual: a broken ad file costs only the videos.
        Assert.Contains(services.Events, e => e is { Service: "attribution", Name: "initialize" });
    }

    [Fact]
    public void An_unreadable_event_file_is_one_line_and_the_game_plays_on_keeping_its_events_in_memory()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sinkball-noevents-" + Guid.NewGuid().ToString("N"));
        // A folder is created under the event file's own name, so the file can be neither opened
        // nor created there.
        Directory.CreateDirectory(Path.Combine(folder, OutsideServices.EVENTS_FILE));
        try
        {
            // Declared inside the try, so the game is disposed before the finally block deletes
            // its data folder.
            using var game = new GameTestHost(dataFolder: folder);
            game.Tap(game.Board.GetNotShootShooter(0)!);
            Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 20));

            Assert.Contains("analytics progression Complete:Game:level_001", EventLines.Sent(game.Host.Scene));
            var error = Assert.Single(game.Host.Log.Entries, e => e.Level == LogLevel.Error);
            Assert.Contains(Path.Combine(folder, OutsideServices.EVENTS_FILE), error.Message, StringComparison.Ordinal);
            Assert.Contains("keeps them in memory", error.Message, StringComparison.Ordinal);
            // The level has moved on from 1 to 2, so progress does not depend on the event file.
            Assert.Equal(2, DataManager.Level);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
