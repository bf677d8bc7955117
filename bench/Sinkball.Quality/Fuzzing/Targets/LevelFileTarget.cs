using System.Numerics;
using System.Text;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Rendering;
using Sinkball.Game;
using Sinkball.Game.Board;
using Sinkball.Game.Board.LevelFiles;
using Sinkball.Game.Core;

namespace Sinkball.Quality.Fuzzing.Targets;

/// <summary>Level files: read by the game's parser; a board it takes is built and played on the headless host, every shooter tapped.</summary>
internal sealed class LevelFileTarget : IFuzzTarget
{
    public string Name => "level files";

    public string FileName => "assets/Levels/Level_1.json";

    public bool HasLines => true;

    public IReadOnlyList<byte[]> Seeds { get; } = Directory.GetFiles(QualityAssets.File("Levels"), "Level_*.json").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();

    /// <summary>Half the boards are changed only a little, so that enough of them are taken and played.</summary>
    public byte[] Mutate(Random random) => random.Next(2) == 0 ? Mutator.MutateGently(random, Seeds) : Mutator.Mutate(random, Seeds);

    public IReadOnlyList<string> Run(byte[] input)
    {
        string text = Encoding.UTF8.GetString(input);
        if (!LevelFileParser.TryParse(text, FileName, out var level, out var errors))
        {
            return errors.Select(e => e.ToString()).ToArray();
        }

        Play(level);
        return Array.Empty<string>();
    }

    /// <summary>The game on its board: each shooter tapped in turn, until the level is won or lost.</summary>
    private static void Play(LevelFile level)
    {
        using var host = new HeadlessHost(new HeadlessOptions { AssetsRoot = QualityAssets.Root, InMemoryStore = true });
        host.Scene.Resources.RegisterTemplate(LevelTemplates.TEMPLATE_PREFIX + "1", s => LevelTemplates.Build(s, level, 1));
        GameScene.Build(host.Scene);
        host.Step();
        var board = LevelManager.Instance.GetCurrentLevelModel() ?? throw new InvalidOperationException("a board the parser took was not built");
        var camera = Camera.Main(host.Scene)!;
        foreach (var shooter in board.Shooters.ToArray())
        {
            if (shooter.SceneObject.IsDestroyed || GameManager.Instance.GetStatus() is GameStatus.LevelPassed or GameStatus.LevelFailed)
            {
                break;
            }

            var p = camera.WorldToScreenPoint(shooter.Transform.Position + new Vector3(0f, 0.6f, 0f));
            host.Tap(p.X, p.Y);
            host.Step(30);
        }

        host.StepUntil(() => GameManager.Instance.GetStatus() is GameStatus.LevelPassed or GameStatus.LevelFailed, 12f);
        var error = host.Log.Entries.FirstOrDefault(e => e.Level == LogLevel.Error);
        if (error.Message != null)
        {
            throw new InvalidOperationException("playing a board the parser took logged an error: " + error.Message);
        }
    }
}
