using System.Diagnostics.CodeAnalysis;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Audio;
using Sinkball.Engine.Input;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Maths;
using Sinkball.Engine.Paths;
using Sinkball.Engine.Platform;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Routines;
using Sinkball.Engine.Storage;
using Sinkball.Engine.Time;
using Sinkball.Engine.Tweens;
using Sinkball.Engine.Ui;

namespace Sinkball.Engine.Scenes;

/// <summary>
/// One loaded scene: its objects, clock, input, resources, store and log, and the frame loop
/// that drives them. Hosts create a scene, make it the active one and call <see cref="Step"/>.
/// </summary>
public sealed class Scene
{
    [ThreadStatic]
    private static Scene? t_active;

    // Until the host gives a scene its device, sounds go nowhere; the silent device holds
    // nothing, so one serves every scene.
    private static readonly SilentAudioDevice s_silent = new();

    private readonly List<SceneObject> m_roots = new();
    private readonly List<Component> m_components = new();

    // The components that may have something to update, in creation order: one whose type keeps
    // the base OnUpdate leaves after its first, so the frame does not walk a board's still pieces.
    private readonly List<Component> m_updating = new();
    private readonly List<Component> m_pendingStarts = new();
    private readonly List<SceneObject> m_pendingDestroy = new();
    private readonly List<Component> m_destroyScratch = new();
    private readonly List<Component> m_createScratch = new();
    private readonly Dictionary<Type, object> m_locals = new();
    private Component[] m_updateBuffer = new Component[64];
    private Component[] m_startBuffer = new Component[16];
    private int m_buildDepth;

    // Every component listed before this index has had its creation callback (or is destroyed),
    // so a build looks for uncreated ones only from here, not through the whole scene.
    private int m_createdUpTo;
    private bool m_paused;
    private IAudioDevice m_audio = s_silent;
    private IRandomSource m_random = new SeededRandom();

    public Scene(Screen screen, Resources resources, PreferencesStore? prefs = null, EngineLog? log = null, PlatformInfo? platform = null)
    {
        Screen = screen;
        Resources = resources;
        Prefs = prefs;
        Log = log ?? Logging.Log.Current;
        Platform = platform ?? new PlatformInfo();
        Routines = new RoutineRunner(this);
        Tweens = new TweenManager(this);
        Paths = new PathSystem(this);
        Ui = new UiSystem(this);
    }

    /// <summary>The scene of this thread that game code works in (the "loaded scene").</summary>
    public static Scene? Active
    {
        get => t_active;
        set => t_active = value;
    }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public Screen Screen { get; }

    public Resources Resources { get; }

    public PreferencesStore? Prefs { get; }

    public EngineLog Log { get; }

    public PlatformInfo Platform { get; }

    /// <summary>Where the scene's sounds go; silent until the host gives it its device.</summary>
    public IAudioDevice Audio
    {
        get => m_audio;
        set => m_audio = value ?? throw new ArgumentNullException(nameof(value));
    }

    public RoutineRunner Routines { get; }

    public TweenManager Tweens { get; }

    public PathSystem Paths { get; }

    /// <summary>The interface: canvases, pointer routing, picture lookups.</summary>
    public UiSystem Ui { get; }

    /// <summary>The enabled shapes, tubes, texts and lights, for the renderer.</summary>
    public RenderRegistry Renderables { get; } = new();

    /// <summary>Where the scene's random numbers come from; tests seed or replace it.</summary>
    public IRandomSource Random
    {
        get => m_random;
        set => m_random = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IReadOnlyList<SceneObject> Roots => m_roots;

    public bool IsPaused => m_paused;

    /// <summary>Called after the frame's logic, before the host draws (for hosts and tools).</summary>
    public event Action? FrameEnded;

    /// <summary>
    /// The scene's own instance of a holder class, made on first use. Static faces of game code
    /// (an event hub, a registry) keep their state here, so two scenes on one thread keep theirs apart.
    /// </summary>
    public T Local<T>()
        where T : class, new()
    {
        if (m_locals.TryGetValue(typeof(T), out var held))
        {
            return (T)held;
        }

        var made = new T();
        m_locals[typeof(T)] = made;
        return made;
    }

    /// <summary>Creates an empty object, as a root or under a parent.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent == null)
        {
            m_roots.Add(obj);
        }
        else
        {
            obj.Transform.SetParent(parent, false);
        }

        return obj;
    }

    /// <summary>Creates an object from a template by resource path; a missing template is an error naming it.</summary>
    public SceneObject Instantiate(string path, Transform? parent = null)
    {
        var builder = Resources.LoadTemplate(path)
            ?? throw new InvalidOperationException($"template '{path}' not found");
        return Instantiate(builder, parent);
    }

