/*
 * Lays a level out on the headless host and reads window points off the live scene for tests that
 * click. Find starts the scene through ScreenLayout first, since the singletons it reads are used
 * only after that, then asks BoardHint for the winning shooter and projects both shooters through
 * the main camera.
 */
using System.Numerics;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Ui;
using Sinkball.Game.Board;
using Sinkball.Game.Core;
using Sinkball.Game.Tools;
using Sinkball.Game.Ui;

namespace Sinkball.Desktop.Tests.Support;

/// <summary>Where the hint button is on a level, and the shooters the hand may point at, read off the scene the window draws.</summary>
public static class HintTargets
{
    public static (Vector2 HintButton, string Winning, Vector2 WinningPoint, Vector2 OtherPoint) Find(int width, int height, int level)
    {
        using var host = ScreenLayout.Start(width, height, level);
        var board = LevelManager.Instance.GetCurrentLevelModel()!;
        // With exactly two shooters, the Single below can name the one that is not winning; any
        // other count fails here.
        Assert.Equal(2, board.Shooters.Count);
        var winning = BoardHint.NextShooter(board)!;
        var other = board.Shooters.Single(s => s != winning);
        var hint = UIManager.Instance.playingUI!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == "HintButton");
        var rect = hint.GetComponent<RectTransform>()!.ScreenRect;
        return (Round(rect.Center), winning.SceneObject.Name, ScreenPoint(winning), ScreenPoint(other));
    }

    private static Vector2 ScreenPoint(Shooter shooter)
    {
        var p = Camera.Main(shooter.Scene)!.WorldToScreenPoint(shooter.Transform.Position);
        return Round(new Vector2(p.X, p.Y));
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
