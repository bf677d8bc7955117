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
    }

    public Mesh Mesh => m_mesh;

    public bool HasMesh { get; private set; }

    public int Version { get; private set; } = -1;

    public int LastUsedFrame { get; set; }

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
