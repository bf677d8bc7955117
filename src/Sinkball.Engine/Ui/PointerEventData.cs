using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Ui;

/// <summary>What a pointer handler is told. One instance per event system is reused, so keep no reference to it.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer in screen pixels, origin top left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down last.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the pointer down (and will get the up and the click), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The topmost widget under the pointer, or null.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>Screen pixels the pointer moved since the last drag event (or since the press, at the drag's start).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>True from the start of a drag until its end.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Wheel notches of a scroll event: positive up, negative down.</summary>
    public float ScrollDelta { get; internal set; }
}
