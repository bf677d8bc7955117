using System.Numerics;
using Sinkball.Engine.Raylib;
using Sinkball.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Sinkball.Desktop.Tests;

/// <summary>The frame's batches of opaque copies, one a surface: what they gather, and the room they keep.</summary>
public sealed class ShapeBatchesTests
{
    private static readonly RlColor s_red = new(200, 40, 30, 255);
    private static readonly RlColor s_blue = new(30, 40, 200, 255);
    private readonly Material m_material = new();
    private ShapeBatches m_batches = new();

    [Fact]
    public void Surfaces_drawn_again_in_another_order_get_their_own_batches_back_with_the_room_they_grew_to()
    {
        // A board's many red cells and one blue, then drawn again with the blue first (a board built again).
        var redFirst = new[] { (s_red, 40), (s_blue, 1) };
        var blueFirst = new[] { (s_blue, 1), (s_red, 40) };

        // The code run through once first (the runtime's own first-call work is not the batches').
        Frame(redFirst);
        Frame(blueFirst);
        Frame(redFirst);
        m_batches = new ShapeBatches();
        Frame(redFirst);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame(blueFirst);
        Frame(redFirst);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(2, m_batches.Count);
        Assert.Equal((s_red.B, 40), (m_batches[0].Color.B, m_batches[0].Count));
        Assert.Equal((s_blue.B, 1), (m_batches[1].Color.B, m_batches[1].Count));
    }

    [Fact]
    public void More_surfaces_than_are_kept_in_one_frame_each_get_a_batch_and_later_ones_reuse_spare_batches()
    {
        int many = ShapeBatches.Kept + 5;
        m_batches.Begin();
        for (int i = 0; i < many; i++)
        {
            m_batches.Of(UnitMesh.Cube, new RlColor(i, 0, 0, 255), m_material).Add(Matrix4x4.Identity);
        }

        Assert.Equal(many, m_batches.Count);

        // A fading colour, a new surface every frame: batches not drawn this frame are taken, not more made.
        var greens = new int[10];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < greens.Length; frame++)
        {
            m_batches.Begin();
            m_batches.Of(UnitMesh.Cube, new RlColor(0, frame + 1, 0, 255), m_material).Add(Matrix4x4.Identity);
            greens[frame] = m_batches.Count == 1 && m_batches[0].Count == 1 ? m_batches[0].Color.G : -1;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Enumerable.Range(1, greens.Length), greens);
    }

    private void Frame((RlColor Color, int Copies)[] surfaces)
    {
        m_batches.Begin();
        for (int s = 0; s < surfaces.Length; s++)
        {
            for (int i = 0; i < surfaces[s].Copies; i++)
            {
                m_batches.Of(UnitMesh.Cube, surfaces[s].Color, m_material).Add(Matrix4x4.CreateTranslation(i, 0f, 0f));
            }
        }
    }
}
