using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Paths;

/// <summary>
/// A path through control points kept in the spline's own frame: the direct children that carry a
/// <see cref="ControlPoint"/>, in sibling order (inactive ones are skipped). The curve passes
/// through every point; between them it is a centripetal Catmull-Rom curve, which keeps straight
/// legs of evenly spaced points exactly straight, rounds a right-angle corner of unit cells by
/// less than a tenth of a cell, and does not overshoot where the spacing changes. With
/// <see cref="Smooth"/> off the legs are straight lines. Positions along the path are measured
/// by arc length, through a table, so that a follower at a steady speed moves steadily.
/// Lengths and distances are in the spline's own units (world units while its scale is 1).
/// </summary>
public sealed class Spline : Component
{
    private const float SamplesPerUnit = 16f;
    private const int MinSamples = 4;
    private const int MaxSamples = 256;
    private const float KnotEpsilon = 1e-4f;

    private readonly List<ControlPoint> m_points = new();
    private readonly List<Transform> m_seenChildren = new();
    private readonly List<bool> m_seenActive = new();
    // Sized to the most points the path has had, so that a path given other points makes no garbage.
    private Vector3[] m_local = Array.Empty<Vector3>();
    private int m_count;
    private float[] m_pointDistance = Array.Empty<float>();
    private float[] m_sampleDistance = Array.Empty<float>();
    private float[] m_sampleParam = Array.Empty<float>();
    private int m_sampleCount;
    private float m_length;
    private bool m_dirty = true;
    private bool m_smooth = true;

    /// <summary>Rounded curve through the points (on) or straight legs between them (off).</summary>
    public bool Smooth
    {
        get => m_smooth;
        set
        {
            if (m_smooth != value)
            {
                m_smooth = value;
                m_dirty = true;
            }
        }
    }

    /// <summary>The control points of the path, in order.</summary>
    public IReadOnlyList<ControlPoint> ControlPoints
    {
        get
        {
            EnsureBuilt();
            return m_points;
        }
    }

    public int ControlPointCount
    {
        get
        {
            EnsureBuilt();
            return m_points.Count;
        }
    }

