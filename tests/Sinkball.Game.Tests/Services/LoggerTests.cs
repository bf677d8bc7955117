/*
 * Checks CorvaneLogger, a static front that takes plain, tagged and format-string lines and hands
 * them to a replaceable ICorvaneLogger. With the logger a ServicesHost sets up, lines land in the
 * host's log and Log lines depend on the build kind. The other tests look at the tagged format
 * alone and at a Recorder put in as the logger.
 */
using System.Globalization;
using Sinkball.Engine.Logging;
using Sinkball.Game.Services.Internal.Logger;

namespace Sinkball.Game.Tests.Services;

public sealed class LoggerTests
{
    /// <summary>
    /// Marks each line with a letter for the method that received it, so a line sent to the wrong
    /// level shows in the comparison.
    /// </summary>
    private sealed class Recorder : ICorvaneLogger
    {
        public List<string> Lines { get; } = new();

        public void Error(string msg) => Lines.Add("E " + msg);

        public void Info(string msg) => Lines.Add("I " + msg);

        public void Log(string msg) => Lines.Add("L " + msg);

        public void Warn(string msg) => Lines.Add("W " + msg);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Developer_lines_are_written_only_in_a_development_build_and_the_rest_always(bool development)
    {
        using var services = new ServicesHost(developmentBuild: development);
        CorvaneLogger.Log("plain");
        CorvaneLogger.Log("Tag", "tagged");
        CorvaneLogger.Log("{0} and {1}", ["one", "two"]);
        CorvaneLogger.Info("info");
        CorvaneLogger.Warn("Tag", "warn");
        CorvaneLogger.Error("{0}!", ["error"]);

        var lines = services.Host.Log.Entries.Select(e => (e.Level, e.Message)).ToList();
        // Of the six calls, the three Log forms need a development build, which leaves 3
        // otherwise. They arrive at the Info level, so the level alone does not tell them from
        // Info lines.
        Assert.Equal(development ? 6 : 3, lines.Count);
        Assert.Equal(development, lines.Contains((LogLevel.Info, "one and two")));
        Assert.Contains((LogLevel.Info, "info"), lines);
        Assert.Contains((LogLevel.Error, "error!"), lines);
        // Only the end is compared, because a tagged line begins with the current time.
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.EndsWith(" - Corvane/Tag: warn", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tagged_line_reads_the_local_time_in_the_current_culture_then_Corvane_the_tag_and_the_message()
    {
        DateTime before = DateTime.Now.AddSeconds(-1);
        string line = CorvaneLogger.Format("CorvaneHubBehaviour", "hello");
        const string Rest = " - Corvane/CorvaneHubBehaviour: hello";

        Assert.EndsWith(Rest, line, StringComparison.Ordinal);
        var time = DateTime.Parse(line[..^Rest.Length], CultureInfo.CurrentCulture);
        // The allowance of seconds on both sides is needed because the written time may leave out
        // fractions of a second.
        Assert.InRange(time, before.AddSeconds(-1), DateTime.Now.AddSeconds(1));
    }

    [Fact]
    public void A_replaced_logger_gets_every_later_line_in_every_form()
    {
        using var services = new ServicesHost(developmentBuild: false);
        var recorder = new Recorder();
        // Set after the host exists, so the host's own set-up cannot replace it.
        CorvaneLogger.Instance = recorder;

        CorvaneLogger.Log("Tag", "m");
        CorvaneLogger.Warn("w");
        CorvaneLogger.Error("{0}", ["e"]);

        Assert.Equal(3, recorder.Lines.Count);
        // The tagged Log line arrives although this is not a development build, so the filter
        // belongs to the default logger and not to the static front.
        Assert.EndsWith("Corvane/Tag: m", recorder.Lines[0], StringComparison.Ordinal);
        Assert.Equal(["W w", "E e"], recorder.Lines[1..]);
        Assert.Empty(services.Host.Log.Entries);
    }
}
