using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens a 540x960 window, presents one cleared frame and prints how long that took from process
// start, in the same form as the game's probe, so the benchmark can put the two side by side.
long launch = Environment.GetEnvironmentVariable("SINKBALL_LAUNCH_TIMESTAMP") is { } given
    && long.TryParse(given, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)
    ? ticks
    : Stopwatch.GetTimestamp() - (long)((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds * Stopwatch.Frequency);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Sinkball");
double windowMs = Stopwatch.GetElapsedTime(launch).TotalMilliseconds;
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(220, 238, 251, 255));
Raylib.EndDrawing();
double ms = Stopwatch.GetElapsedTime(launch).TotalMilliseconds;
Raylib.CloseWindow();

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"probe window-ms={windowMs:F1} first-frame-ms={ms:F1}"));
using var self = Process.GetCurrentProcess();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"probe peak-memory-mb={self.PeakWorkingSet64 / (1024.0 * 1024.0):F1}"));
return 0;
