using System.Numerics;

namespace Sinkball.Engine.Raylib;

/// <summary>Index writing shared by the meshes the engine builds itself.</summary>
internal static class MeshTriangles
{
    /// <summary>Writes a triangle wound counter-clockwise seen from outside (Raylib's front face), judged by the corners' normals.</summary>
    public static int Write(Span<Vector3> vertices, Span<Vector3> normals, Span<ushort> indices, int at, int a, int b, int c)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f)
        {
            (b, c) = (c, b);
        }

        indices[at] = (ushort)a;
        indices[at + 1] = (ushort)b;
        indices[at + 2] = (ushort)c;
        return at + 3;
    }
}
