using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Paths;

/// <summary>
/// Moves its object along a <see cref="Spline"/> at a steady speed, by distance along the path's
/// arc-length table: the object's world position is the path's position at the distance
/// travelled. It advances in the frame's path step (after tweens), with scaled time, while it is
/// active and enabled, not paused, and has a path it has not finished.
/// </summary>
/// <remarks>
/// <see cref="ControlPointReached"/> is raised once for every control point the follower passes,
/// in path order, several in one frame if the step is long, with the object placed on that point
/// while its handlers run. The first point, at distance 0, is raised in the first step after
/// <see cref="Follow"/>, not inside it. A handler that disables or pauses the follower, destroys
/// its object or gives it another path stops it at once: no further points that frame and no
/// move past the point. At the last point the follower stops and stays at the end of the path.
/// </remarks>
public sealed class PathFollower : Component
{
    private Spline? m_path;
    private float m_distance;
    private int m_nextPoint;
    private int m_generation;
    private bool m_paused;
    private bool m_atEnd;

    /// <summary>Speed along the path in the spline's units per second (negative counts as 0).</summary>
    public float Speed { get; set; } = 4f;

    /// <summary>Turns the object to face along the path as it moves (and along the end direction at the end).</summary>
    public bool FaceAlongPath { get; set; } = true;

    public Spline? Path => m_path;

    /// <summary>Distance travelled from the start of the path.</summary>
    public float Distance => m_distance;

    /// <summary>Path position reached, 0 at the start, 1 at the end.</summary>
    public float Progress => m_path == null ? 0f : m_path.Length > 0f ? m_distance / m_path.Length : m_atEnd ? 1f : 0f;

    public bool IsPaused => m_paused;

    /// <summary>True once the last control point has been passed.</summary>
    public bool IsAtEnd => m_atEnd;

    /// <summary>The index of the next control point to be reported.</summary>
    public int NextControlPoint => m_nextPoint;

    public event ControlPointReachedHandler? ControlPointReached;

    /// <summary>Puts the object at the start of the path and moves along it from the next path step (unpausing it).</summary>
    public void Follow(Spline path)
    {
        ArgumentNullException.ThrowIfNull(path);
        m_path = path;
        m_distance = 0f;
        m_nextPoint = 0;
        m_atEnd = false;
        m_paused = false;
        m_generation++;
        Place();
    }

    /// <summary>Leaves the path: the object stays where it is and no more points are reported.</summary>
    public void StopFollowing()
    {
        m_path = null;
        m_generation++;
    }

    /// <summary>Back to a follower never given a path (for objects used again): no path, at its start, not paused.</summary>
    public void Reset()
    {
        StopFollowing();
        m_distance = 0f;
        m_nextPoint = 0;
        m_atEnd = false;
        m_paused = false;
    }

    public void Pause() => m_paused = true;

    public void Resume() => m_paused = false;

    internal bool CanAdvance => m_path != null && !m_atEnd && !m_paused && IsActiveAndEnabled && !SceneObject.IsDestroyPending;

    protected internal override void OnCreate() => Scene.Paths.Register(this);

    protected internal override void OnDestroy() => Scene.Paths.Unregister(this);

    internal void Advance(float deltaTime)
    {
        var path = m_path!;
        if (path.IsDestroyed)
        {
            m_path = null;
            return;
        }

        int count = path.ControlPointCount;
        float target = MathF.Min(m_distance + (MathF.Max(0f, Speed) * deltaTime), path.Length);
        int generation = m_generation;
        while (m_nextPoint < count && path.GetControlPointDistance(m_nextPoint) <= target)
        {
            int index = m_nextPoint++;
            bool isLast = index == count - 1;
            m_distance = MathF.Max(m_distance, path.GetControlPointDistance(index));
            m_atEnd = isLast;
            Place();
            Raise(index, path.ControlPoints[index].LocalPosition, isLast);
            if (generation != m_generation || !IsActiveAndEnabled || m_paused || SceneObject.IsDestroyPending)
            {
                return;
            }
        }

        if (m_atEnd)
        {
            return;
        }

        m_distance = target;
        Place();
    }

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "error boundary: a control-point handler that throws ends that call only")]
    private void Raise(int index, Vector3 localPosition, bool isLast)
    {
        try
        {
            ControlPointReached?.Invoke(this, index, localPosition, isLast);
        }
        catch (Exception e)
        {
            Scene.Log.Exception(e, $"control point event of '{SceneObject.Name}'");
        }
    }

    private void Place()
    {
        var path = m_path;
        if (path == null)
        {
            return;
        }

        Transform.Position = path.GetPositionAtDistance(m_distance);
        if (FaceAlongPath && path.Length > 0f)
        {
            Transform.Rotation = path.GetOrientationAtDistance(m_distance);
        }
    }
}
