namespace Sinkball.Engine.Scenes;

/// <summary>A named object in the scene: a transform, an active flag and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> m_components = new(2);
    private bool m_activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    /// <summary>A free label read by colliders and the ray cast ("Shooter", "MainCamera").</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer for ray casts; layer 2 is the one that ray casts ignore.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => m_components;

    public bool ActiveSelf => m_activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject.m_activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>True once the object has been removed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to Destroy until the end of that frame, and after.</summary>
    public bool IsDestroyPending { get; internal set; }

    public void SetActive(bool active)
    {
        if (m_activeSelf == active)
        {
            return;
        }

        bool was = ActiveInHierarchy;
        m_activeSelf = active;
        OnHierarchyActiveChanged(was);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Component component)
    {
        AttachComponent(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in m_components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>First component of the type on this object or below it, in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        var children = Transform.Children;
        for (int n = 0; n < children.Count; n++)
        {
            var child = children[n];
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every component of the type on this object and below, parents before children.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !m_activeSelf)
        {
            return;
        }

        foreach (var c in m_components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }

        var children = Transform.Children;
        for (int n = 0; n < children.Count; n++)
        {
            var child = children[n];
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy)
        {
            GetComponentsInChildren(list, includeInactive);
        }

        return list;
    }

    /// <summary>Destroys the object and everything under it at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    public override string ToString() => Name;

    private void AttachComponent(Component component)
    {
        if (component.SceneObject != null)
        {
            throw new InvalidOperationException("a component belongs to one object only");
        }

        component.Attach(this);
        m_components.Add(component);
        Scene.RegisterComponent(component);
    }

    /// <summary>Tells the components of this subtree that their active-in-hierarchy state may have changed.</summary>
    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }

        NotifyActive(now);
    }

    private void NotifyActive(bool active)
    {
        foreach (var c in m_components)
        {
            c.RefreshEnabledState();
        }

        var children = Transform.Children;
        for (int n = 0; n < children.Count; n++)
        {
            var child = children[n];
            if (child.SceneObject.m_activeSelf)
            {
                child.SceneObject.NotifyActive(active);
            }
        }
    }

    internal void RemoveComponentsForDestroy(List<Component> into)
    {
        var children = Transform.Children;
        for (int n = 0; n < children.Count; n++)
        {
            var child = children[n];
            child.SceneObject.RemoveComponentsForDestroy(into);
        }

        into.AddRange(m_components);
    }
}
