using System.Diagnostics;
using System.Globalization;
using Sinkball.Engine.Hosting;
using Sinkball.Game;
using Sinkball.Game.Core;

namespace Sinkball.Bench;

/// <summary>
/// One level creation whose file is read for the first time, in a process of its own, with the
/// game scene built on the headless host as the game builds it. With no warm-up it is the first
/// creation in the process, so none of its code has run either (cold); with one, the other
/// levels of the catalogue are created first until the code has settled
/// (<see cref="LevelWarmUp"/>), so the code is warm and only the file is new.
/// </summary>
internal static class CreateLevelColdChild
{
    public static int Run(string assetsRoot, int level, bool warmUp, int levelCount)
    {
        using var host = new HeadlessHost(new HeadlessOptions { AssetsRoot = assetsRoot, InMemoryStore = true });
        DataManager.Level = warmUp ? (level == 1 ? 2 : 1) : level;
        GameScene.Build(host.Scene);
        if (warmUp)
        {
            host.Step();
            LevelWarmUp.Run(host, level, levelCount);
        }

        long start = Stopwatch.GetTimestamp();
        LevelManager.Instance.CreateLevel(level);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (LevelManager.Instance.GetCurrentLevelModel() == null)
        {
            Console.Error.WriteLine($"level {level} built no board");
            return 1;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"probe cold-ms={ms:F3}"));
        return 0;
    }
}