    /// <summary>Length of the path along the curve, in the spline's own units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return m_length;
        }
    }

    /// <summary>Adds a control point at the end of the path, as a new child object.</summary>
    public ControlPoint AddControlPoint(Vector3 localPosition)
    {
        var obj = Scene.CreateObject("Point" + Transform.ChildCount.ToString(System.Globalization.CultureInfo.InvariantCulture), Transform);
        obj.Transform.LocalPosition = localPosition;
        var point = obj.AddComponent<ControlPoint>();
        m_dirty = true;
        return point;
    }

    /// <summary>Distance along the path from its start to a control point.</summary>
    public float GetControlPointDistance(int index)
    {
        EnsureBuilt();
        return m_pointDistance[index];
    }

    /// <summary>Position in the world at a path position (0 start, 1 end, by arc length).</summary>
    public Vector3 GetPosition(float t) => GetPositionAtDistance(Math.Clamp(t, 0f, 1f) * Length);

    public Vector3 GetLocalPosition(float t) => GetLocalPositionAtDistance(Math.Clamp(t, 0f, 1f) * Length);

    /// <summary>World rotation whose forward axis runs along the path at a path position 0..1, up as near the spline's up as it can be.</summary>
    public Quaternion GetOrientation(float t) => GetOrientationAtDistance(Math.Clamp(t, 0f, 1f) * Length);

    public Vector3 GetPositionAtDistance(float distance) => Transform.TransformPoint(GetLocalPositionAtDistance(distance));

    public Vector3 GetLocalPositionAtDistance(float distance)
    {
        EnsureBuilt();
        return m_count switch
        {
            0 => Vector3.Zero,
            1 => m_local[0],
            _ => Evaluate(DistanceToParam(distance)),
        };
    }

    /// <summary>Unit direction of travel in the world at a distance along the path.</summary>
    public Vector3 GetDirectionAtDistance(float distance)
    {
        var local = GetLocalDirectionAtDistance(distance);
        var world = Vector3.TransformNormal(local, Transform.LocalToWorldMatrix);
        return world.LengthSquared() > 1e-12f ? Vector3.Normalize(world) : Transform.Forward;
    }

    public Quaternion GetOrientationAtDistance(float distance) =>
        EulerMath.LookRotation(GetDirectionAtDistance(distance), Transform.Up);

    /// <summary>Unit direction of travel in the spline's own frame at a distance along the path.</summary>
    public Vector3 GetLocalDirectionAtDistance(float distance)
    {
        EnsureBuilt();
        if (m_count < 2)
        {
            return Vector3.UnitZ;
        }

        float param = DistanceToParam(distance);
        int segments = m_count - 1;
        int seg = Math.Min((int)param, segments - 1);
        float u = param - seg;
        const float h = 1e-3f;
        var d = EvaluateSegment(seg, MathF.Min(1f, u + h)) - EvaluateSegment(seg, MathF.Max(0f, u - h));
        if (d.LengthSquared() > 1e-12f)
        {
            return Vector3.Normalize(d);
        }

        // A zero-length leg: take the nearest leg that has a length.
        for (int k = 1; k < segments; k++)
        {
            if (TryChord(seg + k, out var after))
            {
                return after;
            }

            if (TryChord(seg - k, out var before))
            {
                return before;
            }
        }

        return Vector3.UnitZ;
    }

    internal void MarkDirty() => m_dirty = true;

    private bool TryChord(int segment, out Vector3 direction)
    {
        direction = default;
        if (segment < 0 || segment >= m_count - 1)
        {
            return false;
        }

        var chord = m_local[segment + 1] - m_local[segment];
        if (chord.LengthSquared() <= 1e-12f)
        {
            return false;
        }

        direction = Vector3.Normalize(chord);
        return true;
    }

    private void EnsureBuilt()
    {
        if (m_dirty || HasChanged())
        {
            Build();
        }
    }

    private bool HasChanged()
    {
        var children = Transform.Children;
        if (children.Count != m_seenChildren.Count)
        {
            return true;
        }

        for (int i = 0; i < children.Count; i++)
        {
            if (!ReferenceEquals(children[i], m_seenChildren[i]) || children[i].SceneObject.ActiveSelf != m_seenActive[i])
            {
                return true;
            }
        }

        for (int i = 0; i < m_points.Count; i++)
        {
            if (m_points[i].IsDestroyed || m_points[i].Transform.LocalPosition != m_local[i])
            {
                return true;
            }
        }

        return false;
    }

    private void Build()
    {
        m_dirty = false;
        m_points.Clear();
        m_seenChildren.Clear();
        m_seenActive.Clear();
        var children = Transform.Children;
        for (int c = 0; c < children.Count; c++)
        {
            var child = children[c];
            m_seenChildren.Add(child);
            m_seenActive.Add(child.SceneObject.ActiveSelf);
            var point = child.SceneObject.GetComponent<ControlPoint>();
            if (point != null && !point.IsDestroyed && child.SceneObject.ActiveSelf)
            {
                m_points.Add(point);
            }
        }

        int n = m_points.Count;
        if (m_local.Length < n)
        {
            m_local = new Vector3[n];
            m_pointDistance = new float[n];
        }

        m_count = n;

        for (int i = 0; i < n; i++)
        {
            m_local[i] = m_points[i].Transform.LocalPosition;
        }

        m_length = 0f;
        m_sampleCount = 0;
        if (n < 2)
        {
            if (n == 1)
            {
                m_pointDistance[0] = 0f;
            }

            return;
        }

        int total = 1;
        for (int i = 0; i < n - 1; i++)
        {
            total += SamplesFor(i);
        }

        if (m_sampleDistance.Length < total)
        {
            m_sampleDistance = new float[total];
            m_sampleParam = new float[total];
        }

        var previous = m_local[0];
        float distance = 0f;
        int k = 0;
        m_sampleDistance[k] = 0f;
        m_sampleParam[k] = 0f;
        m_pointDistance[0] = 0f;
        k++;
        for (int i = 0; i < n - 1; i++)
        {
            int samples = SamplesFor(i);
            for (int s = 1; s <= samples; s++)
            {
                float u = (float)s / samples;
                var p = s == samples ? m_local[i + 1] : EvaluateSegment(i, u);
                distance += Vector3.Distance(previous, p);
                previous = p;
                m_sampleDistance[k] = distance;
                m_sampleParam[k] = i + u;
                k++;
            }

            m_pointDistance[i + 1] = distance;
        }

        m_sampleCount = k;
        m_length = distance;
    }

    private int SamplesFor(int segment)
    {
        float chord = Vector3.Distance(m_local[segment], m_local[segment + 1]);
        return m_smooth ? Math.Clamp((int)MathF.Ceiling(chord * SamplesPerUnit), MinSamples, MaxSamples) : 1;
    }

    /// <summary>Curve parameter (segment index plus fraction) at a distance along the path.</summary>
    private float DistanceToParam(float distance)
    {
        if (m_sampleCount < 2 || distance <= 0f)
        {
            return 0f;
        }

        if (distance >= m_length)
        {
            return m_count - 1;
        }

        int lo = 0;
        int hi = m_sampleCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (m_sampleDistance[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float span = m_sampleDistance[hi] - m_sampleDistance[lo];
        float f = span > 0f ? (distance - m_sampleDistance[lo]) / span : 0f;
        return m_sampleParam[lo] + ((m_sampleParam[hi] - m_sampleParam[lo]) * f);
    }

    private Vector3 Evaluate(float param)
    {
        int segments = m_count - 1;
        int seg = Math.Clamp((int)param, 0, segments - 1);
        return EvaluateSegment(seg, Math.Clamp(param - seg, 0f, 1f));
    }

    private Vector3 EvaluateSegment(int seg, float u)
    {
        int n = m_count;
        var p1 = m_local[seg];
        var p2 = m_local[seg + 1];
        if (!m_smooth)
        {
            return Vector3.Lerp(p1, p2, u);
        }

        // The ends continue straight on, mirrored through the first and last points.
        var p0 = seg > 0 ? m_local[seg - 1] : (2f * p1) - p2;
        var p3 = seg + 2 < n ? m_local[seg + 2] : (2f * p2) - p1;

        // Centripetal Catmull-Rom (Barry and Goldman's pyramid), knots spaced by the square root of the chord.
        float t0 = 0f;
        float t1 = t0 + MathF.Max(MathF.Sqrt(Vector3.Distance(p0, p1)), KnotEpsilon);
        float t2 = t1 + MathF.Max(MathF.Sqrt(Vector3.Distance(p1, p2)), KnotEpsilon);
        float t3 = t2 + MathF.Max(MathF.Sqrt(Vector3.Distance(p2, p3)), KnotEpsilon);
        float t = t1 + ((t2 - t1) * u);

        var a1 = (((t1 - t) * p0) + ((t - t0) * p1)) / (t1 - t0);
        var a2 = (((t2 - t) * p1) + ((t - t1) * p2)) / (t2 - t1);
        var a3 = (((t3 - t) * p2) + ((t - t2) * p3)) / (t3 - t2);
        var b1 = (((t2 - t) * a1) + ((t - t0) * a2)) / (t2 - t0);
        var b2 = (((t3 - t) * a2) + ((t - t1) * a3)) / (t3 - t1);
        return (((t2 - t) * b1) + ((t - t1) * b2)) / (t2 - t1);
    }
}
