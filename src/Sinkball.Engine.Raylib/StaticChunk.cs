using System.Numerics;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// One merged mesh of shapes that stay still: their front faces (as seen from the eye it was made
/// for) moved into the world and coloured per corner, so the whole lot is one draw call with no
/// per-copy work left for the GPU. The arrays are kept and grown, so making it again allocates
/// nothing once they are big enough; the renderer uploads it whenever <see cref="Version"/> moves.
/// </summary>
internal sealed class StaticChunk
{
    private Vector3[] m_positions = new Vector3[256];
    private Vector3[] m_normals = new Vector3[256];
    private Raylib_cs.Color[] m_colors = new Raylib_cs.Color[256];
    private Vector2[] m_surfaces = new Vector2[256];
    private ushort[] m_indices = new ushort[384];

    public List<StaticEntry> Members { get; } = new(StaticShapes.ChunkShapes);

    /// <summary>The most corners the members' meshes have, before the faces turned away are left out.</summary>
    public int CornerBound { get; set; }

    /// <summary>Set when members joined or the eye moved: the mesh is made again at the end of the frame.</summary>
    public bool Dirty { get; set; }

    /// <summary>Moves every time the mesh is made again.</summary>
    public int Version { get; private set; }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public ReadOnlySpan<Vector3> Positions => m_positions.AsSpan(0, VertexCount);

    public ReadOnlySpan<Vector3> Normals => m_normals.AsSpan(0, VertexCount);

    public ReadOnlySpan<Raylib_cs.Color> Colors => m_colors.AsSpan(0, VertexCount);

    /// <summary>Per corner, the surface's gloss in x and 1 in y where it is drawn unlit: they travel as the texture coordinate.</summary>
    public ReadOnlySpan<Vector2> Surfaces => m_surfaces.AsSpan(0, VertexCount);

    public ReadOnlySpan<ushort> Indices => m_indices.AsSpan(0, IndexCount);

    /// <summary>What the GPU holds of it: its mesh and the version uploaded (the renderer's business).</summary>
    public Raylib_cs.Mesh Gpu;

    public int GpuVersion { get; set; } = -1;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public void Finish() => Version++;

    /// <summary>Adds a corner and returns its index.</summary>
    public ushort AddVertex(Vector3 position, Vector3 normal, Raylib_cs.Color color, float gloss, bool unlit)
    {
        if (VertexCount == m_positions.Length)
        {
            int size = VertexCount * 2;
            Array.Resize(ref m_positions, size);
            Array.Resize(ref m_normals, size);
            Array.Resize(ref m_colors, size);
            Array.Resize(ref m_surfaces, size);
        }

        m_positions[VertexCount] = position;
        m_normals[VertexCount] = normal;
        m_colors[VertexCount] = color;
        m_surfaces[VertexCount] = new Vector2(gloss, unlit ? 1f : 0f);
        return (ushort)VertexCount++;
    }

    public void AddTriangle(ushort a, ushort b, ushort c)
    {
        if (IndexCount + 3 > m_indices.Length)
        {
            Array.Resize(ref m_indices, m_indices.Length * 2);
        }

        m_indices[IndexCount++] = a;
        m_indices[IndexCount++] = b;
        m_indices[IndexCount++] = c;
    }
}