    /// <summary>
    /// Builds a template under a parent (keeping the template's local placement), then runs the
    /// creation callbacks of the new tree in hierarchy order, parents first, before it returns.
    /// </summary>
    public SceneObject Instantiate(TemplateBuilder builder, Transform? parent = null)
    {
        SceneObject root;
        m_buildDepth++;
        try
        {
            root = builder(this);
            if (parent != null)
            {
                root.Transform.SetParent(parent, false);
            }
        }
        finally
        {
            m_buildDepth--;
        }

        // A template built inside another template's builder is created with the outer one,
        // so parents still come first.
        if (m_buildDepth == 0)
        {
            // A creation callback may instantiate again, so the new tree is copied out of the
            // shared scratch list into a pooled array of its own.
            m_createScratch.Clear();
            root.GetComponentsInChildren(m_createScratch, includeInactive: true);
            int count = m_createScratch.Count;
            var created = System.Buffers.ArrayPool<Component>.Shared.Rent(Math.Max(count, 1));
            m_createScratch.CopyTo(created);
            m_createScratch.Clear();
            try
            {
                for (int i = 0; i < count; i++)
                {
                    Create(created[i]);
                }
            }
            finally
            {
                Array.Clear(created, 0, count);
                System.Buffers.ArrayPool<Component>.Shared.Return(created);
            }

            // Anything built outside the root's tree during the build. An index loop, not a
            // copy of the list: creation only appends to it, and a copy of every component on
            // each instantiation was most of what firing a ball allocated. It starts where the
            // last such pass ended, as everything before has been created: a pass over the
            // whole scene made each cell of the shop cost a walk over a thousand components.
            for (int i = m_createdUpTo; i < m_components.Count; i++)
            {
                var c = m_components[i];
                if (!c.IsCreated && !c.IsDestroyed)
                {
                    Create(c);
                }
            }

            m_createdUpTo = m_components.Count;
        }

        return root;
    }

