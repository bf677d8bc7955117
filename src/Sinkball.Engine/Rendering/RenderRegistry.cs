namespace Sinkball.Engine.Rendering;

/// <summary>
/// The drawable components of one scene that are active and enabled, kept up to date by the
/// components themselves (added in OnEnable, removed in OnDisable), so a renderer never has to
/// walk the object tree. Lists keep the order things were enabled in.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<ShapeRenderer> m_shapes = new();
    private readonly List<TubeRenderer> m_tubes = new();
    private readonly List<Text3D> m_texts = new();
    private readonly List<Light> m_lights = new();

    public IReadOnlyList<ShapeRenderer> Shapes => m_shapes;

    public IReadOnlyList<TubeRenderer> Tubes => m_tubes;

    public IReadOnlyList<Text3D> Texts => m_texts;

    public IReadOnlyList<Light> Lights => m_lights;

    // The renderer walks the concrete lists: indexing a List<T> directly is cheapest.
    internal List<ShapeRenderer> ShapeList => m_shapes;

    internal List<TubeRenderer> TubeList => m_tubes;

    internal List<Text3D> TextList => m_texts;

    internal List<Light> LightList => m_lights;

    /// <summary>Counts shapes added and removed: the same count means the same shapes in the same order.</summary>
    internal int ShapesVersion { get; private set; }

    /// <summary>The transforms changed since the renderer last looked.</summary>
    internal TransformChanges Changes { get; } = new();

    internal void Add(ShapeRenderer r)
    {
        m_shapes.Add(r);
        ShapesVersion++;
    }

    internal void Remove(ShapeRenderer r)
    {
        m_shapes.Remove(r);
        ShapesVersion++;
    }

    internal void Add(TubeRenderer r) => m_tubes.Add(r);

    internal void Remove(TubeRenderer r) => m_tubes.Remove(r);

    internal void Add(Text3D r) => m_texts.Add(r);

    internal void Remove(Text3D r) => m_texts.Remove(r);

    internal void Add(Light r) => m_lights.Add(r);

    internal void Remove(Light r) => m_lights.Remove(r);
}
