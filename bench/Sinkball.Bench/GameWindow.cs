using Sinkball.Engine.Assets;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Platform;
using Sinkball.Engine.Raylib;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Storage;
using Sinkball.Game;
using Sinkball.Game.Core;

namespace Sinkball.Bench;

/// <summary>
/// The game in the real window host, put together the way the executable does it (data folder
/// with the store and the log, window, scene, game scene), but with the window hidden and one
/// fixed step a frame, so frames run as fast as they draw and every run plays the same.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly string m_dataFolder;

    public GameWindow(string assetsRoot, int level, int width, int height, bool developer = false)
    {
        m_dataFolder = Path.Combine(Path.GetTempPath(), "sinkball-bench-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_dataFolder);
        // As the game keeps it: to the file only, so the log costs the frames what it costs the game.
        Log = new EngineLog(console: false, filePath: Path.Combine(m_dataFolder, "sinkball.log"));
        Engine.Logging.Log.SetDefault(Log);
        Engine.Logging.Log.Current = Log;
        Prefs = PreferencesStore.Open(m_dataFolder);
        Host = new WindowHost(new WindowHostOptions
        {
            Width = width,
            Height = height,
            Title = GameLook.Title,
            Font = GameLook.Font,
            ClearColor = GameLook.Background,
            FixedSteps = true,
            Hidden = true,
        });
        Scene = new Scene(new Screen(Host.Width, Host.Height), new Resources(assetsRoot), Prefs, Log, new PlatformInfo { IsDevelopmentBuild = developer });
        Scene.Active = Scene;
        DataManager.Level = level;
        GameScene.Build(Scene);
    }

    public EngineLog Log { get; }

    public PreferencesStore Prefs { get; }

    public WindowHost Host { get; }

    public Scene Scene { get; }

    public int ErrorCount => Log.ErrorCount;

    public string? FirstError => Log.FirstError;

    public void Dispose()
    {
        Game.Services.OutsideServices.Close(Scene);
        Host.Dispose();
        Prefs.Dispose();
        Log.Dispose();
        try
        {
            Directory.Delete(m_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
