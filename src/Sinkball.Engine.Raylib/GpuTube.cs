using Raylib_cs;
using Sinkball.Engine.Rendering;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>The uploaded mesh of one tube, rebuilt when the tube changes, dropped when it is no longer drawn.</summary>
internal sealed unsafe class GpuTube
{
    private Mesh m_mesh;

    // Filled again on each rebuild, so that a tube given new points makes no garbage.
    private readonly TubeMesh m_data = new();

    public TubeRenderer Owner { get; private set; } = null!;

    /// <summary>Serves a tube (a new one, or another after this one's was dropped): its mesh is built at its next draw.</summary>
    public void Attach(TubeRenderer owner)
    {
        Unload();
        Owner = owner;
        Version = -1;
        m_checked = -1;
        StableFrames = 0;
        StillFrame = -1;
    }

    public Mesh Mesh => m_mesh;

    public bool HasMesh { get; private set; }

    public int Version { get; private set; } = -1;

    /// <summary>The corners of the box round the mesh, in its own space as uploaded (right-handed).</summary>
    public System.Numerics.Vector3 BoundsMin { get; private set; }

    /// <inheritdoc cref="BoundsMin"/>
    public System.Numerics.Vector3 BoundsMax { get; private set; }

    public int LastUsedFrame { get; set; }

    // What the tube was last drawn as, for telling whether it stays still (see RaylibRenderer.PrepareStatic).
    private long m_checked = -1;
    private int m_stillVersion = -1;
    private System.Numerics.Vector4 m_color;
    private float m_gloss;
    private bool m_unlit;
    private float m_metallic;
    private float m_glow;
    private string? m_texture;

    /// <summary>Frames in a row the tube was drawn the same.</summary>
    public int StableFrames { get; private set; }

    /// <summary>The frame of the still shapes in which it was last found still: it is in their picture then.</summary>
    public int StillFrame { get; set; } = -1;

    /// <summary>Counts a frame the tube is drawn in: on when nothing it is drawn from changed, back to none when something did.</summary>
    public void Observe(Rendering.Material material)
    {
        var transform = Owner.Transform;
        bool same = m_checked >= transform.WorldChanged && m_stillVersion == Owner.Version && m_color == material.Color
            && m_gloss == material.Gloss && m_unlit == material.Unlit && m_metallic == material.Metallic && m_glow == material.Glow
            && ReferenceEquals(m_texture, material.TexturePath);
        m_checked = Scenes.Transform.Now;
        if (same)
        {
            StableFrames++;
            return;
        }

        m_stillVersion = Owner.Version;
        m_color = material.Color;
        m_gloss = material.Gloss;
        m_unlit = material.Unlit;
        m_metallic = material.Metallic;
        m_glow = material.Glow;
        m_texture = material.TexturePath;
        StableFrames = 0;
    }

    public void Rebuild()
    {
        Unload();
        Version = Owner.Version;
        var data = Owner.BuildMesh(m_data);
        if (data.TriangleCount == 0)
        {
            return;
        }

        m_mesh = Upload(data);
        HasMesh = true;
        var min = new System.Numerics.Vector3(float.MaxValue);
        var max = new System.Numerics.Vector3(float.MinValue);
        for (int i = 0; i < data.VertexCount; i++)
        {
            var point = RenderSpace.ToRightHanded(data.Positions[i]);
            min = System.Numerics.Vector3.Min(min, point);
            max = System.Numerics.Vector3.Max(max, point);
        }

        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Puts a tube mesh on the GPU, in Raylib's right-handed space.</summary>
    internal static Mesh Upload(TubeMesh data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<System.Numerics.Vector3>();
        var normals = mesh.NormalsAs<System.Numerics.Vector3>();
        var uvs = mesh.TexCoordsAs<System.Numerics.Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            // Vertices go into right-handed space here; the model matrix is mirrored on both sides.
            vertices[i] = RenderSpace.ToRightHanded(data.Positions[i]);
            normals[i] = RenderSpace.ToRightHanded(data.Normals[i]);
            uvs[i] = data.TexCoords[i];
        }

        for (int i = 0; i < data.Indices.Count; i++)
        {
            indices[i] = data.Indices[i];
        }

        RaylibApi.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Unload()
    {
        if (HasMesh)
        {
            RaylibApi.UnloadMesh(m_mesh);
            m_mesh = default;
            HasMesh = false;
        }
    }
}
