using System.Numerics;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// Opaque shapes that stay still (a board's cells, holes and rims) merged into a few meshes, so a
/// board of any size costs a few draw calls and only the faces that can be seen. A shape joins
/// once it has been drawn the same for <see cref="SettleFrames"/> frames; anything that changes
/// it (moved, resized, recoloured, another mesh detail), hides it or takes it out of the scene
/// makes its merged mesh again without it, in that very frame. Nothing here relies on shapes
/// being new: each is compared with what it was drawn as, every frame.
/// </summary>
internal sealed class StaticShapes
{
    /// <summary>Frames a shape must be drawn unchanged before it is merged (half a second at 60 a second).</summary>
    public const int SettleFrames = 30;

    /// <summary>Shapes a merged mesh holds at most, so that one shape that moves remakes a small one.</summary>
    public const int ChunkShapes = 256;

    // How far past edge on (the cosine) a face may turn away and still be kept: about half a degree.
    private const float EdgeOn = 0.01f;

    // Corners a merged mesh may hold: its index list is 16-bit.
    private const int MaxCorners = ushort.MaxValue;

    private readonly MeshData?[] m_meshes;
    private readonly (Vector3 Min, Vector3 Max)[] m_boxes;
    private readonly List<StaticChunk> m_chunks = new();
    private readonly List<StaticEntry> m_joiners = new(ChunkShapes);

    // Records of shapes gone from the scene, lent to new ones: a board after the first costs no garbage.
    private readonly Stack<StaticEntry> m_spare = new(ChunkShapes);

    // Records of shapes in no merged mesh (settling, moving): one not drawn in a frame goes back
    // to the spares, so a shape that comes and goes in play (a look shown once) costs nothing.
    private readonly List<StaticEntry> m_loose = new(ChunkShapes);
    private Vector3[] m_corners = new Vector3[64];
    private int[] m_map = new int[64];
    private Vector3 m_eye = new(float.NaN);
    private int m_frame;

    // Set for a frame whose merged shapes are known unchanged and are not offered again.
    private bool m_carried;

    /// <param name="meshes">The triangles of each unit mesh, by <see cref="UnitMesh"/>; a mesh with none is never merged.</param>
    public StaticShapes(MeshData?[] meshes)
    {
        m_meshes = meshes;
        m_boxes = new (Vector3, Vector3)[meshes.Length];
        for (int i = 0; i < meshes.Length; i++)
        {
            var min = Vector3.Zero;
            var max = Vector3.Zero;
            var positions = meshes[i]?.Positions ?? [];
            for (int k = 0; k < positions.Length; k++)
            {
                min = k == 0 ? positions[k] : Vector3.Min(min, positions[k]);
                max = k == 0 ? positions[k] : Vector3.Max(max, positions[k]);
            }

            m_boxes[i] = (min, max);
        }
    }

    /// <summary>The box round a unit mesh, in its own space (right-handed, as merged).</summary>
    public (Vector3 Min, Vector3 Max) Box(UnitMesh mesh) => m_boxes[(int)mesh];

    /// <summary>The merged meshes, some of them empty (kept to be filled again).</summary>
    public IReadOnlyList<StaticChunk> Chunks => m_chunks;

    /// <summary>How many times a merged mesh has been made (for tests and the bench).</summary>
    public int Builds { get; private set; }

    /// <summary>The frame count, one a <see cref="BeginFrame"/>: a shape whose entry was seen in this frame and has a chunk is drawn by it.</summary>
    public int Frame => m_frame;

    /// <summary>Records of shapes gone, waiting to be lent to new ones.</summary>
    public int SpareRecords => m_spare.Count;

    /// <summary>Shapes drawn by the merged meshes in the last frame.</summary>
    public int MergedShapes { get; private set; }

    /// <summary>
    /// Starts a frame seen from the eye, in the drawing library's right-handed space. In a frame
    /// <paramref name="carried"/> over, the caller knows that nothing merged has changed (nor gone,
    /// nor hidden) and offers only the shapes in no merged mesh: the merged ones count as seen.
    /// </summary>
    public void BeginFrame(Vector3 eye, bool carried = false)
    {
        m_frame++;
        m_carried = carried;
        if (eye != m_eye)
        {
            // The faces kept are the ones that face this eye.
            m_eye = eye;
            for (int i = 0; i < m_chunks.Count; i++)
            {
                m_chunks[i].Dirty = true;
            }
        }
    }

