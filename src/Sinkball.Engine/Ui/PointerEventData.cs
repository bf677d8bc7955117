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
}
