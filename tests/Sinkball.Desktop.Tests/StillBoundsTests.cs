using System.Numerics;
using Raylib_cs;
using Sinkball.Engine.Raylib;

namespace Sinkball.Desktop.Tests;

/// <summary>The part of a 200x100 target that boxes seen through a camera can cover: pure arithmetic, no window.</summary>
public sealed class StillBoundsTests
{
    private const int Width = 200;
    private const int Height = 100;

    // Ten units back from the origin, looking at it: the view is 2 * 10 * tan(30°) = 11.5 units high there.
    private static readonly Camera3D s_view = new(new Vector3(0f, 0f, 10f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);

    [Theory]
    // A box two units wide at the origin: its near face, nine units away, is 9.6 pixels a unit, so
    // 90.4 .. 109.6 across and 40.4 .. 59.6 up; two pixels spare each side, grown to a step of 16.
    [InlineData(0f, 0f, 1f, 88, 38, 32, 32)]
    // Off to the right and up, its far corners nearer the middle (139.4 .. 167.4, 57.9 .. 78.9).
    [InlineData(6f, 2f, 1f, 137, 55, 48, 32)]
    // Reaching past the right-hand side (157.7 .. 230): cut there, grown to 48 and moved back inside.
    [InlineData(10f, 0f, 2f, 152, 26, 48, 48)]
    public void A_box_in_front_of_the_eye_is_covered_by_a_rectangle_of_whole_steps_with_pixels_to_spare(float x, float y, float half, int left, int bottom, int width, int height)
    {
        var bounds = Bounds((new Vector3(x - half, y - half, -half), new Vector3(x + half, y + half, half)));
        Assert.Equal((left, bottom, width, height), (bounds.Left, bounds.Bottom, bounds.Width, bounds.Height));
        Assert.True(bounds.Left + bounds.Width <= Width && bounds.Bottom + bounds.Height <= Height);
    }

    [Fact]
    public void A_box_reaching_behind_the_eye_makes_the_whole_target_and_is_not_inside_it()
    {
        var through = (new Vector3(-1f, -1f, 5f), new Vector3(1f, 1f, 15f));
        var bounds = Bounds((new Vector3(-0.5f), new Vector3(0.5f)), through);
        Assert.Equal((0, 0, Width, Height), (bounds.Left, bounds.Bottom, bounds.Width, bounds.Height));

        bounds.Begin(s_view, 0.1f, 100f, Width, Height);
        Assert.False(bounds.Inside(through.Item1, through.Item2, Matrix4x4.Identity));
        Assert.False(bounds.Inside(new Vector3(-40f, -1f, -1f), new Vector3(40f, 1f, 1f), Matrix4x4.Identity), "wider than the view");
        Assert.True(bounds.Inside(new Vector3(-0.5f), new Vector3(0.5f), Matrix4x4.Identity));

        // Placed by its world matrix: the unit box moved ten units right is past the target's side.
        Assert.False(bounds.Inside(new Vector3(-0.5f), new Vector3(0.5f), Matrix4x4.CreateTranslation(12f, 0f, 0f)));
    }

    [Fact]
    public void Nothing_still_makes_the_smallest_picture()
    {
        var bounds = Bounds();
        Assert.Equal((0, 0, StillBounds.Step, StillBounds.Step), (bounds.Left, bounds.Bottom, bounds.Width, bounds.Height));
    }

    private static StillBounds Bounds(params (Vector3 Min, Vector3 Max)[] boxes)
    {
        var bounds = new StillBounds();
        bounds.Begin(s_view, 0.1f, 100f, Width, Height);
        foreach (var (min, max) in boxes)
        {
            bounds.Add(min, max, Matrix4x4.Identity);
        }

        bounds.End();
        return bounds;
    }
}
