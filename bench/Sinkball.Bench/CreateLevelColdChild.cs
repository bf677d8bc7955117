using System.Diagnostics;
using System.Globalization;
using Sinkball.Engine.Hosting;
using Sinkball.Game;
using Sinkball.Game.Core;

namespace Sinkball.Bench;

/// <summary>
/// One level creation whose file is read for the first time, in a process of its own, with the
/// game scene built on the headless host as the game builds it. With no warm-ups it is the first
/// creation in the process, so none of its code has run either (cold); with some, another level
/// is created that many times first, so the code is warm and only the file is new.
/// </summary>
internal static class CreateLevelColdChild
{
    public static int Run(string assetsRoot, int level, int warmUps, int warmUpLevel)
    {
        using var host = new HeadlessHost(new HeadlessOptions { AssetsRoot = assetsRoot, InMemoryStore = true });
        DataManager.Level = warmUps > 0 ? warmUpLevel : level;
        GameScene.Build(host.Scene);
        if (warmUps > 0)
        {
            host.Step();
            for (int i = 0; i < warmUps; i++)
            {
                LevelManager.Instance.CreateLevel(warmUpLevel);
                host.Step();
            }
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