    /// <summary>Marks an object for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        obj.IsDestroyPending = true;
        m_pendingDestroy.Add(obj);
    }

    /// <summary>The first active, enabled component of a type, in hierarchy order.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (var root in m_roots)
        {
            var found = FindIn<T>(root);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first object with this name in hierarchy order, active or not.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var root in m_roots)
        {
            var found = FindObjectIn(root, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// One frame. The order is fixed and is the one place it is written down:
    /// 1. input is read (queued host input becomes this frame's state), and the interface
    ///    routes the pointer (so button handlers run, and "is the pointer over the interface"
    ///    is answered, before any update);
    /// 2. pending OnStart calls run;
    /// 3. OnUpdate of every active component, in creation order, over a copy of the list;
    /// 4. timed routines resume;
    /// 5. tweens advance;
    /// 6. path followers advance;
    /// 7. destroyed objects are removed;
    /// 8. the interface's layouts (grids, page strips) place what changed, so positions read
    ///    between frames are the ones that will be drawn and hit.
    /// The host draws after this returns.
    /// </summary>
    public void Step(float deltaTime)
    {
        Active = this;
        Time.Advance(deltaTime);

        Input.BeginFrame();
        Ui.ProcessInput();
        RunPendingStarts();
        RunUpdates();
        Routines.Resume();
        Tweens.Advance(Time.DeltaTime);
        Paths.Advance(Time.DeltaTime);
        RemoveDestroyed();
        Ui.ApplyLayouts();

        FrameEnded?.Invoke();
    }

    /// <summary>Components the frame's update walk visits: those whose type may have something to update.</summary>
    internal int UpdatingCount => m_updating.Count;

    /// <summary>The game lost (true) or regained (false) focus: every component hears it.</summary>
    public void SetPaused(bool paused)
    {
        if (m_paused == paused)
        {
            return;
        }

        m_paused = paused;
        foreach (var c in m_components.ToArray())
        {
            if (c.IsCreated && !c.IsDestroyed)
            {
                Invoke(c, paused, static (comp, p) => comp.OnPause(p), "OnPause");
            }
        }
    }

    /// <summary>Calls a component callback; an exception is logged and ends that call only.</summary>
    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "error boundary: a component callback that throws ends that call only")]
    internal void Invoke(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{what} of {c.GetType().Name} on '{c.SceneObject.Name}'");
        }
    }

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "error boundary: a component callback that throws ends that call only")]
    internal void Invoke<TArg>(Component c, TArg arg, Action<Component, TArg> call, string what)
    {
        try
        {
            call(c, arg);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{what} of {c.GetType().Name} on '{c.SceneObject.Name}'");
        }
    }

    internal void RegisterComponent(Component c)
    {
        m_components.Add(c);
        m_updating.Add(c);
        if (m_buildDepth == 0)
        {
            Create(c);
        }
    }

    internal void QueueStart(Component c)
    {
        if (!c.IsStarted && !c.IsStartQueued)
        {
            c.IsStartQueued = true;
            m_pendingStarts.Add(c);
        }
    }

    internal void AddRoot(SceneObject obj) => m_roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => m_roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => m_roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        m_roots.Remove(obj);
        m_roots.Insert(Math.Clamp(index, 0, m_roots.Count), obj);
    }

    private void Create(Component c)
    {
        if (c.IsCreated || c.IsDestroyed)
        {
            return;
        }

        c.IsCreated = true;
        Invoke(c, static comp => comp.OnCreate(), "OnCreate");
        c.RefreshEnabledState();
    }

    private void RunPendingStarts()
    {
        int count = m_pendingStarts.Count;
        if (count == 0)
        {
            return;
        }

        if (m_startBuffer.Length < count)
        {
            m_startBuffer = new Component[Math.Max(count, m_startBuffer.Length * 2)];
        }

        m_pendingStarts.CopyTo(m_startBuffer);
        m_pendingStarts.Clear();
        for (int i = 0; i < count; i++)
        {
            var c = m_startBuffer[i];
            m_startBuffer[i] = null!;
            c.IsStartQueued = false;
            if (c.IsDestroyed || c.IsStarted)
            {
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                // Starts when it is next enabled.
                continue;
            }

            c.IsStarted = true;
            Invoke(c, static comp => comp.OnStart(), "OnStart");
        }
    }

    private void RunUpdates()
    {
        int count = m_updating.Count;
        if (m_updateBuffer.Length < count)
        {
            m_updateBuffer = new Component[Math.Max(count, m_updateBuffer.Length * 2)];
        }

        m_updating.CopyTo(m_updateBuffer);
        bool idle = false;
        for (int i = 0; i < count; i++)
        {
            var c = m_updateBuffer[i];
            m_updateBuffer[i] = null!;
            if (c.IsStarted && c.IsEnabledNotified && !c.IsDestroyed)
            {
                Invoke(c, static comp => comp.OnUpdate(), "OnUpdate");
                idle |= c.UpdatesNothing;
            }
        }

        if (idle)
        {
            m_updating.RemoveAll(static c => c.UpdatesNothing);
        }
    }

    /// <summary>Drops destroyed components from the list, keeping the order and where the created ones end.</summary>
    private void RemoveDestroyedComponents()
    {
        int count = m_components.Count;
        int createdUpTo = count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (i == m_createdUpTo)
            {
                createdUpTo = kept;
            }

            var c = m_components[i];
            if (!c.IsDestroyed)
            {
                m_components[kept++] = c;
            }
        }

        m_createdUpTo = Math.Min(createdUpTo, kept);
        m_components.RemoveRange(kept, count - kept);
    }

    private void RemoveDestroyed()
    {
        // Destroying in OnDestroy may queue more; handle those in the same pass.
        for (int i = 0; i < m_pendingDestroy.Count; i++)
        {
            var obj = m_pendingDestroy[i];
            if (obj.IsDestroyed)
            {
                continue;
            }

            var parent = obj.Transform.Parent;
            m_destroyScratch.Clear();
            obj.RemoveComponentsForDestroy(m_destroyScratch);
            foreach (var c in m_destroyScratch)
            {
                if (c.IsEnabledNotified)
                {
                    c.IsEnabledNotified = false;
                    Routines.StopAll(c);
                    Invoke(c, static comp => comp.OnDisable(), "OnDisable");
                }
            }

            foreach (var c in m_destroyScratch)
            {
                Routines.StopAll(c);
                c.IsDestroyed = true;
                if (c.IsCreated)
                {
                    Invoke(c, static comp => comp.OnDestroy(), "OnDestroy");
                }
            }

            MarkDestroyed(obj);
            if (parent != null && !parent.SceneObject.IsDestroyed)
            {
                DetachFromParent(obj);
            }
            else if (parent == null)
            {
                m_roots.Remove(obj);
            }
        }

        if (m_pendingDestroy.Count > 0)
        {
            m_pendingDestroy.Clear();
            RemoveDestroyedComponents();
            m_updating.RemoveAll(static c => c.IsDestroyed);
        }
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        obj.IsDestroyPending = true;
        Tweens.OnObjectDestroyed(obj);
        var children = obj.Transform.Children;
        for (int n = 0; n < children.Count; n++)
        {
            var child = children[n];
            MarkDestroyed(child.SceneObject);
        }
    }

    private static void DetachFromParent(SceneObject obj)
    {
        obj.Transform.DetachForDestroy();
    }

    private static T? FindIn<T>(SceneObject obj)
        where T : class
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return null;
        }

        var components = obj.Components;
        for (int k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (c is T t && c.Enabled && !c.IsDestroyed)
            {
                return t;
            }
        }

        var children = obj.Transform.Children;
        for (int n = 0; n < children.Count; n++)
        {
            var child = children[n];
            var found = FindIn<T>(child.SceneObject);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindObjectIn(SceneObject obj, string name)
    {
        if (obj.IsDestroyed)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        var children = obj.Transform.Children;
        for (int n = 0; n < children.Count; n++)
        {
            var child = children[n];
            var found = FindObjectIn(child.SceneObject, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
