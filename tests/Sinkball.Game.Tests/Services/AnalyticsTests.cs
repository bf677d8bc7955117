/*
 * Checks which events CorvaneHub passes to the analytics service and the social network, in what
 * form and order, and what becomes of events sent too early. A test raises game starts, game ends
 * or custom events on the static hub, then compares the stored rows, turned into short lines by
 * EventLines, and sometimes the host's log. Readiness comes in two stages: Start brings up
 * analytics, and the social network answers only after a further step. Started goes through both,
 * while the tests about early events stop before one or the other. The games-played count lives in
 * PlayerPrefs, so tests can seed it.
 */
using Sinkball.Engine.Logging;
using Sinkball.Engine.Storage;
using Sinkball.Game.Services;
using Sinkball.Game.Services.Internal;

namespace Sinkball.Game.Tests.Services;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Holds the event name, then one parameter's key and value; an event without parameters writes
    /// no such line.
    /// </summary>
    private const string ParameterLine = "TrackCustomEvent : EventName : {0} : Eventkey : {1} : EventValue : {2}";

    /// <summary>The services started, the social network answered: ready for events.</summary>
    private static ServicesHost Started()
    {
        var services = new ServicesHost();
        services.Start();
        // Without this step the social network is not up yet, and its half of an event would be
        // dropped.
        services.Host.Step();
        return services;
    }

    [Theory]
    [InlineData(1, "level_001")]
    [InlineData(7, "level_007")]
    [InlineData(15, "level_015")]
    [InlineData(120, "level_120")]
    [InlineData(1000, "level_1000")]
    public void A_game_start_names_its_level_in_at_least_three_digits_and_counts_the_game(int level, string name)
    {
        using var services = Started();
        CorvaneHub.OnGameStarted(level);
        CorvaneHub.OnGameStarted(level);
        Assert.Equal(["analytics progression Start:Game:" + name, "analytics progression Start:Game:" + name], EventLines.Sent(services.Scene));
        Assert.Equal(2, CorvaneDataManager.GameCounut);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(5, true)]
    [InlineData(10, true)]
    [InlineData(100, true)]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    [InlineData(1001, false)]
    public void A_game_end_sends_the_count_and_a_milestone_only_on_2_5_10_100_and_1000(int count, bool milestone)
    {
        using var services = Started();
        // Seeded one short because OnGameStarted adds one. For count 5 the store holds 4, the
        // start makes it 5, and the end then sends GameCount = 5 with the two milestone events.
        PlayerPrefs.SetInt(CorvaneConstants.PALY_GAME_COUNT, count - 1);
        CorvaneHub.OnGameStarted(7);

        CorvaneHub.OnGameFinished(7, true);

        string n = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var expected = new List<string>
        {
            "analytics progression Start:Game:level_007",
            "analytics progression Complete:Game:level_007",
            "analytics design GameCount = " + n,
        };
        if (milestone)
        {
            // The order matters to the comparison below: the analytics row comes before the social
            // one, whose empty braces show that it carries no parameters.
            expected.Add("analytics design GamesPlayed:" + n);
            expected.Add("social app event Game Played " + n + " {}");
        }

        Assert.Equal(expected, EventLines.Sent(services.Scene));
        Assert.Equal(milestone, services.Host.Log.Entries.Any(e => e.Message == "Sending " + n + "_games_played event to Analytics."));
        Assert.DoesNotContain(services.Host.Log.Entries, e => e.Message.StartsWith("TrackCustomEvent", StringComparison.Ordinal));
    }

    [Fact]
    public void A_lost_game_sends_Fail_in_the_same_form_and_leaves_the_count_alone()
    {
        using var services = Started();
        // No start is raised here, so the 4 in the event and the 4 left afterwards show that an
        // end reads the count without changing it.
        PlayerPrefs.SetInt(CorvaneConstants.PALY_GAME_COUNT, 4);
        CorvaneHub.OnGameFinished(12, false);
        Assert.Equal(["analytics progression Fail:Game:level_012", "analytics design GameCount = 4"], EventLines.Sent(services.Scene));
        Assert.Equal(4, CorvaneDataManager.GameCounut);
    }

    [Fact]
    public void Before_the_social_network_has_started_its_events_are_dropped_but_their_parameter_lines_are_written()
    {
        using var services = new ServicesHost();
        services.Start();

        // Sent between Start and the first step: analytics takes it, the social network does not.
        // The same call after the step reaches both, so only Page 3 appears in a social row while
        // both pages appear in the log.
        CorvaneHub.TrackCustomEvent("Shop Opened", new Dictionary<string, object> { ["Page"] = 2 });
        services.Host.Step();
        CorvaneHub.TrackCustomEvent("Shop Opened", new Dictionary<string, object> { ["Page"] = 3 });

        Assert.Equal(
            ["analytics design Shop Opened", "analytics design Shop Opened", "social app event Shop Opened {\"Page\":3}"],
            EventLines.Sent(services.Scene));
        var lines = services.Host.Log.Entries.Where(e => e.Message.StartsWith("TrackCustomEvent", StringComparison.Ordinal)).Select(e => e.Message);
        Assert.Equal(
            [string.Format(null, ParameterLine, "Shop Opened", "Page", 2), string.Format(null, ParameterLine, "Shop Opened", "Page", 3)],
            lines);
    }

    [Fact]
    public void Event_names_and_parameters_are_kept_as_data_whatever_they_hold()
    {
        // A folder of its own per run keeps the event file apart from other runs.
        string folder = Path.Combine(Path.GetTempPath(), "sinkball-events-" + Guid.NewGuid().ToString("N"));
        const string Name = "x'); DROP TABLE events; --";
        const string Value = "it's \"quoted\"\n and {braced} ; --";
        try
        {
            // The inner block ends before the file is read, because disposing the host closes the
            // event store and lets go of the file; the finally block could otherwise meet a file
            // still in use.
            using (var game = new GameTestHost(dataFolder: folder))
            {
                game.Host.Step();
                CorvaneHub.TrackCustomEvent(Name, new Dictionary<string, object> { [Name] = Value, ["n"] = 1.5 });
            }

            // One custom event makes two rows: analytics first with the name alone, then the
            // social one with the parameters as JSON.
            var events = EventStore.ReadFile(Path.Combine(folder, OutsideServices.EVENTS_FILE), 2);
            Assert.Equal(("analytics", "design", Name, null), (events[0].Service, events[0].Kind, events[0].Name, events[0].Parameters));
            Assert.Equal(Name, events[1].Name);
            // Parsed instead of compared as text, so the check rests on the values that come back
            // and not on how quotes and line breaks are escaped.
            using var parameters = System.Text.Json.JsonDocument.Parse(events[1].Parameters!);
            Assert.Equal(Value, parameters.RootElement.GetProperty(Name).GetString());
            Assert.Equal(1.5, parameters.RootElement.GetProperty("n").GetDouble());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Events_sent_before_the_analytics_service_has_started_are_dropped_with_one_warning()
    {
        using var services = new ServicesHost();
        // Start has not been called, so both calls are dropped, yet Assert.Single allows one
        // warning between them and not one per event.
        CorvaneHub.OnGameStarted(1);
        CorvaneHub.OnGameFinished(1, false);
        Assert.Empty(EventLines.Sent(services.Scene));
        Assert.Single(services.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("events before start-up are dropped", StringComparison.Ordinal));

        // The attribution event only loads the settings; nothing is sent.
        CorvaneHub.TrackAttributionCustomEvent("af_purchase");
        Assert.NotNull(CorvaneAnalytics.settings);
        Assert.Empty(services.Events);
    }
}
