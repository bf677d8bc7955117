using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Rendering;

/// <summary>
/// A tube or ribbon through points in the object's local frame (the path a ball rolls along).
/// The mesh is rebuilt only when the points, radius or style change: replace <see cref="Points"/>
/// or call <see cref="MarkChanged"/> after editing the list in place.
/// </summary>
public sealed class TubeRenderer : Component
{
    private IReadOnlyList<Vector3> m_points = Array.Empty<Vector3>();
    private float m_radius = 0.1f;
    private TubeStyle m_style = TubeStyle.Round;
    private int m_sides = 8;

    public IReadOnlyList<Vector3> Points
    {
        get => m_points;
        set
        {
            m_points = value ?? Array.Empty<Vector3>();
            MarkChanged();
        }
    }

    /// <summary>Radius of a round tube, half the width of a flat ribbon, in local units.</summary>
    public float Radius
    {
        get => m_radius;
        set => Change(ref m_radius, value);
    }

    /// <summary>Width of a flat ribbon (twice the radius).</summary>
    public float Width
    {
        get => m_radius * 2f;
        set => Radius = value * 0.5f;
    }

    public TubeStyle Style
    {
        get => m_style;
        set => Change(ref m_style, value);
    }

    /// <summary>Sides around a round tube (3 or more).</summary>
    public int Sides
    {
        get => m_sides;
        set => Change(ref m_sides, Math.Max(3, value));
    }

    public Material Material { get; set; } = new();

    public bool Visible { get; set; } = true;

    /// <summary>Goes up whenever the shape changes; the renderer rebuilds its mesh when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>Slot for the renderer's mesh of this tube, so it need not look it up each frame.</summary>
    internal object? RendererCache { get; set; }

    public void MarkChanged() => Version++;

    /// <summary>Builds the mesh for the current points, in the object's local frame.</summary>
    public TubeMesh BuildMesh() => BuildMesh(new TubeMesh());

    /// <summary>Builds the mesh for the current points into a mesh kept from before, which it returns.</summary>
    public TubeMesh BuildMesh(TubeMesh into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (m_style == TubeStyle.Flat)
        {
            into.RebuildRibbon(m_points, m_radius * 2f, Vector3.UnitY);
        }
        else
        {
            into.RebuildTube(m_points, m_radius, m_sides);
        }

        return into;
    }

    protected internal override void OnEnable() => Scene.Renderables.Add(this);

    protected internal override void OnDisable() => Scene.Renderables.Remove(this);

    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkChanged();
        }
    }
}
