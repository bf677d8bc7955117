using System.Numerics;

namespace Sinkball.Engine.Rendering;

/// <summary>
/// Triangles of a tube or ribbon through points, in the points' frame. Front faces follow the
/// world's left-handed rule: seen from the front, a triangle's corners run clockwise in the
/// world's own axes, which is what the renderer's mirror turns into the usual counter-clockwise.
/// Corners are mitred so the tube keeps its width through a turn.
/// </summary>
public sealed class TubeMesh
{
    // A 90-degree corner needs sqrt(2); anything sharper is capped so spikes stay short.
    private const float MaxMiter = 2f;
    private const float MinSegment = 1e-5f;

    private readonly List<Vector3> m_positions = new();
    private readonly List<Vector3> m_normals = new();
    private readonly List<Vector2> m_texCoords = new();
    private readonly List<ushort> m_indices = new();

    // The distinct points of the last build, kept so that a mesh built again makes no garbage.
    private readonly List<Vector3> m_points = new();

    /// <summary>An empty mesh, to be filled by <see cref="RebuildTube"/> or <see cref="RebuildRibbon"/>.</summary>
    public TubeMesh()
    {
    }

    public IReadOnlyList<Vector3> Positions => m_positions;

    public IReadOnlyList<Vector3> Normals => m_normals;

    public IReadOnlyList<Vector2> TexCoords => m_texCoords;

    /// <summary>Three per triangle, into the vertex lists.</summary>
    public IReadOnlyList<ushort> Indices => m_indices;

    public int VertexCount => m_positions.Count;

    public int TriangleCount => m_indices.Count / 3;

    /// <summary>A round tube of the radius through the points, closed at both ends. Fewer than two distinct points give an empty mesh.</summary>
    public static TubeMesh BuildTube(IReadOnlyList<Vector3> points, float radius, int sides)
    {
        var mesh = new TubeMesh();
        mesh.RebuildTube(points, radius, sides);
        return mesh;
    }

    /// <summary>A flat ribbon of the width through the points, facing up. Fewer than two distinct points give an empty mesh.</summary>
    public static TubeMesh BuildRibbon(IReadOnlyList<Vector3> points, float width, Vector3 up)
    {
        var mesh = new TubeMesh();
        mesh.RebuildRibbon(points, width, up);
        return mesh;
    }

    /// <summary>Makes this mesh, in place, the round tube <see cref="BuildTube"/> gives.</summary>
    public void RebuildTube(IReadOnlyList<Vector3> points, float radius, int sides)
    {
        var mesh = this;
        var pts = Distinct(points);
        if (pts.Count < 2 || radius <= 0f)
        {
            return;
        }

        sides = Math.Max(3, sides);
        int ring = sides + 1; // the seam is doubled so texture coordinates wrap
        if ((long)pts.Count * ring + 2L * (sides + 2) > ushort.MaxValue)
        {
            throw new ArgumentException($"a tube of {pts.Count} points and {sides} sides has too many vertices", nameof(points));
        }

        Vector3 side = InitialSide(pts[1] - pts[0]);
        float along = 0f;
        for (int i = 0; i < pts.Count; i++)
        {
            var (tangent, miter, bend) = Joint(pts, i);

            // Carry the side axis along the path so the rings do not twist.
            side = side - (Vector3.Dot(side, tangent) * tangent);
            side = side.LengthSquared() < 1e-10f ? InitialSide(tangent) : Vector3.Normalize(side);
            var up = Vector3.Cross(tangent, side);
            if (i > 0)
            {
                along += Vector3.Distance(pts[i - 1], pts[i]);
            }

            for (int j = 0; j <= sides; j++)
            {
                float a = MathF.Tau * j / sides;
                var normal = (MathF.Cos(a) * side) + (MathF.Sin(a) * up);
                var offset = normal * radius;
                offset += (miter - 1f) * Vector3.Dot(offset, bend) * bend;
                mesh.AddVertex(pts[i] + offset, normal, new Vector2((float)j / sides, along));
            }
        }

        for (int i = 0; i + 1 < pts.Count; i++)
        {
            int a0 = i * ring;
            int b0 = (i + 1) * ring;
            for (int j = 0; j < sides; j++)
            {
                mesh.AddQuad(a0 + j, a0 + j + 1, b0 + j, b0 + j + 1);
            }
        }

        mesh.AddCap(pts, 0, sides, ring);
        mesh.AddCap(pts, pts.Count - 1, sides, ring);
    }

