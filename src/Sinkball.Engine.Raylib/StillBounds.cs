using System.Numerics;
using Raylib_cs;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// The part of a target that the still shapes can cover, from boxes round them seen through the
/// camera: a rectangle of whole pixels, counted from the target's lower left as GL counts them,
/// with pixels to spare on every side, and the whole target when a box reaches behind the eye.
/// </summary>
internal sealed class StillBounds
{
    /// <summary>Pixels added on each side, for edges the rasteriser rounds outwards.</summary>
    public const int Spare = 2;

    /// <summary>Sizes go up in steps of this many pixels, so a shape that grows a little does not make the picture's textures again.</summary>
    public const int Step = 16;

    private Matrix4x4 m_viewProjection;
    private int m_width;
    private int m_height;
    private float m_minX;
    private float m_minY;
    private float m_maxX;
    private float m_maxY;
    private bool m_whole;

    public int Left { get; private set; }

    public int Bottom { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Starts over for this view (Raylib's perspective, as <c>BeginMode3D</c> sets it up) of a target of this size.</summary>
    public void Begin(in Camera3D view, float near, float far, int width, int height)
    {
        m_width = width;
        m_height = height;
        m_minX = float.MaxValue;
        m_minY = float.MaxValue;
        m_maxX = float.MinValue;
        m_maxY = float.MinValue;
        float fov = view.FovY * (MathF.PI / 180f);
        m_whole = width <= 0 || height <= 0 || view.Projection != CameraProjection.Perspective || !(near > 0f) || !(far > near) || !(fov > 0f && fov < MathF.PI);
        if (!m_whole)
        {
            m_viewProjection = Matrix4x4.CreateLookAt(view.Position, view.Target, view.Up)
                * Matrix4x4.CreatePerspectiveFieldOfView(fov, (float)width / height, near, far);
        }
    }

    /// <summary>Adds the box round these points, in the world as they are drawn.</summary>
    public void Add(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
        {
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }

        Add(min, max, Matrix4x4.Identity);
    }

    /// <summary>Adds a box, its corners placed in the world by this matrix (row vectors, as <see cref="Vector3.Transform(Vector3, Matrix4x4)"/> takes it).</summary>
    public void Add(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        if (m_whole)
        {
            return;
        }

        if (!Project(min, max, world, out float minX, out float minY, out float maxX, out float maxY))
        {
            m_whole = true;
            return;
        }

        m_minX = MathF.Min(m_minX, minX);
        m_minY = MathF.Min(m_minY, minY);
        m_maxX = MathF.Max(m_maxX, maxX);
        m_maxY = MathF.Max(m_maxY, maxY);
    }

    /// <summary>Whether a box placed so lies on the target, in front of the eye (true when the view has no rectangle to tell by, see <see cref="Begin"/>).</summary>
    public bool Inside(Vector3 min, Vector3 max, in Matrix4x4 world) =>
        m_whole || Project(min, max, world, out float minX, out float minY, out float maxX, out float maxY)
        && minX >= 0f && minY >= 0f && maxX <= m_width && maxY <= m_height;

    private bool Project(Vector3 min, Vector3 max, in Matrix4x4 world, out float minX, out float minY, out float maxX, out float maxY)
    {
        minX = minY = float.MaxValue;
        maxX = maxY = float.MinValue;
        var toClip = world * m_viewProjection;
        for (int corner = 0; corner < 8; corner++)
        {
            var point = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(point, toClip);

            // A corner at or behind the eye has no place on the screen: the box may then cover any of it.
            if (!(clip.W > 1e-4f) || !float.IsFinite(clip.X) || !float.IsFinite(clip.Y))
            {
                return false;
            }

            float x = (clip.X / clip.W * 0.5f + 0.5f) * m_width;
            float y = (clip.Y / clip.W * 0.5f + 0.5f) * m_height;
            minX = MathF.Min(minX, x);
            minY = MathF.Min(minY, y);
            maxX = MathF.Max(maxX, x);
            maxY = MathF.Max(maxY, y);
        }

        return true;
    }

    /// <summary>Works out the rectangle: inside the target, its sides whole steps where the target has room.</summary>
    public void End()
    {
        if (m_whole)
        {
            Left = 0;
            Bottom = 0;
            Width = m_width;
            Height = m_height;
            return;
        }

        if (m_maxX < m_minX)
        {
            // Nothing still: the smallest picture, of the background alone.
            m_minX = m_maxX = 0f;
            m_minY = m_maxY = 0f;
        }

        Place(m_minX, m_maxX, m_width, out int left, out int width);
        Place(m_minY, m_maxY, m_height, out int bottom, out int height);
        Left = left;
        Bottom = bottom;
        Width = width;
        Height = height;
    }

    private static void Place(float min, float max, int size, out int start, out int length)
    {
        int from = Math.Max(0, (int)MathF.Floor(Math.Clamp(min, 0f, size)) - Spare);
        int to = Math.Min(size, (int)MathF.Ceiling(Math.Clamp(max, 0f, size)) + Spare);
        length = Math.Min(size, Math.Max(Step, (to - from + Step - 1) / Step * Step));

        // Grown to whole steps, it is moved back inside the target where it would reach past the far side.
        start = Math.Min(from, size - length);
    }
}
