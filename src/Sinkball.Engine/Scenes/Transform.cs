using System.Numerics;

namespace Sinkball.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world is
/// left-handed, y up, z away from the viewer; rotations use System.Numerics quaternions with
/// row vectors, so a local-to-world matrix is scale * rotation * translation * parent.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> m_children = new();
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;

    // One clock for every transform: a change takes its next tick, so a stamp taken before it is smaller.
    private static long s_clock;
    private long m_changed;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => m_children;

    public int ChildCount => m_children.Count;

    /// <summary>Makes room for this many children, so that parenting them later (in play) costs no garbage.</summary>
    public void EnsureChildCapacity(int capacity) => m_children.EnsureCapacity(capacity);

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set
        {
            m_localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set
        {
            m_localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set
        {
            m_localScale = value;
            Touch();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (turned about z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(m_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent == null ? m_localPosition : Parent.TransformPoint(m_localPosition);
        set
        {
            m_localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
            Touch();
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? m_localRotation : Quaternion.Concatenate(m_localRotation, Parent.Rotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>Scale in the world, ignoring skew (enough for the uniform scales we use).</summary>
    public Vector3 LossyScale => Parent == null ? m_localScale : m_localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) * Matrix4x4.CreateTranslation(m_localPosition);
            return Parent == null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * m_localScale, m_localRotation) + m_localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - m_localPosition, Quaternion.Inverse(m_localRotation));
        return new Vector3(
            m_localScale.X == 0 ? 0 : p.X / m_localScale.X,
            m_localScale.Y == 0 ? 0 : p.Y / m_localScale.Y,
            m_localScale.Z == 0 ? 0 : p.Z / m_localScale.Z);
    }

    /// <summary>
    /// Makes this the child of another transform (or a root), at the end of its children.
    /// With worldPositionStays the object keeps its world position and rotation.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == this || (parent != null && parent.IsChildOf(this)))
        {
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot be parented under itself or its own child");
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var scene = SceneObject.Scene;
        bool wasActive = SceneObject.ActiveInHierarchy;

        if (Parent != null)
        {
            Parent.m_children.Remove(this);
        }
        else
        {
            scene.RemoveRoot(SceneObject);
        }

        Parent = parent;
        Touch();
        if (parent != null)
        {
            parent.m_children.Add(this);
        }
        else
        {
            scene.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            m_localScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
            Touch();
        }

        SceneObject.OnHierarchyActiveChanged(wasActive);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    public int GetSiblingIndex()
    {
        return Parent != null ? Parent.m_children.IndexOf(this) : SceneObject.Scene.RootIndexOf(SceneObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            return;
        }

        var list = Parent.m_children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Moves this object to the end of its siblings: drawn last, on top.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform GetChild(int index) => m_children[index];

    /// <summary>The direct child with this name, or a descendant by a path "A/B".</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);

        // Walked part by part over the path itself: a board looks its pieces up as it is built.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var child in current.m_children)
            {
                if (part.SequenceEqual(child.SceneObject.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                return current;
            }

            rest = rest[(slash + 1)..];
        }
    }

    internal void DetachForDestroy()
    {
        Parent?.m_children.Remove(this);
        Parent = null;
        Touch();
    }

    /// <summary>The clock's tick now: every change to a transform after this gets a later one.</summary>
    internal static long Now => Interlocked.Read(ref s_clock);

    /// <summary>The tick of the latest change to this transform or any of its parents: its world matrix is the same as at any tick since.</summary>
    internal long WorldChanged
    {
        get
        {
            long latest = m_changed;
            for (var t = Parent; t != null; t = t.Parent)
            {
                latest = Math.Max(latest, t.m_changed);
            }

            return latest;
        }
    }

    /// <summary>The round of its scene's list of changed transforms that lists it (see <see cref="Rendering.TransformChanges"/>).</summary>
    internal int ListedRound { get; set; }

    /// <summary>Puts the transform on its scene's list of changes without a new tick: a shape on it was edited.</summary>
    internal void NoteDrawnChange() => SceneObject.Scene.Renderables.Changes.Add(this);

    private void Touch()
    {
        m_changed = Interlocked.Increment(ref s_clock);
        SceneObject.Scene.Renderables.Changes.Add(this);
    }

    /// <summary>Turns the object so that its forward axis points at a world position.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var forward = worldTarget - Position;
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = EulerMath.LookRotation(Vector3.Normalize(forward), worldUp);
    }
}