    /// <summary>Makes this mesh, in place, the flat ribbon <see cref="BuildRibbon"/> gives.</summary>
    public void RebuildRibbon(IReadOnlyList<Vector3> points, float width, Vector3 up)
    {
        var mesh = this;
        var pts = Distinct(points);
        if (pts.Count < 2 || width <= 0f || up.LengthSquared() < 1e-10f)
        {
            return;
        }

        if (pts.Count * 2 > ushort.MaxValue)
        {
            throw new ArgumentException($"a ribbon of {pts.Count} points has too many vertices", nameof(points));
        }

        up = Vector3.Normalize(up);
        float half = width * 0.5f;
        float along = 0f;
        var lastSide = Vector3.Zero;
        for (int i = 0; i < pts.Count; i++)
        {
            var (tangent, miter, _) = Joint(pts, i);
            var side = Vector3.Cross(up, tangent);
            side = side.LengthSquared() < 1e-10f ? lastSide : Vector3.Normalize(side);
            if (side == Vector3.Zero)
            {
                side = InitialSide(tangent);
            }

            lastSide = side;
            if (i > 0)
            {
                along += Vector3.Distance(pts[i - 1], pts[i]);
            }

            var offset = side * (half * miter);
            mesh.AddVertex(pts[i] - offset, up, new Vector2(0f, along));
            mesh.AddVertex(pts[i] + offset, up, new Vector2(1f, along));
        }

        for (int i = 0; i + 1 < pts.Count; i++)
        {
            mesh.AddQuad(i * 2, (i * 2) + 1, (i + 1) * 2, ((i + 1) * 2) + 1);
        }
    }

    /// <summary>Empties the mesh and gives its list of the distinct, finite points, in order.</summary>
    private List<Vector3> Distinct(IReadOnlyList<Vector3> points)
    {
        m_positions.Clear();
        m_normals.Clear();
        m_texCoords.Clear();
        m_indices.Clear();
        var result = m_points;
        result.Clear();
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                continue;
            }

            if (result.Count == 0 || Vector3.DistanceSquared(result[^1], p) > MinSegment * MinSegment)
            {
                result.Add(p);
            }
        }

        return result;
    }

    /// <summary>The direction through a point, how far the cross-section stretches there, and along which axis.</summary>
    private static (Vector3 Tangent, float Miter, Vector3 Bend) Joint(List<Vector3> pts, int i)
    {
        if (i == 0)
        {
            return (Vector3.Normalize(pts[1] - pts[0]), 1f, Vector3.Zero);
        }

        var inDir = Vector3.Normalize(pts[i] - pts[i - 1]);
        if (i == pts.Count - 1)
        {
            return (inDir, 1f, Vector3.Zero);
        }

        var outDir = Vector3.Normalize(pts[i + 1] - pts[i]);
        var sum = inDir + outDir;
        if (sum.LengthSquared() < 1e-8f)
        {
            // The path doubles back on itself: no sensible corner, keep the incoming direction.
            return (inDir, 1f, Vector3.Zero);
        }

        var tangent = Vector3.Normalize(sum);
        float cos = Vector3.Dot(inDir, tangent);
        float miter = Math.Min(1f / Math.Max(cos, 1e-3f), MaxMiter);
        var bend = outDir - inDir;
        bend -= Vector3.Dot(bend, tangent) * tangent;
        bend = bend.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(bend);
        return (tangent, miter, bend);
    }

    private static Vector3 InitialSide(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var side = Vector3.Cross(Vector3.UnitY, d);
        if (side.LengthSquared() < 1e-8f)
        {
            side = Vector3.Cross(Vector3.UnitZ, d);
        }

        return Vector3.Normalize(side);
    }

    private void AddCap(List<Vector3> pts, int index, int sides, int ring)
    {
        bool start = index == 0;
        var outward = start
            ? Vector3.Normalize(pts[0] - pts[1])
            : Vector3.Normalize(pts[index] - pts[index - 1]);
        int first = index * ring;
        int centre = VertexCount;
        AddVertex(pts[index], outward, new Vector2(0.5f, 0.5f));
        int rim = VertexCount;
        for (int j = 0; j < sides; j++)
        {
            AddVertex(m_positions[first + j], outward, new Vector2(0.5f, 0.5f));
        }

        for (int j = 0; j < sides; j++)
        {
            AddTriangle(centre, rim + j, rim + ((j + 1) % sides));
        }
    }

    private void AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        m_positions.Add(position);
        m_normals.Add(normal);
        m_texCoords.Add(uv);
    }

    private void AddQuad(int a0, int a1, int b0, int b1)
    {
        AddTriangle(a0, b0, a1);
        AddTriangle(a1, b0, b1);
    }

    /// <summary>Adds a triangle, ordering its corners so that it faces the way its vertex normals point.</summary>
    private void AddTriangle(int a, int b, int c)
    {
        var pa = m_positions[a];
        var face = Vector3.Cross(m_positions[b] - pa, m_positions[c] - pa);
        var normal = m_normals[a] + m_normals[b] + m_normals[c];

        // Left-handed: a front face's corner order gives a cross product pointing away from the viewer.
        if (Vector3.Dot(face, normal) > 0f)
        {
            (b, c) = (c, b);
        }

        m_indices.Add((ushort)a);
        m_indices.Add((ushort)b);
        m_indices.Add((ushort)c);
    }
}
