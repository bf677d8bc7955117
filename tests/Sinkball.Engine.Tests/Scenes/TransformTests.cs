/*
 * Checks transform arithmetic and parenting against vectors worked out by hand. Tests create
 * objects in the scene of a headless host, change them through Transform or EulerMath, and compare
 * the results through Near, which allows for rounding. xUnit builds a new instance of the class
 * for each test case, so a case gets its own host and Dispose shuts it down afterwards. The
 * expected values assume a left-handed world with y up, z forward and angles in degrees.
 */
using System.Numerics;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Tests.Scenes;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost m_host = new(new HeadlessOptions { InMemoryStore = true });

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Compares by distance because turns through quaternions leave small rounding errors. The
    /// limit applies to the length of the whole difference, not to each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_and_local_values_follow_the_parent()
    {
        var parent = m_host.Scene.CreateObject("parent").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = m_host.Scene.CreateObject("child", parent).Transform;
        // Scale comes first, then the turn, then the move: (0, 0, 1) doubles to (0, 0, 2), turns
        // to (2, 0, 0) and, added to (1, 2, 3), lands at (3, 2, 3).
        child.LocalPosition = new Vector3(0, 0, 1);

        // Turning +90 about y sends forward (z) to right (x) in a left-handed y-up world.
        Near(new Vector3(3, 2, 3), child.Position);
        Near(Vector3.UnitX, child.Forward);

        // Setting a world position runs the same steps backwards: less the parent's position it is
        // (0, 0, 2), turned back it is (-2, 0, 0), and halved it is (-1, 0, 0).
        child.Position = new Vector3(1, 2, 5);
        Near(new Vector3(-1, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_unless_asked_not_to()
    {
        var a = m_host.Scene.CreateObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        var b = m_host.Scene.CreateObject("b").Transform;
        b.Position = new Vector3(1, 1, 1);

        // By default the world position stays and the local one is worked out anew: (1, 1, 1) less
        // (5, 0, 0) is (-4, 1, 1).
        b.SetParent(a);
        Near(new Vector3(1, 1, 1), b.Position);
        Near(new Vector3(-4, 1, 1), b.LocalPosition);

        // Here the local value is kept instead; with no parent to add, (-4, 1, 1) becomes the
        // world position and the object jumps.
        b.SetParent(null, worldPositionStays: false);
        Near(new Vector3(-4, 1, 1), b.Position);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    // Euler angles (x, y, z) and where they send the x, y and z axes, worked out by hand: turn
    // about z first, then x, then y; +90 about y sends z to x, +90 about x sends z to -y (looks
    // down), +90 about z sends x to y.
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> KnownTurns() => new()
    {
        { new Vector3(0, 0, 0), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ },
        { new Vector3(0, 90, 0), -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX },
        { new Vector3(90, 0, 0), Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ },
        { new Vector3(0, 180, 0), -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ },
        { new Vector3(-90, 0, 90), -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY },
        { new Vector3(90, 90, 0), -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY },
        { new Vector3(90, 0, 90), Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY },
    };

    /// <summary>
    /// Where the three axes land fixes the whole rotation, so a wrong order of turns shows up. With
    /// (90, 90, 0) the y axis goes to z in the turn about x and on to x in the turn about y; in the
    /// opposite order it would end at z.
    /// </summary>
    [Theory]
    [MemberData(nameof(KnownTurns))]
    public void Euler_angles_turn_about_z_then_x_then_y(Vector3 angles, Vector3 x, Vector3 y, Vector3 z)
    {
        var q = EulerMath.FromEuler(angles);
        Near(x, Vector3.Transform(Vector3.UnitX, q));
        Near(y, Vector3.Transform(Vector3.UnitY, q));
        Near(z, Vector3.Transform(Vector3.UnitZ, q));
    }

    /// <summary>
    /// The angles read back need not be the ones written, only a triple in range for the same turn:
    /// -60 returns as 300, and 720.5 loses two full turns and returns as 0.5.
    /// </summary>
    [Theory]
    // written, read back (each in 0..360)
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-60, 0, 90, 300, 0, 90)]
    [InlineData(-90, 0, 90, 270, 90, 0)] // straight down: the turn about z folds into y
    [InlineData(10, 200, 300, 10, 200, 300)]
    [InlineData(-30, -45, -60, 330, 315, 300)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(0, 720.5f, 0, 0, 0.5f, 0)]
    [InlineData(0, -0.00005f, 0, 0, 0, 0)] // a hair below 0 reads 0, not 360
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float bx, float by, float bz)
    {
        var t = m_host.Scene.CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        // Both sides are rounded to two decimals, with no wrap-around: 359.99995 would round to
        // 360 and fail against 0, which is what the last case relies on.
        Assert.Equal(bx, back.X, 2);
        Assert.Equal(by, back.Y, 2);
        Assert.Equal(bz, back.Z, 2);
    }

    /// <summary>
    /// With x at 90 or -90 the turns about y and z share one axis, so many triples describe the
    /// same rotation. The test therefore compares what the rotations do to vectors and not the
    /// angles themselves.
    /// </summary>
    [Fact]
    public void Straight_up_or_down_reads_back_as_the_same_turn()
    {
        foreach (var angles in new[] { new Vector3(90, 30, 0), new Vector3(-90, 0, 40), new Vector3(-90, 0, 90) })
        {
            var q = EulerMath.FromEuler(angles);
            var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
            // Two axes are enough, since the third follows from them in any rotation.
            Near(Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitX, back));
            Near(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitZ, back));
        }
    }

    [Fact]
    public void A_world_rotation_and_scale_under_a_turned_scaled_parent_come_out_as_set()
    {
        var parent = m_host.Scene.CreateObject("parent").Transform;
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 3, 4);
        var child = m_host.Scene.CreateObject("child", parent).Transform;

        // Facing world +x is facing the parent's own forward.
        child.Rotation = EulerMath.FromEuler(0, 90, 0);
        Near(Vector3.UnitX, child.Forward);
        // The child's world turn equals its parent's, so the local turn that remains must leave z
        // where it is.
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, child.LocalRotation));

        // Scales multiply component by component: (2 * 0.5, 3 * 1, 4 * 2) is (1, 3, 8).
        child.LocalScale = new Vector3(0.5f, 1, 2);
        Near(new Vector3(1, 3, 8), child.LossyScale);
        // The uneven scale shows the order of steps: (0, 1, 1) scales to (0, 3, 4) and turns to
        // (4, 3, 0), while turning first would give (2, 3, 0).
        child.LocalPosition = new Vector3(0, 1, 1);
        Near(new Vector3(4, 3, 0), child.Position);
    }

    [Fact]
    public void Parenting_takes_an_object_off_the_roots_and_unparenting_puts_it_back()
    {
        var a = m_host.Scene.CreateObject("a").Transform;
        var b = m_host.Scene.CreateObject("b").Transform;
        b.SetParent(a);
        Assert.DoesNotContain(b.SceneObject, m_host.Scene.Roots);
        Assert.Same(a, b.Parent);
        Assert.Equal(new[] { b }, a.Children);
        Assert.True(b.IsChildOf(a));
        Assert.False(a.IsChildOf(b));

        b.SetParent(null);
        Assert.Contains(b.SceneObject, m_host.Scene.Roots);
        Assert.Empty(a.Children);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // With a under b, putting b under a would close a loop, so that must be refused just as an
        // object parented to itself is.
        a.SetParent(b);
        Assert.Throws<InvalidOperationException>(() => b.SetParent(a));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept_upward()
    {
        var t = m_host.Scene.CreateObject("cam").Transform;
        // The way to the origin is (0, -8, 6), which has length 10, so forward should be (0, -0.8,
        // 0.6).
        t.Position = new Vector3(0, 8, -6);
        t.LookAt(Vector3.Zero, Vector3.UnitY);

        Near(Vector3.Normalize(new Vector3(0, -8, 6)), t.Forward);
        Assert.True(t.Up.Y > 0);
        // Up crossed with forward is (0.6, 0, 0), which normalises to +x; any other right vector
        // would mean the camera had rolled.
        Near(Vector3.UnitX, t.Right);
    }

    [Fact]
    public void Looking_straight_down_still_gives_a_whole_frame()
    {
        var t = m_host.Scene.CreateObject("cam").Transform;
        t.Position = new Vector3(0, 8, 0);
        // The view direction is parallel to the up hint, so their cross product is zero and gives
        // no right vector. Any right vector is accepted here, provided it has unit length and is
        // perpendicular to forward; a NaN would fail these checks.
        t.LookAt(Vector3.Zero, Vector3.UnitY);
        Near(-Vector3.UnitY, t.Forward);
        Assert.Equal(1f, t.Right.Length(), 3);
        Assert.Equal(0f, Vector3.Dot(t.Right, t.Forward), 3);
        Assert.Equal(1f, t.Up.Length(), 3);
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_moved_to_the_end()
    {
        var parent = m_host.Scene.CreateObject("p").Transform;
        var a = m_host.Scene.CreateObject("a", parent).Transform;
        var b = m_host.Scene.CreateObject("b", parent).Transform;
        var c = m_host.Scene.CreateObject("c", parent).Transform;

        // The order starts as a, b, c, the order of creation. Moving a child shifts the others
        // without reordering them.
        a.SetAsLastSibling();
        Assert.Equal(new[] { b, c, a }, parent.Children);
        c.SetSiblingIndex(0);
        Assert.Equal(new[] { c, b, a }, parent.Children);
        Assert.Same(b, parent.Find("b"));
        Assert.Null(parent.Find("zz"));
    }
}
