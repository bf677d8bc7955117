using Sinkball.Engine.Logging;

namespace Sinkball.Engine.Tests.Logging;

public class LogFileTests
{
    [Fact]
    public void A_log_file_the_disk_refuses_is_dropped_with_one_warning_and_logging_goes_on()
    {
        // Linux's /dev/full answers every write with "no space left on device", as a full disk does.
        using var log = new EngineLog(console: false, memory: true, filePath: "/dev/full");

        log.Info("first");
        log.Error("second");
        log.Info("third");

        Assert.Equal(["first", "second", "third"], log.Entries.Where(e => !e.Message.Contains("/dev/full", StringComparison.Ordinal)).Select(e => e.Message));
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("cannot be written", warning.Message, StringComparison.Ordinal);
    }
}
