using System.Numerics;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Tests.Scenes;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost m_host = new(new HeadlessOptions { InMemoryStore = true });

    public void Dispose() => m_host.Dispose();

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
        child.LocalPosition = new Vector3(0, 0, 1);

        // Turning +90 about y sends forward (z) to right (x) in a left-handed y-up world.
        Near(new Vector3(3, 2, 3), child.Position);
        Near(Vector3.UnitX, child.Forward);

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

        b.SetParent(a);
        Near(new Vector3(1, 1, 1), b.Position);
        Near(new Vector3(-4, 1, 1), b.LocalPosition);

        b.SetParent(null, worldPositionStays: false);
        Near(new Vector3(-4, 1, 1), b.Position);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-90, 0, 90)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 300)]
    public void Euler_angles_turn_about_z_then_x_then_y_and_read_back(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var manual = Quaternion.Concatenate(Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathF.PI / 180)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathF.PI / 180));
        Near(Vector3.Transform(new Vector3(1, 2, 3), manual), Vector3.Transform(new Vector3(1, 2, 3), q));

        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        Near(Vector3.Transform(new Vector3(1, 2, 3), q), Vector3.Transform(new Vector3(1, 2, 3), back));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept_upward()
    {
        var t = m_host.Scene.CreateObject("cam").Transform;
        t.Position = new Vector3(0, 8, -6);
        t.LookAt(Vector3.Zero, Vector3.UnitY);

        Near(Vector3.Normalize(new Vector3(0, -8, 6)), t.Forward);
        Assert.True(t.Up.Y > 0);
        Near(Vector3.UnitX, t.Right);
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_moved_to_the_end()
    {
        var parent = m_host.Scene.CreateObject("p").Transform;
        var a = m_host.Scene.CreateObject("a", parent).Transform;
        var b = m_host.Scene.CreateObject("b", parent).Transform;
        var c = m_host.Scene.CreateObject("c", parent).Transform;

        a.SetAsLastSibling();
        Assert.Equal(new[] { b, c, a }, parent.Children);
        c.SetSiblingIndex(0);
        Assert.Equal(new[] { c, b, a }, parent.Children);
        Assert.Same(b, parent.Find("b"));
        Assert.Null(parent.Find("zz"));
    }
}