    /// <summary>Forgets every merged mesh (their GPU copies are the caller's to release first): the shapes settle anew.</summary>
    public void Reset()
    {
        for (int c = 0; c < m_chunks.Count; c++)
        {
            var members = m_chunks[c].Members;
            for (int i = 0; i < members.Count; i++)
            {
                members[i].Chunk = null;
                members[i].StableFrames = 0;
                Loosen(members[i]);
            }
        }

        m_chunks.Clear();
        m_joiners.Clear();
        m_eye = new Vector3(float.NaN);
    }

    /// <summary>
    /// Offers a shape drawn with this mesh, world matrix, colour and gloss: true when a merged mesh
    /// draws it this frame (the caller leaves it out), false when the caller draws it.
    /// </summary>
    public bool Take(ShapeRenderer shape, UnitMesh mesh, in Matrix4x4 world, Raylib_cs.Color color, float gloss, bool unlit = false, long view = 0)
    {
        if (shape.RendererCache is not StaticEntry entry || entry.Owner != this || entry.Shape != shape)
        {
            entry = m_spare.Count > 0 ? m_spare.Pop() : new StaticEntry(this);
            entry.Shape = shape;
            entry.Chunk = null;
            entry.StableFrames = 0;
            entry.Set(mesh, world, color, gloss, unlit);
            shape.RendererCache = entry;
            Loosen(entry);
        }

        // What the world matrix and the mesh detail were worked out from, for TakeUnchanged.
        entry.Checked = Transform.Now;
        entry.View = view;
        entry.Size = shape.Size;
        entry.Offset = shape.Offset;
        entry.Kind = shape.Shape;
        entry.SeenFrame = m_frame;
        if (entry.Same(mesh, world, color, gloss, unlit))
        {
            return Unchanged(entry);
        }

        // Changed: out of its merged mesh (made again at the end of the frame) and settling anew.
        if (entry.Chunk != null)
        {
            entry.Chunk.Dirty = true;
            entry.Chunk = null;
            Loosen(entry);
        }

        entry.Set(mesh, world, color, gloss, unlit);
        entry.StableFrames = 0;
        return false;
    }

    /// <summary>
    /// The quick way to offer a shape already offered: when neither its transform (nor a parent's)
    /// nor its size, place, kind or surface changed since, nor the view, it is as recorded, and
    /// <paramref name="taken"/> says what <see cref="Take"/> would. False when it must be offered in full.
    /// </summary>
    public bool TakeUnchanged(ShapeRenderer shape, long view, Raylib_cs.Color color, float gloss, bool unlit, out bool taken)
    {
        taken = false;
        if (shape.RendererCache is not StaticEntry entry || entry.Owner != this || entry.Shape != shape || entry.View != view
            || entry.Checked < shape.Transform.WorldChanged || entry.Size != shape.Size || entry.Offset != shape.Offset
            || entry.Kind != shape.Shape || !entry.SameSurface(color, gloss, unlit))
        {
            return false;
        }

        entry.SeenFrame = m_frame;
        taken = Unchanged(entry);
        return true;
    }

    private bool Unchanged(StaticEntry entry)
    {
        if (entry.Chunk != null)
        {
            return true;
        }

        if (++entry.StableFrames >= SettleFrames && m_meshes[(int)entry.Mesh] != null)
        {
            m_joiners.Add(entry);
            return true;
        }

        return false;
    }

    /// <summary>Ends the frame: newly settled shapes are merged, and every merged mesh that lost or gained one is made again.</summary>
    public void EndFrame()
    {
        for (int i = 0; i < m_joiners.Count; i++)
        {
            Join(m_joiners[i]);
        }

        m_joiners.Clear();
        int merged = 0;
        for (int c = 0; c < m_chunks.Count; c++)
        {
            var chunk = m_chunks[c];
            if (chunk.Dirty || (!m_carried && !AllSeen(chunk)))
            {
                Build(chunk);
            }

            merged += chunk.Members.Count;
        }

        MergedShapes = merged;

        // Loose records of shapes that joined leave the list; those of shapes not drawn are spare.
        for (int i = m_loose.Count - 1; i >= 0; i--)
        {
            var entry = m_loose[i];
            if (entry.Chunk == null && entry.SeenFrame == m_frame)
            {
                continue;
            }

            entry.Loose = false;
            m_loose[i] = m_loose[^1];
            m_loose.RemoveAt(m_loose.Count - 1);
            if (entry.Chunk == null)
            {
                entry.Shape = null;
                entry.StableFrames = 0;
                m_spare.Push(entry);
            }
        }
    }

