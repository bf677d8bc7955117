using System.Numerics;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Rendering;
using Sinkball.Game;
using Sinkball.Game.Core;

namespace Sinkball.Bench;

/// <summary>Where the shooters of a level are on the screen, found as the level checker finds them: the game on the headless host.</summary>
internal static class BoardTaps
{
    public static List<Vector2> ShooterPoints(string assetsRoot, int level, int width, int height)
    {
        using var host = new HeadlessHost(new HeadlessOptions { AssetsRoot = assetsRoot, InMemoryStore = true, Width = width, Height = height });
        DataManager.Level = level;
        GameScene.Build(host.Scene);
        host.Step();
        var board = LevelManager.Instance.GetCurrentLevelModel() ?? throw new InvalidOperationException($"level {level} has no board");
        var camera = Camera.Main(host.Scene) ?? throw new InvalidOperationException("the game scene has no camera");
        var points = new List<Vector2>();
        foreach (var shooter in board.Shooters)
        {
            var p = camera.WorldToScreenPoint(shooter.Transform.Position + new Vector3(0, 0.6f, 0));
            points.Add(new Vector2(p.X, p.Y));
        }

        return points;
    }
}
