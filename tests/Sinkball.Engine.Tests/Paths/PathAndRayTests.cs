using System.Numerics;
using Sinkball.Engine.Collision;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Paths;

namespace Sinkball.Engine.Tests.Paths;

public sealed class PathAndRayTests
{
    [Fact]
    public void A_follower_moves_at_one_speed_over_short_and_long_legs_and_reports_every_point_once()
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryStore = true });
        var pathObj = host.Scene.CreateObject("path");
        pathObj.Transform.Position = new Vector3(10f, 0f, 0f);
        var spline = pathObj.AddComponent<Spline>();
        spline.Smooth = false;
        foreach (var p in new[] { Vector3.Zero, new Vector3(0, 0, 0.5f), new Vector3(0, 0, 4f), new Vector3(3f, 0, 4f) })
        {
            spline.AddControlPoint(p);
        }

        var ball = host.Scene.CreateObject("ball");
        var follower = ball.AddComponent<PathFollower>();
        follower.Speed = 2f;
        var reached = new List<(int Index, Vector3 Local, bool Last, int Frame)>();
        follower.ControlPointReached += (_, index, local, last) => reached.Add((index, local, last, host.Scene.Time.FrameCount));
        host.Step();
        follower.Follow(spline);
        Assert.Equal(new Vector3(10f, 0f, 0f), ball.Transform.Position);

        // 0.5 s on: one unit along, whatever the legs' lengths.
        host.StepSeconds(0.5f);
        Assert.Equal(1f, follower.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 1f), ball.Transform.Position) < 1e-3f);
        host.StepSeconds(2f);
        Assert.Equal(5f, follower.Distance, 3);

        host.StepSeconds(3f);
        Assert.Equal(new[] { 0, 1, 2, 3 }, reached.Select(r => r.Index));
        Assert.Equal(new Vector3(0, 0, 4f), reached[2].Local);
        Assert.Equal(new[] { false, false, false, true }, reached.Select(r => r.Last));
        Assert.True(follower.IsAtEnd);
        Assert.True(Vector3.Distance(new Vector3(13f, 0f, 4f), ball.Transform.Position) < 1e-3f);

        // Paused or disabled it stays put.
        follower.Follow(spline);
        follower.Pause();
        host.StepSeconds(0.5f);
        Assert.Equal(0f, follower.Distance);
        follower.Resume();
        follower.Enabled = false;
        host.StepSeconds(0.5f);
        Assert.Equal(0f, follower.Distance);
    }

    [Fact]
    public void A_follower_stopped_by_its_own_point_event_stays_on_that_point_and_reports_no_further_one()
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryStore = true });
        var spline = host.Scene.CreateObject("path").AddComponent<Spline>();
        spline.Smooth = false;
        for (int x = 0; x <= 3; x++)
        {
            spline.AddControlPoint(new Vector3(x, 0, 0));
        }

        var ball = host.Scene.CreateObject("ball");
        var follower = ball.AddComponent<PathFollower>();
        follower.Speed = 1f;
        var reached = new List<int>();
        follower.ControlPointReached += (f, index, _, _) =>
        {
            reached.Add(index);
            if (index == 2)
            {
                f.Pause();
            }
        };
        host.Step();
        follower.Follow(spline);

        // One long frame passes several points; the pause at point 2 holds it there.
        host.Scene.Step(2.6f);
        Assert.Equal(new[] { 0, 1, 2 }, reached);
        Assert.Equal(2f, follower.Distance, 4);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), ball.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, ball.Transform.Forward) < 1e-4f, "it faces along the path");
        host.Scene.Step(1f);
        Assert.Equal(2f, follower.Distance, 4);

        follower.Resume();
        host.Scene.Step(0.5f);
        Assert.Equal(2.5f, follower.Distance, 4);
        host.Scene.Step(1f);
        Assert.Equal(new[] { 0, 1, 2, 3 }, reached);
        Assert.True(follower.IsAtEnd);

        // Not facing along the path, it keeps its own turn.
        follower.FaceAlongPath = false;
        ball.Transform.Rotation = Engine.Scenes.EulerMath.FromEuler(0, 180, 0);
        follower.Follow(spline);
        host.Scene.Step(0.5f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, ball.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void A_ray_hits_the_nearest_box_and_passes_boxes_that_are_off_or_beside_it()
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryStore = true });
        BoxCollider Box(string name, Vector3 at)
        {
            var obj = host.Scene.CreateObject(name);
            obj.Transform.Position = at;
            var box = obj.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.5f, 0f);
            return box;
        }

        Box("far", new Vector3(0, 0, 10));
        Box("near", new Vector3(0, 0, 5));
        Box("beside", new Vector3(3, 0, 2));
        var hidden = Box("hidden", new Vector3(0, 0, 2));
        hidden.SceneObject.SetActive(false);
        host.Step();

        var ray = new Ray(new Vector3(0, 0.5f, 0), Vector3.UnitZ);
        Assert.True(Engine.Collision.Physics.Raycast(host.Scene, ray, out var hit));
        Assert.Equal("near", hit.SceneObject.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.False(Engine.Collision.Physics.Raycast(host.Scene, new Ray(new Vector3(0, 0.5f, 0), -Vector3.UnitZ), out _));
    }
}
