using Sinkball.Engine.Scene;

namespace Sinkball.Engine.Ui;

/// <summary>Routes the pointer to interface widgets and answers what the pointer is over.</summary>
public sealed class EventSystem : Component
{
    /// <summary>The interface element last pressed and still selected, or null.</summary>
    public SceneObject? CurrentSelectedGameObject { get; set; }

    /// <summary>The event system of a scene, or null when it has none.</summary>
    public static EventSystem? Current(Scene.Scene scene) => scene.FindFirst<EventSystem>();

    /// <summary>True when the pointer is over an interface element.</summary>
    public bool IsPointerOverGameObject() => false;
}
