using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// Raylib's generated sphere and cylinder come as separate triangles, every corner its own
/// vertex (six times the vertices a sphere needs), and a software GL shades every one of them.
/// Welding the corners that are the same (position, normal and texture point alike) gives the
/// very same surface, drawn from an index list with a sixth of the vertex work.
/// </summary>
internal static class MeshWeld
{
    /// <summary>The mesh with equal corners shared; the source mesh is unloaded.</summary>
    public static unsafe Mesh Indexed(Mesh source)
    {
        int corners = source.VertexCount;
        if (source.Indices != null || source.Vertices == null || corners == 0)
        {
            return source;
        }

        var positions = new ReadOnlySpan<Vector3>(source.Vertices, corners);
        var normals = source.Normals == null ? default : new ReadOnlySpan<Vector3>(source.Normals, corners);
        var uvs = source.TexCoords == null ? default : new ReadOnlySpan<Vector2>(source.TexCoords, corners);
        var unique = new Dictionary<(Vector3, Vector3, Vector2), ushort>();
        var order = new List<int>();
        var map = new ushort[corners];
        for (int i = 0; i < corners; i++)
        {
            var key = (positions[i], normals.IsEmpty ? Vector3.Zero : normals[i], uvs.IsEmpty ? Vector2.Zero : uvs[i]);
            if (!unique.TryGetValue(key, out ushort index))
            {
                if (order.Count == ushort.MaxValue)
                {
                    return source;
                }

                index = (ushort)order.Count;
                unique.Add(key, index);
                order.Add(i);
            }

            map[i] = index;
        }

        var mesh = new Mesh(order.Count, corners / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var outPositions = mesh.VerticesAs<Vector3>();
        var outNormals = mesh.NormalsAs<Vector3>();
        var outUvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        for (int v = 0; v < order.Count; v++)
        {
            int i = order[v];
            outPositions[v] = positions[i];
            outNormals[v] = normals.IsEmpty ? Vector3.UnitY : normals[i];
            outUvs[v] = uvs.IsEmpty ? Vector2.Zero : uvs[i];
        }

        map.AsSpan().CopyTo(indices);
        RaylibApi.UploadMesh(ref mesh, false);
        RaylibApi.UnloadMesh(source);
        return mesh;
    }
}
