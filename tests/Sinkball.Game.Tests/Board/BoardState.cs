/*
 * Turns the state of a running game into text, so that two boards can be compared and a mismatch
 * read straight from the output. Of walks the board's object tree, then adds a line for each ball
 * by way of its shooter, a line of counts, and a line for any shape still drawn from an inactive
 * object. Differences pairs two such lists by index, so the order of the lines is part of the
 * result. Floats go through F, directly or by way of V, V4 and Q, to keep rounding noise out of
 * the comparison.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Sinkball.Engine.Animation;
using Sinkball.Engine.Collision;
using Sinkball.Engine.Paths;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;
using Sinkball.Game.Board;
using Sinkball.Game.Core;

namespace Sinkball.Game.Tests.Board;

/// <summary>
/// Everything of the board in play that a player sees or the play reads, as lines of text: each
/// active object of the board with its placement and pieces, every ball of every shooter (waiting
/// ones too), what moves (tweens, routines), what is drawn, and the game's own counts. Two
/// boards of one level built the same way give the same lines, whatever was built before them.
/// </summary>
internal static class BoardState
{
    public static List<string> Of(GameTestHost game)
    {
        var scene = game.Host.Scene;
        var board = game.Board;
        var lines = new List<string>();
        Walk(scene, board.SceneObject, string.Empty, lines);

        foreach (var shooter in board.Shooters)
        {
            var balls = shooter.GetBalls();
            // The ball's place in the shooter's list is part of its line, so the same balls in
            // another order count as a difference.
            for (int i = 0; i < balls.Count; i++)
            {
                var ball = balls[i];
                // Each ball must carry a PathFollower and its model a ClipPlayer; if either is
                // missing, the reads below throw and no list is returned.
                var follower = ball.GetComponent<PathFollower>()!;
                var roll = ball.model!.GetComponent<ClipPlayer>()!;
                lines.Add(Line(
                    $"ball {shooter.SceneObject.Name}[{i}]",
                    $"active {ball.SceneObject.ActiveSelf} parent {ball.Transform.Parent?.SceneObject.Name}",
                    $"at {V(ball.Transform.LocalPosition)} turn {Q(ball.Transform.LocalRotation)} scale {V(ball.Transform.LocalScale)}",
                    $"model turn {Q(ball.model.Transform.LocalRotation)} rolling {roll.IsPlaying} {F(roll.PlaybackTime)}",
                    $"hole {ball.IsInHole} {ball.HoleIndex} failed {ball.IsFailed}",
                    $"path {follower.Path?.SceneObject.Name} enabled {follower.Enabled} paused {follower.IsPaused} distance {F(follower.Distance)}",
                    $"skin {ball.SkinModel?.Name} under {ball.SkinModel?.Transform.Parent?.SceneObject.Name} children {ball.model.Transform.ChildCount}",
                    $"tweening {scene.Tweens.IsTweening(ball.Transform)} drop complete {ball.DropTween.IsComplete}"));
            }
        }

        // The tween, routine and drawing counts cover the whole scene, so something left running
        // or drawn by an earlier board shows here even though Walk, which starts at the current
        // board, cannot reach it.
        var gm = game.Game;
        lines.Add(Line(
            "game",
            $"status {gm.GetStatus()} level {gm.CurrentLevel} balls in {gm.fullInBallCount} waves {gm.BallSequences.Count}",
            $"board {board.SceneObject.Name} {board.Width}x{board.Height} balls {board.TotalBallCount} columns {board.ColumnCount} filled {board.GetBallColumDict().Count}",
            $"not fired {string.Join(",", NotFired(board))}",
            $"tweens {scene.Tweens.ActiveCount} routines {scene.Routines.ActiveCount}",
            $"drawn {scene.Renderables.Shapes.Count} shapes {scene.Renderables.Tubes.Count} tubes {scene.Renderables.Texts.Count} texts",
            $"camera {V(Camera.Main(scene)!.Transform.Position)} guide {game.Ui.guideUI!.ActiveSelf}"));

        // Walk passes over inactive objects, so a shape still registered for drawing after its
        // object was switched off would otherwise show only as a number in the count above. This
        // names it.
        foreach (var shape in scene.Renderables.Shapes)
        {
            if (!shape.SceneObject.ActiveInHierarchy)
            {
                lines.Add("drawn but out of the scene: " + shape.SceneObject.Name);
            }
        }

        return lines;
    }

    /// <summary>A line for each difference, naming the line of each side.</summary>
    public static string Differences(List<string> expected, List<string> actual)
    {
        var text = new StringBuilder();
        // Runs to the end of the longer list, so surplus lines are reported too; the side that has
        // run out is null and prints as nothing.
        for (int i = 0; i < Math.Max(expected.Count, actual.Count); i++)
        {
            string? e = i < expected.Count ? expected[i] : null;
            string? a = i < actual.Count ? actual[i] : null;
            // Lines are paired by position and not realigned. One extra object near the top shifts
            // what follows and makes later pairs differ as well, so the first difference reported
            // is the one to start from.
            if (e != a)
            {
                text.AppendLine(CultureInfo.InvariantCulture, $"line {i}:\n  new:   {e}\n  built: {a}");
                // The length is tested after a pair is added, so the last pair is whole and the
                // text can run somewhat past 4000 characters.
                if (text.Length > 4000)
                {
                    break;
                }
            }
        }

        // Lists that agree in both length and content leave this empty.
        return text.ToString();
    }

    /// <summary>
    /// Relies on GetNotShootShooter giving null for the first index past the end, which is what
    /// stops the loop. The names are produced lazily while string.Join reads them, so no shooter
    /// may be fired in between.
    /// </summary>
    private static IEnumerable<string> NotFired(LevelModel board)
    {
        for (int i = 0; board.GetNotShootShooter(i) is { } shooter; i++)
        {
            yield return shooter.SceneObject.Name;
        }
    }

    private static void Walk(Scene scene, SceneObject obj, string path, List<string> lines)
    {
        // An inactive object drops out with its whole subtree. ActiveSelf is enough below the
        // board, because the walk only reaches children of objects that passed this test.
        if (!obj.ActiveSelf || obj.GetComponent<Ball>() != null)
        {
            // Balls are told by their shooters, in their order, waiting ones too.
            return;
        }

        // The path starts at the board's own name and grows by one name per level, which tells
        // apart objects of the same name under different parents.
        path = path.Length == 0 ? obj.Name : path + "/" + obj.Name;
        var t = obj.Transform;
        var parts = new List<string>
        {
            $"at {V(t.LocalPosition)} turn {Q(t.LocalRotation)} scale {V(t.LocalScale)} tag {obj.Tag} layer {obj.Layer}",
        };
        if (scene.Tweens.IsTweening(t))
        {
            parts.Add("tweening");
        }

        // Components are written in the order the object holds them, so a different order also
        // changes the line.
        foreach (var c in obj.Components)
        {
            // A component type without an arm of its own gives only its type name, and a change in
            // its values goes unseen. Add an arm when a new component holds state that two equal
            // boards must share.
            parts.Add(c switch
            {
                ShapeRenderer s => $"shape {s.Shape} {V(s.Size)} {V(s.Offset)} colour {V4(s.Material.Color)} gloss {F(s.Material.Gloss)} unlit {s.Material.Unlit} visible {s.Visible} enabled {s.Enabled}",
                Text3D x => $"text '{x.Text}' {V4(x.Color)} {F(x.Size)}",
                Part p => $"part {p.Type} {p.GetIndex()} filled {p.IsFulled}",
                Shooter s => $"shooter fired {s.IsShooted} left {s.NotShootBallCount} of {s.ballCount} on {s.LevelModel?.SceneObject.Name}",
                TubeRenderer tube => $"track {tube.Style} {F(tube.Width)} colour {V4(tube.Material.Color)} points {string.Join(" ", tube.Points.Select(V))}",
                Spline spline => $"spline {string.Join(" ", spline.ControlPoints.Select(p => V(p.Transform.LocalPosition)))}",
                BoxCollider box => $"collider {V(box.Center)} {V(box.Size)} enabled {box.Enabled}",
                BallColumn => $"column of {t.ChildCount}",
                IntoHoleEffect => "into-hole effect",
                ControlPoint => "point",
                LevelModel => "board",
                _ => c.GetType().Name,
            });
        }

        // The parent's line comes before its children's, and children follow in transform order,
        // so a changed sibling order shows as a difference.
        lines.Add(Line(path, parts.ToArray()));
        for (int i = 0; i < t.ChildCount; i++)
        {
            Walk(scene, t.GetChild(i).SceneObject, path, lines);
        }
    }

    /// <summary>
    /// Puts all the parts of one object on one line, so that a single differing value still shows
    /// the whole object in the report.
    /// </summary>
    private static string Line(string what, params string[] parts) => what + ": " + string.Join("; ", parts);

    // Rounded, and without the minus of a nought that a sum of turns leaves behind.
    private static string F(float v) => (MathF.Abs(v) < 5e-4f ? 0f : v).ToString("F3", CultureInfo.InvariantCulture);

    /// <summary>
    /// Each component is rounded by itself: (-0.0004, 1.23456, 2) becomes (0.000 1.235 2.000).
    /// Values closer than that can still print apart when they fall on either side of a rounding
    /// step.
    /// </summary>
    private static string V(Vector3 v) => $"({F(v.X)} {F(v.Y)} {F(v.Z)})";

    private static string V4(Vector4 v) => $"({F(v.X)} {F(v.Y)} {F(v.Z)} {F(v.W)})";

    // The sign of a quaternion says nothing of the turn: the one with w >= 0 stands for both.
    private static string Q(Quaternion q)
    {
        // With w at 0, a half turn, the sign of x decides instead: (-1, 0, 0, 0) is written as (1,
        // 0, 0, 0), and (0, 0, 0, -1) as (0, 0, 0, 1).
        if (q.W < 0 || (q.W == 0 && q.X < 0))
        {
            q = -q;
        }

        return $"({F(q.X)} {F(q.Y)} {F(q.Z)} {F(q.W)})";
    }
}
