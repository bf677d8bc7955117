using System.Collections;
using Sinkball.Engine.Routines;
using Sinkball.Engine.Time;

namespace Sinkball.Engine.Scenes;

/// <summary>
/// A piece of behaviour on a scene object. Callbacks: OnCreate once when the component is made
/// (inside template instantiation, parents first), OnEnable/OnDisable when it becomes active and
/// enabled or stops being so, OnStart once before its first OnUpdate, OnUpdate every frame,
/// OnDestroy at the end of the frame it was destroyed in, OnPause when the game pauses or resumes.
/// </summary>
public abstract class Component
{
    private bool m_enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public GameTime Time => SceneObject.Scene.Time;

    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value)
            {
                return;
            }

            m_enabled = value;
            RefreshEnabledState();
        }
    }

    public bool IsActiveAndEnabled => IsLive && m_enabled && SceneObject.ActiveInHierarchy;

    /// <summary>False once the component's object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsStartQueued { get; set; }

    /// <summary>True while OnEnable has run more recently than OnDisable.</summary>
    internal bool IsEnabledNotified { get; set; }

    /// <summary>Set when the base <see cref="OnUpdate"/> ran: the component's type has nothing to update.</summary>
    internal bool UpdatesNothing { get; private set; }

    private bool IsLive => !IsDestroyed && IsCreated;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public RoutineHandle StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>Makes a routine now and runs none of it; <see cref="StartRoutine(RoutineHandle)"/> starts it later without garbage.</summary>
    public RoutineHandle PrepareRoutine(IEnumerator routine) => Scene.Routines.Prepare(this, routine);

    /// <summary>Starts a routine made by <see cref="PrepareRoutine"/>; its first step runs at once.</summary>
    public void StartRoutine(RoutineHandle prepared) => Scene.Routines.Start(prepared);

    /// <summary>Stops one routine (its finally blocks run); none does nothing.</summary>
    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle != null)
        {
            Scene.Routines.Stop(handle);
        }
    }

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    /// <summary>
    /// Every frame while active and enabled. This base does nothing, and once it has run the scene
    /// stops calling it for the component, so a board of many still pieces costs no update walk:
    /// an override does its own work and does not call it.
    /// </summary>
    protected internal virtual void OnUpdate() => UpdatesNothing = true;

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnPause(bool paused)
    {
    }

    internal void Attach(SceneObject owner) => SceneObject = owner;

    /// <summary>Runs OnEnable or OnDisable when the effective state changed.</summary>
    internal void RefreshEnabledState()
    {
        if (!IsCreated || IsDestroyed)
        {
            return;
        }

        bool active = m_enabled && SceneObject.ActiveInHierarchy;
        if (active && !IsEnabledNotified)
        {
            IsEnabledNotified = true;
            Scene.Invoke(this, static c => c.OnEnable(), "OnEnable");
            Scene.QueueStart(this);
        }
        else if (!active && IsEnabledNotified)
        {
            IsEnabledNotified = false;
            Scene.Routines.StopAll(this);
            Scene.Invoke(this, static c => c.OnDisable(), "OnDisable");
        }
    }
}
