using System.Numerics;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using Sinkball.Game.Board;
using Sinkball.Game.Board.LevelFiles;
using Sinkball.Game.Core;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Tests;

/// <summary>The game scene on a headless host, with the shipped assets and optional test boards.</summary>
internal sealed class GameTestHost : IDisposable
{
    public GameTestHost(int level = 1, IReadOnlyDictionary<int, string>? boards = null, string? dataFolder = null, int width = 540, int height = 960, string? assetsRoot = null, Action<HeadlessHost>? beforeBuild = null, Sinkball.Engine.Logging.EngineLog? log = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { AssetsRoot = assetsRoot ?? AssetsRoot, InMemoryStore = dataFolder == null, DataFolder = dataFolder, Width = width, Height = height, Log = log });
        beforeBuild?.Invoke(Host);
        if (level != 1)
        {
            DataManager.Level = level;
        }

        if (boards != null)
        {
            foreach (var (number, json) in boards)
            {
                var file = LevelFileParser.Parse(json, $"test board {number}");
                Host.Scene.Resources.RegisterTemplate(LevelTemplates.TEMPLATE_PREFIX + number, s => LevelTemplates.Build(s, file, number));
            }
        }

        GameScene.Build(Host.Scene);
        Host.Step();
    }

    public static string AssetsRoot { get; } = FindAssets();

    public HeadlessHost Host { get; }

    public GameManager Game => GameManager.Instance;

    public LevelModel Board => LevelManager.Instance.GetCurrentLevelModel() ?? throw new InvalidOperationException("no board");

    public Shooter Shooter(char id) => Board.Shooters.Single(s => s.SceneObject.Name == "Shooter_" + id);

    /// <summary>Taps where the shooter is drawn, through the pointer input the window uses.</summary>
    public void Tap(Shooter shooter)
    {
        var camera = Camera.Main(Host.Scene)!;
        var p = camera.WorldToScreenPoint(shooter.Transform.Position + new Vector3(0, 0.6f, 0));
        Host.Click(p.X, p.Y);
    }

    public UIManager Ui => UIManager.Instance;

    /// <summary>Clicks the middle of a button where it is on screen, as the player would.</summary>
    public void Press(Button button)
    {
        var rect = button.GetComponent<RectTransform>()!.ScreenRect;
        Host.Click(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
    }

    /// <summary>The button of that name under a screen object.</summary>
    public static Button ButtonIn(SceneObject? screen, string name) =>
        screen!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name);

    public void Dispose()
    {
        // The services' event store lets go of its file before the host's folder goes.
        Sinkball.Game.Services.OutsideServices.Close(Host.Scene);
        Host.Dispose();
    }

    // Above the test binaries, or above this source file when the build put them elsewhere.
    private static string FindAssets([System.Runtime.CompilerServices.CallerFilePath] string sourceFile = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(sourceFile) ?? string.Empty })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "Levels")))
                {
                    return candidate;
                }
            }
        }

        throw new DirectoryNotFoundException("assets folder not found above " + AppContext.BaseDirectory);
    }
}
