using System.Numerics;
using Sinkball.Engine.Input;

namespace Sinkball.Engine.Hosting;

/// <summary>One line of an input script: what happens at which frame.</summary>
public sealed class ScriptCommand
{
    public ScriptCommand(int frame, ScriptCommandKind kind, int line)
    {
        Frame = frame;
        Kind = kind;
        Line = line;
    }

    /// <summary>The 1-based frame the command acts in, before that frame's input is read.</summary>
    public int Frame { get; }

    public ScriptCommandKind Kind { get; }

    /// <summary>The 1-based line of the script the command came from, for error messages.</summary>
    public int Line { get; }

    /// <summary>Where a click lands, in screen pixels from the top left.</summary>
    public Vector2 Point { get; init; }

    public Key Key { get; init; }

    /// <summary>The PNG file of a screenshot, as written in the script.</summary>
    public string File { get; init; } = string.Empty;
}
