using EngineMaterial = Sinkball.Engine.Rendering.Material;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// The batches of a frame, one a surface. A surface drawn in an earlier frame gets its own batch
/// back, with the room it grew to, so a board drawn again in another order allocates nothing.
/// </summary>
internal sealed class ShapeBatches
{
    /// <summary>Surfaces whose batches are kept between frames (a colour that fades makes one a frame).</summary>
    public const int Kept = 64;

    private readonly List<ShapeBatch> m_batches = new(Kept);

    /// <summary>Batches of this frame, the first ones of the list.</summary>
    public int Count { get; private set; }

    public ShapeBatch this[int index] => m_batches[index];

    public void Begin() => Count = 0;

    /// <summary>The frame's batch of this surface, started empty when it is its first copy this frame.</summary>
    public ShapeBatch Of(UnitMesh mesh, Raylib_cs.Color color, EngineMaterial material)
    {
        for (int b = 0; b < Count; b++)
        {
            if (m_batches[b].Matches(mesh, color, material))
            {
                return m_batches[b];
            }
        }

        int at = -1;
        for (int b = Count; b < m_batches.Count; b++)
        {
            if (m_batches[b].Matches(mesh, color, material))
            {
                at = b;
                break;
            }
        }

        if (at < 0 && (m_batches.Count < Kept || Count == m_batches.Count))
        {
            at = m_batches.Count;
            m_batches.Add(new ShapeBatch());
        }

        // Past the kept ones a surface takes the batch of one not drawn this frame.
        int slot = at < 0 ? Count : at;
        var batch = m_batches[slot];
        m_batches[slot] = m_batches[Count];
        m_batches[Count++] = batch;
        batch.Begin(mesh, color, material);
        return batch;
    }
}
