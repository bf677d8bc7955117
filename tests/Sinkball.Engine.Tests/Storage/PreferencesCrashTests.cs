using System.Diagnostics;
using System.Globalization;
using System.Text;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Storage;
using Sinkball.StoreWriter;

namespace Sinkball.Engine.Tests.Storage;

public class PreferencesCrashTests
{
    private const int Lanes = 6;
    private const int KillsPerLane = 20;
    private const int MaxDelayAfterReadyMs = 30;

    private static readonly string s_writer = Path.Combine(AppContext.BaseDirectory, "StoreWriter", "Sinkball.StoreWriter.dll");

    [Fact]
    public void WriterKilledAtRandomMomentsLeavesTheLastOrTheNextCommittedValues()
    {
        Assert.True(File.Exists(s_writer), $"the writer was not built next to the tests: {s_writer}");
        int seed = Environment.TickCount;

        // Each lane kills a writer on its own store again and again; the lanes run side by side to
        // keep the test short. Every other lane writes each step's two values in one batch.
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane => RunLane(seed + lane, batch: lane % 2 == 1));
    }

    private static void RunLane(int seed, bool batch)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var random = new Random(seed);
        int stored = 0;
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            string at = $"seed {seed}, kill {kill}{(batch ? ", batched" : "")}";
            int lastCommitted = RunWriterAndKill(folder.Root, batch, random.Next(MaxDelayAfterReadyMs), at);
            Assert.True(lastCommitted > stored, $"{at}: the writer went on from {lastCommitted}, not after {stored}");

            using PreferencesStore store = PreferencesStore.Open(folder.Root);
            int counter = store.GetInt(WrittenValues.CounterKey, -1);
            string text = store.GetString(WrittenValues.TextKey, "<missing>");

            // Killed after printing n: the commit of n + 1 may or may not have been made, nothing else.
            Assert.True(counter == lastCommitted || counter == lastCommitted + 1,
                $"{at}: the store holds {counter}, the writer had committed {lastCommitted}");
            // Unbatched, the text is written after the counter, in its own transaction; batched, both go together.
            bool textMatches = text == WrittenValues.TextFor(counter) ||
                               (!batch && counter == lastCommitted + 1 && text == WrittenValues.TextFor(lastCommitted));
            Assert.True(textMatches, $"{at}: counter {counter} with text {text[..Math.Min(text.Length, 20)]}");
            stored = counter;
        }

        Assert.Empty(log.Lines(LogLevel.Warning));
        Assert.Empty(log.Lines(LogLevel.Error));
        Assert.Empty(Directory.GetFiles(folder.Root, "*.corrupt-*"));
    }

    /// <summary>Starts a writer on the folder, kills it the given time after its first commit; returns the last value it reported committed.</summary>
    private static int RunWriterAndKill(string folder, bool batch, int delayMs, string at)
    {
        var start = new ProcessStartInfo(DotnetHost(), batch ? [s_writer, folder, WrittenValues.BatchMode] : [s_writer, folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = new Process { StartInfo = start };
        using var ready = new ManualResetEventSlim();
        int lastCommitted = 0;
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == WrittenValues.ReadyLine)
            {
                ready.Set();
            }
            else if (e.Data != null && e.Data.StartsWith(WrittenValues.CommittedPrefix, StringComparison.Ordinal))
            {
                Volatile.Write(ref lastCommitted, int.Parse(e.Data.AsSpan(WrittenValues.CommittedPrefix.Length), CultureInfo.InvariantCulture));
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };

        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool started = ready.Wait(TimeSpan.FromSeconds(30));
        if (started && delayMs > 0)
        {
            Thread.Sleep(delayMs);
        }

        bool stillRunning = !process.HasExited;
        process.Kill(entireProcessTree: true);
        // Also waits until the pipes are drained, so every "committed" line printed before the kill is counted.
        process.WaitForExit();
        string stderr;
        lock (errors)
        {
            stderr = errors.ToString();
        }

        Assert.True(started && stillRunning, $"{at}: the writer did not keep running (exit {process.ExitCode}): {stderr}");
        return Volatile.Read(ref lastCommitted);
    }

    // The host that runs the tests; the CLI passes its path down to child processes.
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
