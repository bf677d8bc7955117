using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>The meshes of batches of squares drawn in one call, and their per-frame uploads.</summary>
internal static unsafe class MeshBuffers
{
    /// <summary>A mesh with room for this many squares (four corners, two triangles each), its buffers on the GPU and its vertices to be filled each frame.</summary>
    public static Mesh Quads(int quads)
    {
        var mesh = new Mesh(quads * 4, quads * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTangents();
        mesh.AllocIndices();
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < quads; i++)
        {
            int c = i * 4;
            int at = i * 6;
            indices[at] = (ushort)c;
            indices[at + 1] = (ushort)(c + 1);
            indices[at + 2] = (ushort)(c + 2);
            indices[at + 3] = (ushort)c;
            indices[at + 4] = (ushort)(c + 2);
            indices[at + 5] = (ushort)(c + 3);
        }

        RaylibApi.UploadMesh(ref mesh, true);
        return mesh;
    }

    /// <summary>Uploads the part of a batch's vertex array that the frame filled into one of its mesh's buffers.</summary>
    public static void Upload<T>(Mesh mesh, int buffer, T[] data, int count)
        where T : unmanaged
    {
        fixed (T* p = data)
        {
            RaylibApi.UpdateMeshBuffer(mesh, buffer, p, count * sizeof(T), 0);
        }
    }
}
