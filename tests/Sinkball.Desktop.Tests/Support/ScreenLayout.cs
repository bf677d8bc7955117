using System.Numerics;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Ui;
using Sinkball.Game;
using Sinkball.Game.Core;

namespace Sinkball.Desktop.Tests.Support;

/// <summary>Where things of the start screen are in a window of a given size, read off the same scene laid out on the headless host.</summary>
public static class ScreenLayout
{
    /// <summary>The screen rectangle of the named interface object.</summary>
    public static (int X, int Y, int Width, int Height) RectOf(int width, int height, string objectName)
    {
        using var host = Start(width, height);
        var rect = host.Scene.FindObject(objectName)!.GetComponent<RectTransform>()!.ScreenRect;
        return ((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
    }

    /// <summary>Where the first shooter's ball count is drawn.</summary>
    public static Vector2 BallCountOfFirstShooter(int width, int height)
    {
        using var host = Start(width, height);
        var shooter = LevelManager.Instance.GetCurrentLevelModel()!.GetNotShootShooter(0)!;
        var count = shooter.ballCountText!.Transform.Position;
        var p = Camera.Main(host.Scene)!.WorldToScreenPoint(count);
        return new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
    }

    /// <summary>The screen box round the first shooter's first ball, with a few pixels to spare.</summary>
    public static (int X, int Y, int Width, int Height) FirstBallOfFirstShooter(int width, int height)
    {
        using var host = Start(width, height);
        var ball = LevelManager.Instance.GetCurrentLevelModel()!.GetNotShootShooter(0)!.GetBalls()[0].Transform;
        var camera = Camera.Main(host.Scene)!;
        var centre = camera.WorldToScreenPoint(ball.Position);
        var edge = camera.WorldToScreenPoint(ball.Position + (camera.Transform.Right * (0.5f * ball.LossyScale.X)));
        int radius = (int)MathF.Ceiling(Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(edge.X, edge.Y))) + 4;
        return ((int)centre.X - radius, (int)centre.Y - radius, 2 * radius, 2 * radius);
    }

    /// <summary>The game's start screen laid out on the headless host at a window size, with the shipped assets, on a level (1 unless told).</summary>
    public static HeadlessHost Start(int width, int height, int level = 1)
    {
        var host = new HeadlessHost(new HeadlessOptions
        {
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
            InMemoryStore = true,
            Width = width,
            Height = height,
        });
        if (level != 1)
        {
            DataManager.Level = level;
        }

        GameScene.Build(host.Scene);
        host.Step();
        return host;
    }
}
