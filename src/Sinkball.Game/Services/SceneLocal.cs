using System.Runtime.CompilerServices;
using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Services;

/// <summary>
/// A static value of the services layer kept once per scene: the layer is written as statics,
/// but the level checker plays scenes on several threads at once and tests make one scene after
/// another on the same thread, so each scene starts from the initial value. Code that runs with
/// no scene loaded gets a value of its own thread.
/// </summary>
public sealed class SceneLocal<T>
{
    private readonly ConditionalWeakTable<Scene, StrongBox<T>> m_values = new();
    private readonly ThreadLocal<StrongBox<T>> m_unloaded;
    private readonly ConditionalWeakTable<Scene, StrongBox<T>>.CreateValueCallback m_create;

    public SceneLocal(T initial = default!)
    {
        m_create = _ => new StrongBox<T>(initial);
        m_unloaded = new ThreadLocal<StrongBox<T>>(() => new StrongBox<T>(initial));
    }

    /// <summary>The value of the loaded scene (<see cref="Scene.Active"/>).</summary>
    public T Value
    {
        get => Box(Scene.Active).Value!;
        set => Box(Scene.Active).Value = value;
    }

    /// <summary>The value of one scene.</summary>
    public T Get(Scene? scene) => Box(scene).Value!;

    public void Set(Scene? scene, T value) => Box(scene).Value = value;

    private StrongBox<T> Box(Scene? scene) => scene == null ? m_unloaded.Value! : m_values.GetValue(scene, m_create);
}
