using Sinkball.Engine.Rendering;
using SceneTransform = Sinkball.Engine.Scenes.Transform;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// Which shapes a frame offers to the merged meshes. A frame offers every shape of the scene
/// when anything a merged shape is drawn from may have changed: a shape added or removed, a
/// material edited, the view moved, or a changed transform (or a shape edited on it) with a
/// merged shape on it or below it. Otherwise it offers only the rest, the shapes that no merged
/// mesh drew when all were last offered, so a board's still pieces cost nothing a frame,
/// however many there are. The rest keeps the scene's order, so see-through shapes are drawn
/// from it in the order they would be.
/// </summary>
internal sealed class StillWalk
{
    private readonly List<ShapeRenderer> m_rest = new();
    private int m_shapesVersion = -1;
    private long m_edits = -1;
    private long m_view = -1;
    private bool m_stale = true;

    /// <summary>Whether this frame offers only the rest: the merged shapes are known unchanged.</summary>
    public bool Carried { get; private set; }

    /// <summary>The shapes to offer this frame, in the scene's order.</summary>
    public List<ShapeRenderer> Shapes { get; private set; } = new();

    /// <summary>The shapes that no merged mesh draws, in the scene's order, once the frame's offers are made.</summary>
    public List<ShapeRenderer> Rest => m_rest;

    /// <summary>Starts a frame of a scene seen in this view (the count of view changes), and takes in the changes since the last.</summary>
    public void Begin(RenderRegistry registry, long view)
    {
        var changes = registry.Changes;
        Carried = !m_stale && m_shapesVersion == registry.ShapesVersion && m_edits == Material.Edits
            && m_view == view && !changes.Overflowed && !AnyMerged(changes);
        changes.Clear();
        if (!Carried)
        {
            m_shapesVersion = registry.ShapesVersion;
            m_edits = Material.Edits;
            m_view = view;
            m_stale = false;
            m_rest.Clear();
        }

        Shapes = Carried ? m_rest : registry.ShapeList;
    }

    /// <summary>What the offer of one of the frame's shapes gave: true when a merged mesh draws it.</summary>
    public void Offered(ShapeRenderer shape, bool taken)
    {
        if (!Carried && !taken)
        {
            m_rest.Add(shape);
        }

        // One of the rest that settles now leaves it: the next frame offers every shape again.
        m_stale |= Carried && taken;
    }

    /// <summary>The merged meshes were let go: the next frame offers every shape.</summary>
    public void Forget() => m_stale = true;

    private static bool AnyMerged(TransformChanges changes)
    {
        for (int i = 0; i < changes.Count; i++)
        {
            if (HoldsMerged(changes[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool HoldsMerged(SceneTransform transform)
    {
        var components = transform.SceneObject.Components;
        for (int k = 0; k < components.Count; k++)
        {
            if (components[k] is ShapeRenderer shape && shape.RendererCache is StaticEntry entry && entry.Shape == shape && entry.Chunk != null)
            {
                return true;
            }
        }

        for (int c = 0; c < transform.ChildCount; c++)
        {
            if (HoldsMerged(transform.GetChild(c)))
            {
                return true;
            }
        }

        return false;
    }
}
