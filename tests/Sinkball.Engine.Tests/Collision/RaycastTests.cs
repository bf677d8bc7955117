/*
 * Casts rays at box colliders in a headless scene and compares the hits with distances worked out
 * by hand. Box places a collider and Cast fires a ray, with no limit on distance and the default
 * layers unless a test says otherwise. The host is never stepped, so a collider must be hittable
 * as soon as it has been added and moved. The tests cover the geometry, the choice of the nearest
 * hit, layer masks and unusable input.
 */
using System.Numerics;
using Sinkball.Engine.Collision;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Tests.Collision;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessHost m_host = new(new HeadlessOptions { InMemoryStore = true });

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The position is in world space even under a parent, as it is set after the parent is; the
    /// distances expected for nested boxes depend on this.
    /// </summary>
    private BoxCollider Box(string name, Vector3 at, Transform? parent = null)
    {
        var obj = m_host.Scene.CreateObject(name, parent);
        obj.Transform.Position = at;
        return obj.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The direction may have any length.
    /// </summary>
    private bool Cast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int mask = Physics.DefaultRaycastLayers) =>
        Physics.Raycast(m_host.Scene, new Ray(origin, direction), out hit, maxDistance, mask);

    // A unit box at the origin, turned and scaled as given; rays with known entry distances.
    public static TheoryData<float, float, Vector3, Vector3, float> Rays() => new()
    {
        // turn about y, scale, origin, direction, distance (-1 = no hit)
        { 0f, 1f, new Vector3(0, 0, -5), Vector3.UnitZ, 4.5f },
        { 0f, 1f, new Vector3(0, 0, -5), new Vector3(0, 0, 3), 4.5f },
        { 0f, 1f, new Vector3(-5, 0.2f, 0.3f), Vector3.UnitX, 4.5f },
        { 0f, 1f, new Vector3(0, 5, 0), -Vector3.UnitY, 4.5f },
        { 0f, 1f, new Vector3(-3, 0, -3), Vector3.Normalize(new Vector3(1, 0, 1)), (3f * MathF.Sqrt(2f)) - (0.5f * MathF.Sqrt(2f)) },
        { 0f, 2f, new Vector3(0, 0, -5), Vector3.UnitZ, 4f },
        { 45f, 1f, new Vector3(0, 0, -5), Vector3.UnitZ, 5f - MathF.Sqrt(0.5f) },

        // Misses: parallel beside a face, pointing away, beside the box, and starting inside it.
        { 0f, 1f, new Vector3(0, 0.6f, -5), Vector3.UnitZ, -1f },
        { 0f, 1f, new Vector3(0.6f, 0, -5), Vector3.UnitZ, -1f },
        { 0f, 1f, new Vector3(0, 0, -5), -Vector3.UnitZ, -1f },
        { 0f, 1f, new Vector3(-5, 0, -5), Vector3.UnitZ, -1f },
        { 0f, 1f, new Vector3(0, 0, 0.2f), Vector3.UnitZ, -1f },
        { 45f, 1f, new Vector3(0.6f, 0, -5), Vector3.UnitZ, 5f - MathF.Sqrt(0.5f) + 0.6f },
        { 45f, 1f, new Vector3(0.75f, 0, -5), Vector3.UnitZ, -1f },
    };

    /// <summary>
    /// A unit box reaches 0.5 from its centre, so a ray from z = -5 enters after 4.5, and after 4
    /// at scale 2. Turned by 45 degrees, the box shows an edge at √0.5, about 0.707, giving 4.293.
    /// At x = 0.6 its slanted face lies 0.6 further back, giving 4.893, and x = 0.75 is past the
    /// corner, so the ray misses.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_enters_a_box_at_the_known_distance_or_misses_it(float turn, float scale, Vector3 origin, Vector3 direction, float distance)
    {
        var box = Box("box", Vector3.Zero);
        box.Transform.LocalEulerAngles = new Vector3(0, turn, 0);
        box.Transform.LocalScale = new Vector3(scale);

        bool hit = Cast(origin, direction, out var result);
        Assert.Equal(distance >= 0f, hit);
        if (hit)
        {
            Assert.Equal(distance, result.Distance, 3);
            Assert.Same(box, result.Collider);
            // One row has a direction of length 3, so it is normalised here: distances are in
            // world units, not in multiples of the direction.
            var expected = origin + (Vector3.Normalize(direction) * distance);
            Assert.True(Vector3.Distance(expected, result.Point) < 1e-3f, $"hit at {result.Point}, expected {expected}");
        }
    }

    [Fact]
    public void The_nearest_hit_wins_wherever_it_stands_in_the_hierarchy_and_the_distance_limit_holds()
    {
        // The nearest box is the deepest in the hierarchy and neither the first nor the last
        // created, so an answer that followed tree or creation order would be wrong.
        var far = Box("far", new Vector3(0, 0, 8));
        var middle = Box("middle", new Vector3(0, 0, 5), far.Transform);
        Box("near child", new Vector3(0, 0, 3), middle.Transform);
        Box("farther root", new Vector3(0, 0, 10));

        Assert.True(Cast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("near child", hit.SceneObject.Name);
        Assert.Equal(2.5f, hit.Distance, 4);

        // The near face is at 3 - 0.5 = 2.5. A reach of 2.4 falls short, while one of exactly 2.5
        // hits, so the limit is inclusive.
        Assert.False(Cast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 2.4f));
        Assert.True(Cast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 2.5f));
        // Starting at 3.6, just behind the back face of the near box at 3.5, leaves the middle box
        // as the first one ahead.
        Assert.True(Cast(new Vector3(0, 0, 3.6f), Vector3.UnitZ, out hit));
        Assert.Equal("middle", hit.SceneObject.Name);
    }

    [Fact]
    public void Layers_outside_the_mask_and_the_ignore_layer_are_passed_by()
    {
        // The boxes stand nearest first in the order ignored, layer 5, default, so the name that
        // is hit tells which layers the mask let through.
        var ignored = Box("ignored", new Vector3(0, 0, 2));
        ignored.SceneObject.Layer = Physics.IgnoreRaycastLayer;
        var five = Box("layer 5", new Vector3(0, 0, 4));
        five.SceneObject.Layer = 5;
        Box("default", new Vector3(0, 0, 6));

        Assert.True(Cast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("layer 5", hit.SceneObject.Name);
        Assert.True(Cast(Vector3.Zero, Vector3.UnitZ, out hit, mask: Physics.AllLayers));
        Assert.Equal("ignored", hit.SceneObject.Name);
        // The mask has one bit per layer: 1 is layer 0, where new objects are, and 1 << 5 is layer
        // 5. Layer 6 holds no box, so its mask finds nothing.
        Assert.True(Cast(Vector3.Zero, Vector3.UnitZ, out hit, mask: 1));
        Assert.Equal("default", hit.SceneObject.Name);
        Assert.True(Cast(Vector3.Zero, Vector3.UnitZ, out hit, mask: 1 << 5));
        Assert.Equal("layer 5", hit.SceneObject.Name);
        Assert.False(Cast(Vector3.Zero, Vector3.UnitZ, out _, mask: 1 << 6));
    }

    [Fact]
    public void A_ray_without_a_direction_or_with_a_negative_reach_hits_nothing()
    {
        Box("box", new Vector3(0, 0, 2));
        // Shows first that the box can be hit, with its face exactly at the limit of 1.5, so the
        // misses below come from the bad input alone.
        Assert.True(Cast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 1.5f));
        Assert.False(Cast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(Cast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: -1f));
        // Comparisons with NaN are false, so a test that only rejected hits beyond the limit would
        // let this one through.
        Assert.False(Cast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: float.NaN));
    }
}
