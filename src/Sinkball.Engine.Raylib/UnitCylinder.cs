using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// The unit cylinder: radius 0.5, standing on y = 0 up to y = 1, with both caps, the corners
/// where Raylib's generated one has them (from -z round through +x). Raylib's is cut into
/// eight rings up its straight side, which change nothing of its shape or its light (the
/// normal is the same all the way up) but cost a software GL their vertices: most cylinders
/// here are thin discs (holes, rims, the into-hole ring), so one ring is all the side needs.
/// </summary>
internal static class UnitCylinder
{
    public static Mesh Generate(int slices = 24)
    {
        int side = (slices + 1) * 2;
        int cap = slices + 2;
        var mesh = new Mesh(side + (cap * 2), (slices * 2) + (slices * 2));
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i <= slices; i++)
        {
            float theta = i * MathF.Tau / slices;
            var round = new Vector3(MathF.Sin(theta), 0f, -MathF.Cos(theta));
            float u = (float)i / slices;
            vertices[i * 2] = round * 0.5f;
            vertices[(i * 2) + 1] = (round * 0.5f) + Vector3.UnitY;
            normals[i * 2] = round;
            normals[(i * 2) + 1] = round;
            uvs[i * 2] = new Vector2(u, 1f);
            uvs[(i * 2) + 1] = new Vector2(u, 0f);
        }

        Cap(vertices, normals, uvs, side, slices, 0f, -Vector3.UnitY);
        Cap(vertices, normals, uvs, side + cap, slices, 1f, Vector3.UnitY);

        // Faces once every corner is in place, since each is wound by its corners' positions.
        int w = 0;
        for (int i = 0; i < slices; i++)
        {
            int a = i * 2;
            w = MeshTriangles.Write(vertices, normals, indices, w, a, a + 2, a + 3);
            w = MeshTriangles.Write(vertices, normals, indices, w, a, a + 3, a + 1);
        }

        foreach (int first in (ReadOnlySpan<int>)[side, side + cap])
        {
            for (int i = 0; i < slices; i++)
            {
                w = MeshTriangles.Write(vertices, normals, indices, w, first, first + 1 + i, first + 2 + i);
            }
        }

        RaylibApi.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void Cap(Span<Vector3> vertices, Span<Vector3> normals, Span<Vector2> uvs, int first, int slices, float y, Vector3 normal)
    {
        vertices[first] = new Vector3(0f, y, 0f);
        normals[first] = normal;
        uvs[first] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i <= slices; i++)
        {
            float theta = i * MathF.Tau / slices;
            var round = new Vector3(MathF.Sin(theta), 0f, -MathF.Cos(theta));
            int k = first + 1 + i;
            vertices[k] = (round * 0.5f) + new Vector3(0f, y, 0f);
            normals[k] = normal;
            uvs[k] = new Vector2(0.5f + (round.X * 0.5f), 0.5f + (round.Z * 0.5f));
        }
    }
}
