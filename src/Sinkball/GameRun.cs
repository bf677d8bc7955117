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

    public static int Run(Options options)
    {
        string folder = DataFolder.Prepare(options.DataDir);
        EngineLog log;
        try
        {
            log = new EngineLog(console: true, filePath: DataFolder.PrepareLogFile(folder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"cannot write the log in the data folder '{folder}': {e.Message}", e);
        }

        using (log)
        {
            Log.SetDefault(log);
            log.Info($"Sinkball starting, data folder {folder}");
            try
            {
                return RunWindow(options, folder, log);
            }
            catch (Exception e)
            {
                log.Exception(e, "the game stopped");
                return 1;
            }
        }
    }

    private static int RunWindow(Options options, string folder, EngineLog log)
    {
        // The store and the first use of the data readers are slow only the first time in a
        // process (loading and compiling code); they run while the window opens.
        var opening = Task.Run(() => PreferencesStore.Open(folder));
        var warming = Task.Run(() => Game.GameScene.WarmUp(AssetsFolder));
        var platform = new PlatformInfo { IsDevelopmentBuild = options.Developer };
        AlsaMessages.Mute();
        using var host = new WindowHost(new WindowHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            FixedSteps = options.FixedSteps,
        });
        using var prefs = opening.GetAwaiter().GetResult();
        warming.GetAwaiter().GetResult();

        var scene = new Scene(new Screen(host.Width, host.Height), new Resources(AssetsFolder), prefs, log, platform);
        Scene.Active = scene;

        BuildScene(scene);

        var controller = new RunController(host, scene, options);
        var probe = RunProbe.Attach(host, options);
        host.Run(scene);

        // The events the services received are written before the run ends.
        Game.Services.OutsideServices.Close(scene);
        probe?.Report(Console.Out);
        log.Info($"Sinkball closed after {host.FramesPresented} frames");
        return controller.Failed ? 1 : 0;
    }

    /// <summary>The one place the game's scene is put together.</summary>
    private static void BuildScene(Scene scene) => Game.GameScene.Build(scene);
}
