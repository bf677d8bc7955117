/*
 * Checks splines, the followers that walk them, the camera projection and box raycasts in a
 * headless scene. Each test builds its own host and disposes it at the end, so the tests share no
 * state. A follower test adds points to a Spline, puts a PathFollower on another object, steps
 * once, calls Follow, and then steps time and compares distance, position and reported points.
 * Straight legs and round speeds keep the expected numbers easy to work out by hand.
 */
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
        // The path stands 10 along x, so world positions differ from the local ones of its control
        // points, and a mix-up of the two would show.
        pathObj.Transform.Position = new Vector3(10f, 0f, 0f);
        var spline = pathObj.AddComponent<Spline>();
        // Without smoothing the path is three straight legs of 0.5, 3.5 and 3 units, 7 in all.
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
        // Follow puts the ball on the start of the path at once, before the next step.
        follower.Follow(spline);
        Assert.Equal(new Vector3(10f, 0f, 0f), ball.Transform.Position);

        // 0.5 s on: one unit along, whatever the legs' lengths.
        host.StepSeconds(0.5f);
        Assert.Equal(1f, follower.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 1f), ball.Transform.Position) < 1e-3f);
        // In all 2.5 s at speed 2 make 5 units. The first two legs take 4 of them, so the ball is
        // 1 unit into the third.
        host.StepSeconds(2f);
        Assert.Equal(5f, follower.Distance, 3);

        // Three more seconds would reach 11 units, but the path ends at 7. The follower stops
        // there and does not report the last point again in the time left over.
        host.StepSeconds(3f);
        Assert.Equal(new[] { 0, 1, 2, 3 }, reached.Select(r => r.Index));
        Assert.Equal(new Vector3(0, 0, 4f), reached[2].Local);
        Assert.Equal(new[] { false, false, false, true }, reached.Select(r => r.Last));
        Assert.True(follower.IsAtEnd);
        Assert.True(Vector3.Distance(new Vector3(13f, 0f, 4f), ball.Transform.Position) < 1e-3f);

        // Paused or disabled it stays put.
        follower.Follow(spline);
        // Follow has just set the distance back from 7 to 0. A half second of movement would add
        // 1, so 0 below means the ball stood still.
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
        // The event hands over the follower itself, so the handler can pause it while a frame is
        // still working through the points it passes.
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
        // The frame would carry the ball 2.6 units at speed 1. The 0.6 beyond the pause is
        // dropped, not saved up: half a second after Resume the distance is 2.5.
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
        // A half turn about y points forward along -Z, while the path runs along +X, so a follower
        // that still turned the ball would fail the check below.
        ball.Transform.Rotation = Engine.Scenes.EulerMath.FromEuler(0, 180, 0);
        follower.Follow(spline);
        host.Scene.Step(0.5f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, ball.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Positions_by_path_position_and_the_follower_s_progress_next_point_and_leaving_the_path()
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryStore = true });
        var pathObj = host.Scene.CreateObject("path");
        pathObj.Transform.Position = new Vector3(10f, 0f, 0f);
        var spline = pathObj.AddComponent<Spline>();
        spline.Smooth = false;
        foreach (var p in new[] { Vector3.Zero, new Vector3(0, 0, 2f), new Vector3(0, 0, 4f) })
        {
            spline.AddControlPoint(p);
        }

        // Path positions are fractions of the length, here 4: 0.5 is 2 units along and 0.25 is 1.
        // GetLocalPosition leaves out the path object's offset, and GetPosition adds its 10 on x.
        Assert.Equal(new Vector3(0f, 0f, 2f), spline.GetLocalPosition(0.5f));
        Assert.Equal(new Vector3(10f, 0f, 1f), spline.GetPosition(0.25f));
        // Fractions outside 0 to 1 are held to the ends of the path.
        Assert.Equal(new Vector3(10f, 0f, 0f), spline.GetPosition(-1f));
        Assert.Equal(new Vector3(10f, 0f, 4f), spline.GetPosition(2f));

        var ball = host.Scene.CreateObject("ball");
        var follower = ball.AddComponent<PathFollower>();
        follower.Speed = 2f;
        int reached = 0;
        follower.ControlPointReached += (_, _, _, _) => reached++;
        host.Step();
        follower.Follow(spline);
        // Straight after Follow no point has been passed yet, so the next one is point 0, the
        // start itself.
        Assert.Equal((0f, 0), (follower.Progress, follower.NextControlPoint));

        // 1.5 units of 4 along: the first point is passed, the second is next.
        host.StepSeconds(0.75f);
        Assert.Equal(0.375f, follower.Progress, 3);
        Assert.Equal((1, 1), (follower.NextControlPoint, reached));

        follower.StopFollowing();
        // Leaving the path clears Path and Progress but does not move the ball, which stays where
        // it was 1.5 units along.
        var left = ball.Transform.Position;
        host.StepSeconds(2f);
        Assert.Equal(left, ball.Transform.Position);
        Assert.Equal(1, reached);
        Assert.Null(follower.Path);
        Assert.Equal(0f, follower.Progress);
    }

    [Fact]
    public void The_projection_puts_the_near_plane_at_depth_0_the_far_plane_at_1_and_the_edges_of_the_view_at_the_screen_s()
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryStore = true, Width = 200, Height = 100 });
        // The camera is not moved, so (2, 1, 1) serves below both as a view position and as a
        // world position.
        var camera = host.Scene.CreateObject("camera").AddComponent<Engine.Rendering.Camera>();
        camera.FieldOfView = 90f;
        camera.NearClip = 1f;
        camera.FarClip = 101f;

        static Vector3 Ndc(Matrix4x4 projection, Vector3 view)
        {
            // Vector4.Transform multiplies a row vector by the matrix. The division by W then
            // turns clip coordinates into the -1 to 1 range on x and y and 0 to 1 on z.
            var clip = Vector4.Transform(new Vector4(view, 1f), projection);
            return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        }

        var projection = camera.ProjectionMatrix;
        Assert.Equal(0f, Ndc(projection, new Vector3(0f, 0f, 1f)).Z, 5);
        Assert.Equal(1f, Ndc(projection, new Vector3(0f, 0f, 101f)).Z, 5);

        // With 90 degrees up and down on a screen twice as wide as tall, (2, 1, 1) is the top right corner.
        var corner = Ndc(projection, new Vector3(2f, 1f, 1f));
        Assert.Equal((1f, 1f), (corner.X, corner.Y));
        // Up is positive in the projection but screen y counts down from the top, so corner (1, 1)
        // becomes pixel (200, 0).
        var screen = camera.WorldToScreenPoint(new Vector3(2f, 1f, 1f));
        Assert.True(Vector2.Distance(new Vector2(200f, 0f), new Vector2(screen.X, screen.Y)) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(2f, 1f, 1f)), camera.ScreenPointToRay(new Vector2(200f, 0f)).Direction) < 1e-5f);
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

        // The far box is made before the near one, so a raycast that took the first box it found
        // would return the wrong one.
        Box("far", new Vector3(0, 0, 10));
        Box("near", new Vector3(0, 0, 5));
        Box("beside", new Vector3(3, 0, 2));
        // This box lies on the ray in front of the near one and would win if inactive objects were
        // still tested.
        var hidden = Box("hidden", new Vector3(0, 0, 2));
        hidden.SceneObject.SetActive(false);
        host.Step();

        var ray = new Ray(new Vector3(0, 0.5f, 0), Vector3.UnitZ);
        Assert.True(Engine.Collision.Physics.Raycast(host.Scene, ray, out var hit));
        Assert.Equal("near", hit.SceneObject.Name);
        // The near box is centred at z = 5 and is hit at 4.5, on its front face, not at its
        // centre.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.False(Engine.Collision.Physics.Raycast(host.Scene, new Ray(new Vector3(0, 0.5f, 0), -Vector3.UnitZ), out _));
    }
    [Fact]
    public void A_path_moved_to_fewer_points_than_it_had_is_the_path_through_those_points()
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryStore = true });
        var used = host.Scene.CreateObject("used").AddComponent<Spline>();
        foreach (var p in new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, 2), new Vector3(1, 0, 2), new Vector3(2, 0, 2) })
        {
            used.AddControlPoint(p);
        }

        // Four legs of about 1 unit. Asking for the length here, before the points move, lets the
        // checks below catch anything kept from the five-point path.
        Assert.InRange(used.Length, 3.9f, 4.1f);

        // Moved and cut down to three points (the others put aside), as a board built again does.
        var points = new[] { new Vector3(3, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 1) };
        // The control points are child objects of the spline, in the order they were added, so
        // moving a child reshapes the path and an inactive child no longer counts.
        for (int i = 0; i < 3; i++)
        {
            used.Transform.GetChild(i).LocalPosition = points[i];
        }

        used.Transform.GetChild(3).SceneObject.SetActive(false);
        used.Transform.GetChild(4).SceneObject.SetActive(false);
        var fresh = host.Scene.CreateObject("fresh").AddComponent<Spline>();
        foreach (var p in points)
        {
            fresh.AddControlPoint(p);
        }

        Assert.Equal(3, used.ControlPointCount);
        Assert.Equal(fresh.Length, used.Length, 4);
        // 0.125 is exact in binary, so t lands on 1 itself and the end of the path is compared
        // too.
        for (float t = 0f; t <= 1f; t += 0.125f)
        {
            Assert.True(Vector3.Distance(fresh.GetLocalPosition(t), used.GetLocalPosition(t)) < 1e-4f, $"at {t}");
        }

        Assert.Equal(fresh.GetOrientation(1f), used.GetOrientation(1f));
        Assert.Equal(fresh.GetControlPointDistance(2), used.GetControlPointDistance(2), 4);
    }
}
