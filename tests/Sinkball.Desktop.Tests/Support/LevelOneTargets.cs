using System.Numerics;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Ui;
using Sinkball.Game.Core;
using Sinkball.Game.Ui;

namespace Sinkball.Desktop.Tests.Support;

/// <summary>
/// Where a player clicks on level 1 in a window of a given size: the game is laid out on the
/// headless host with the shipped assets, and the points are read off the same scene the window draws.
/// </summary>
public static class LevelOneTargets
{
    public static (Vector2 Shooter, Vector2 NextButton) Find(int width, int height)
    {
        using var host = LaidOut(width, height);

        var shooter = LevelManager.Instance.GetCurrentLevelModel()!.GetNotShootShooter(0)!;
        var p = Camera.Main(host.Scene)!.WorldToScreenPoint(shooter.Transform.Position + new Vector3(0f, 0.6f, 0f));

        // The next-level button has its place while hidden; showing it does not move it.
        var next = UIManager.Instance.nextLevelBtn!;
        var rect = next.GetComponent<RectTransform>()!.ScreenRect;
        return (Round(new Vector2(p.X, p.Y)), Round(new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f))));
    }

    /// <summary>The middle of the play screen's SKIP button (it has its place while the play screen is hidden).</summary>
    public static Vector2 SkipButton(int width, int height)
    {
        using var host = LaidOut(width, height);
        var skip = UIManager.Instance.playingUI!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == "SkipButton");
        var rect = skip.GetComponent<RectTransform>()!.ScreenRect;
        return Round(new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f)));
    }

    private static HeadlessHost LaidOut(int width, int height) => ScreenLayout.Start(width, height);

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