    private void Loosen(StaticEntry entry)
    {
        if (!entry.Loose)
        {
            entry.Loose = true;
            m_loose.Add(entry);
        }
    }

    private void Join(StaticEntry entry)
    {
        int corners = m_meshes[(int)entry.Mesh]!.Positions.Length;
        StaticChunk? room = null;
        for (int c = 0; c < m_chunks.Count; c++)
        {
            var chunk = m_chunks[c];
            if (chunk.Members.Count < ChunkShapes && chunk.CornerBound + corners <= MaxCorners)
            {
                room = chunk;
                break;
            }
        }

        if (room == null)
        {
            room = new StaticChunk();
            m_chunks.Add(room);
        }

        room.Members.Add(entry);
        room.CornerBound += corners;
        room.Dirty = true;
        entry.Chunk = room;
    }

    private bool AllSeen(StaticChunk chunk)
    {
        var members = chunk.Members;
        for (int i = 0; i < members.Count; i++)
        {
            if (members[i].SeenFrame != m_frame || members[i].Chunk != chunk)
            {
                return false;
            }
        }

        return true;
    }

    private void Build(StaticChunk chunk)
    {
        // Members not drawn this frame (hidden, gone, changed) leave; the others stay in order.
        var members = chunk.Members;
        int kept = 0;
        int bound = 0;
        for (int i = 0; i < members.Count; i++)
        {
            var entry = members[i];
            if ((m_carried || entry.SeenFrame == m_frame) && entry.Chunk == chunk)
            {
                members[kept++] = entry;
                bound += m_meshes[(int)entry.Mesh]!.Positions.Length;
            }
            else
            {
                if (entry.Chunk == chunk)
                {
                    entry.Chunk = null;
                }

                entry.StableFrames = 0;
                if (entry.SeenFrame != m_frame)
                {
                    // Not drawn this frame: gone (or hidden, and then it gets a record anew when it shows).
                    entry.Shape = null;
                    m_spare.Push(entry);
                }
            }
        }

        members.RemoveRange(kept, members.Count - kept);
        chunk.CornerBound = bound;
        chunk.Dirty = false;
        chunk.Clear();
        for (int i = 0; i < members.Count; i++)
        {
            Append(chunk, members[i]);
        }

        chunk.Finish();
        Builds++;
    }

    /// <summary>Adds the faces of one shape that face the eye, moved into the world as the GPU would move them.</summary>
    private void Append(StaticChunk chunk, StaticEntry entry)
    {
        var data = m_meshes[(int)entry.Mesh]!;
        var model = RenderSpace.ToRightHanded(entry.World);
        if (!Matrix4x4.Invert(model, out var inverse))
        {
            return; // squashed flat to nothing: it covers no pixel
        }

        var normalMatrix = Matrix4x4.Transpose(inverse);
        var positions = data.Positions;
        if (m_corners.Length < positions.Length)
        {
            m_corners = new Vector3[positions.Length];
            m_map = new int[positions.Length];
        }

        for (int i = 0; i < positions.Length; i++)
        {
            m_corners[i] = Vector3.Transform(positions[i], model);
            m_map[i] = -1;
        }

        var indices = data.Indices;
        var color = entry.Color;
        float gloss = entry.Gloss;
        bool unlit = entry.Unlit;
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t];
            int b = indices[t + 1];
            int c = indices[t + 2];
            var pa = m_corners[a];

            // Counter-clockwise seen from the eye is the front, as the GPU's culling has it. Faces
            // seen edge on are kept: the GPU, working in other roundings, may still draw a pixel
            // of them, and it culls the ones turned away itself.
            var face = Vector3.Cross(m_corners[b] - pa, m_corners[c] - pa);
            var toEye = m_eye - pa;
            if (Vector3.Dot(face, toEye) < -EdgeOn * face.Length() * toEye.Length())
            {
                continue;
            }

            chunk.AddTriangle(Corner(chunk, a, data, normalMatrix, color, gloss, unlit), Corner(chunk, b, data, normalMatrix, color, gloss, unlit), Corner(chunk, c, data, normalMatrix, color, gloss, unlit));
        }
    }

    private ushort Corner(StaticChunk chunk, int k, MeshData data, in Matrix4x4 normalMatrix, Raylib_cs.Color color, float gloss, bool unlit)
    {
        if (m_map[k] < 0)
        {
            var normal = Vector3.Normalize(Vector3.TransformNormal(data.Normals[k], normalMatrix));
            m_map[k] = chunk.AddVertex(m_corners[k], normal, color, gloss, unlit);
        }

        return (ushort)m_map[k];
    }
}
