using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// The unit ring mesh: around y on x-z, outer width 1, height 1, the tube a fifth of the width
/// across (an ellipse, so that a shape's height sets how thick the ring looks). Raylib's own
/// torus stands on another axis with other proportions; this one is made to the engine's rule.
/// </summary>
internal static class UnitTorus
{
    private const float Major = 0.4f;
    private const float TubeAcross = 0.1f;
    private const float TubeHigh = 0.5f;

    public static Mesh Generate(int segments = 32, int sides = 12)
    {
        int columns = segments + 1;
        int rows = sides + 1;
        var mesh = new Mesh(columns * rows, segments * sides * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < columns; i++)
        {
            float u = i * MathF.Tau / segments;
            float cu = MathF.Cos(u);
            float su = MathF.Sin(u);
            for (int j = 0; j < rows; j++)
            {
                float v = j * MathF.Tau / sides;
                float cv = MathF.Cos(v);
                float sv = MathF.Sin(v);
                float radius = Major + (TubeAcross * cv);
                int k = (i * rows) + j;
                vertices[k] = new Vector3(radius * cu, TubeHigh * sv, radius * su);

                // The normal of an elliptic tube: the ellipse's own normal, turned round the ring.
                var n = Vector2.Normalize(new Vector2(cv / TubeAcross, sv / TubeHigh));
                normals[k] = new Vector3(n.X * cu, n.Y, n.X * su);
                uvs[k] = new Vector2((float)i / segments, (float)j / sides);
            }
        }

        int w = 0;
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = (i * rows) + j;
                int b = ((i + 1) * rows) + j;
                int c = a + 1;
                int d = b + 1;
                w = MeshTriangles.Write(vertices, normals, indices, w, a, b, d);
                w = MeshTriangles.Write(vertices, normals, indices, w, a, d, c);
            }
        }

        RaylibApi.UploadMesh(ref mesh, false);
        return mesh;
    }
}
