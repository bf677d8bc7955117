namespace Sinkball.Engine.Hosting;

public enum ScriptCommandKind
{
    /// <summary>Pointer down at a point in this frame, up at the same point in the next.</summary>
    Click,

    /// <summary>One key press in this frame.</summary>
    Key,

    /// <summary>A PNG of this frame.</summary>
    Screenshot,

    /// <summary>Stop once this frame is drawn.</summary>
    Quit,
}
