using System.Numerics;
using Raylib_cs;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// The triangles of a unit mesh kept in managed arrays (corner positions, normals and the index
/// list), so that the merged board meshes can be built from them on the CPU.
/// </summary>
internal sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        if (normals.Length != positions.Length || indices.Length % 3 != 0)
        {
            throw new ArgumentException("a normal for every corner and three indices a triangle");
        }

        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public ushort[] Indices { get; }

    /// <summary>Copies a Raylib mesh that still has its CPU arrays; an unindexed one gets the index list 0, 1, 2...</summary>
    public static unsafe MeshData From(Mesh mesh)
    {
        int corners = mesh.VertexCount;
        var positions = new ReadOnlySpan<Vector3>(mesh.Vertices, corners).ToArray();
        var normals = mesh.Normals == null ? new Vector3[corners] : new ReadOnlySpan<Vector3>(mesh.Normals, corners).ToArray();
        ushort[] indices;
        if (mesh.Indices != null)
        {
            indices = new ReadOnlySpan<ushort>(mesh.Indices, mesh.TriangleCount * 3).ToArray();
        }
        else
        {
            indices = new ushort[corners];
            for (int i = 0; i < corners; i++)
            {
                indices[i] = (ushort)i;
            }
        }

        return new MeshData(positions, normals, indices);
    }
}
