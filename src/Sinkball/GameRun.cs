using Sinkball.Engine.Assets;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Platform;
using Sinkball.Engine.Raylib;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Storage;

namespace Sinkball;

/// <summary>One run of the game in a window: data folder, log, store, window, scene, main loop.</summary>
internal static class GameRun
{
    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Exit code when no window can be opened.</summary>
    public const int ExitNoDisplay = 1;

    public static int Run(Options options)
    {
        // From the very start, so that a signal during start-up also ends in the one clean way.
        using var signals = ExitSignals.Listen();

        // Raylib crashes inside window creation without a display: find out before anything opens.
        if (WindowHost.FindDisplayProblem() is { } noDisplay)
        {
            Console.Error.WriteLine($"sinkball: {noDisplay}");
            return ExitNoDisplay;
        }

        string folder = DataFolder.Prepare(options.DataDir, out string? folderProblem);
        EngineLog log;
        string? logProblem = null;
        try
        {
            log = new EngineLog(console: true, filePath: DataFolder.PrepareLogFile(folder))
            {
                ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written is no reason not to play: the store says so on screen.
            log = new EngineLog(console: true)
            {
                ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning,
            };
            logProblem = $"cannot write the log file in the data folder {folder} ({e.Message}); the log goes to the console only";
        }

        using (log)
        {
            Log.SetDefault(log);
            log.Announce($"Sinkball starting, data folder {folder}");
            signals.LogTo(log);
            if (folderProblem != null)
            {
                log.Warning(folderProblem);
            }

            if (logProblem != null)
            {
                log.Warning(logProblem);
            }

            try
            {
                return RunWindow(options, folder, log, signals);
            }
            catch (Exception e)
            {
                log.Exception(e, "the game stopped");
                return 1;
            }
        }
    }

    private static int RunWindow(Options options, string folder, EngineLog log, ExitSignals signals)
    {
        // The store and the first use of the data readers are slow only the first time in a
        // process (loading and compiling code); they run while the window opens.
        var opening = Task.Run(() => PreferencesStore.Open(folder));
        var warming = Task.Run(() => Game.GameScene.WarmUp(AssetsFolder));
        var platform = new PlatformInfo { IsDevelopmentBuild = options.Developer };
        RunProbe.WindowAskedTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
        using var host = new WindowHost(new WindowHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Title = Game.GameLook.Title,
            Font = Game.GameLook.Font,
            ClearColor = Game.GameLook.Background,
            FixedSteps = options.FixedSteps || AutoPlayRun.Fast,
            Hidden = AutoPlayRun.Fast,
        });
        long windowOpen = System.Diagnostics.Stopwatch.GetTimestamp();
        signals.Attach(host);
        using var prefs = opening.GetAwaiter().GetResult();
        warming.GetAwaiter().GetResult();

        var scene = new Scene(new Screen(host.Width, host.Height), new Resources(AssetsFolder), prefs, log, platform);
        Scene.Active = scene;

        BuildScene(scene);

        // The display is gone and the process must end here: what a close writes is written now.
        // Every change of progress is in the store already.
        host.ConnectionLost += () =>
        {
            try
            {
                Game.Services.OutsideServices.Close(scene);
                LogClosed(log, host);
                prefs.Dispose();
                log.Dispose();
            }
            finally
            {
                Environment.Exit(0);
            }
        };

        var controller = new RunController(host, scene, options);
        var probe = RunProbe.Attach(host, options, windowOpen);
        AutoPlayRun.Attach(host, scene, prefs);
        host.Run(scene);

        // The events the services received are written before the run ends.
        Game.Services.OutsideServices.Close(scene);
        probe?.Report(Console.Out);
        LogClosed(log, host);
        return controller.Failed ? 1 : 0;
    }

    private static void LogClosed(EngineLog log, WindowHost host) => log.Info($"Sinkball closed after {host.FramesPresented} frames");

    /// <summary>The one place the game's scene is put together.</summary>
    private static void BuildScene(Scene scene) => Game.GameScene.Build(scene);
}
