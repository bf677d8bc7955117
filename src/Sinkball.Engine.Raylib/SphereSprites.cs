using System.Numerics;
using Raylib_cs;
using Sinkball.Engine.Rendering;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// Plain round balls (opaque, untextured spheres of one size every way, without metal or glow)
/// drawn as one square each, facing the eye and just covering the ball, whose pixels find the
/// ball's surface, light and depth themselves. A software GL pays for every triangle a mesh
/// sphere has, so a board of rolling balls costs two triangles a ball instead of hundreds.
/// The squares of a frame go up in one buffer, kept from frame to frame.
/// </summary>
internal sealed unsafe class SphereSprites : IDisposable
{
    /// <summary>The most balls a frame draws this way (four corners each, 16-bit indices); more are drawn as meshes.</summary>
    public const int MaxSpheres = ushort.MaxValue / 4;

    private Vector3[] m_corners = new Vector3[64];
    private Vector3[] m_centres = new Vector3[64];
    private Vector4[] m_radii = new Vector4[64];
    private Color[] m_colors = new Color[64];
    private Vector2[] m_surfaces = new Vector2[64];
    private Mesh m_mesh;
    private int m_capacity;

    /// <summary>Balls gathered since <see cref="Begin"/>.</summary>
    public int Count { get; private set; }

    /// <summary>The corners of the squares gathered, four a ball (for tests).</summary>
    public ReadOnlySpan<Vector3> Corners => m_corners.AsSpan(0, Count * 4);

    /// <summary>True for a shape these squares draw as the mesh would: a sphere, plain and round, of its centre and radius in the world.</summary>
    public static bool Suits(ShapeRenderer shape, Rendering.Material material, in Matrix4x4 world, out Vector3 centre, out float radius)
    {
        centre = world.Translation;
        radius = 0f;
        if (shape.Shape != Shape.Sphere || material.TexturePath != null || material.Metallic != 0f || material.Glow != 0f)
        {
            return false;
        }

        // Rows of a System.Numerics matrix are the shape's axes in the world; the unit sphere is 1 across.
        float x = new Vector3(world.M11, world.M12, world.M13).Length();
        float y = new Vector3(world.M21, world.M22, world.M23).Length();
        float z = new Vector3(world.M31, world.M32, world.M33).Length();
        radius = 0.5f * x;
        return x > 1e-6f && MathF.Abs(x - y) <= 1e-4f * x && MathF.Abs(x - z) <= 1e-4f * x;
    }

    public void Begin() => Count = 0;

    /// <summary>
    /// Adds a ball (in the drawing library's right-handed space) seen from the eye; false when the
    /// frame has as many as it takes, or the eye is inside the ball.
    /// </summary>
    public bool Add(Vector3 centre, float radius, Vector3 eye, Color color, float gloss, bool unlit)
    {
        var away = centre - eye;
        float distance = away.Length();
        if (Count == MaxSpheres || distance <= radius * 1.001f)
        {
            return false;
        }

        // Across the ball's middle, square to the eye's line to it: the cone of the eye's rays that
        // touch the ball is r d / sqrt(d^2 - r^2) wide there.
        var axis = away / distance;
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var up = Vector3.Cross(side, axis);
        if (Vector3.Dot(Vector3.Cross(side, up), -axis) < 0f)
        {
            up = -up;
        }

        float half = radius * distance / MathF.Sqrt((distance * distance) - (radius * radius));
        side *= half;
        up *= half;
        if (Count * 4 == m_corners.Length)
        {
            int size = m_corners.Length * 2;
            Array.Resize(ref m_corners, size);
            Array.Resize(ref m_centres, size);
            Array.Resize(ref m_radii, size);
            Array.Resize(ref m_colors, size);
            Array.Resize(ref m_surfaces, size);
        }

        int at = Count * 4;
        m_corners[at] = centre - side - up;
        m_corners[at + 1] = centre + side - up;
        m_corners[at + 2] = centre + side + up;
        m_corners[at + 3] = centre - side + up;
        var sphere = new Vector4(radius, 0f, 0f, 0f);
        var surface = new Vector2(gloss, unlit ? 1f : 0f);
        for (int k = 0; k < 4; k++)
        {
            m_centres[at + k] = centre;
            m_radii[at + k] = sphere;
            m_colors[at + k] = color;
            m_surfaces[at + k] = surface;
        }

        Count++;
        return true;
    }

    /// <summary>Draws the balls gathered with the sphere shader's material.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        if (Count == 0)
        {
            return;
        }

        if (Count > m_capacity)
        {
            Grow(Math.Min(MaxSpheres, Math.Max(Count, m_capacity * 2)));
        }

        int corners = Count * 4;
        MeshBuffers.Upload(m_mesh, 0, m_corners, corners);
        MeshBuffers.Upload(m_mesh, 1, m_surfaces, corners);
        MeshBuffers.Upload(m_mesh, 2, m_centres, corners);
        MeshBuffers.Upload(m_mesh, 3, m_colors, corners);
        MeshBuffers.Upload(m_mesh, 4, m_radii, corners);

        // Only the squares of this frame: the buffers hold room for more.
        var mesh = m_mesh;
        mesh.TriangleCount = Count * 2;
        RaylibApi.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (m_capacity > 0)
        {
            RaylibApi.UnloadMesh(m_mesh);
            m_capacity = 0;
        }
    }

    private void Grow(int spheres)
    {
        Dispose();
        m_mesh = MeshBuffers.Quads(spheres);
        m_capacity = spheres;
    }
}
