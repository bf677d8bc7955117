using System.Numerics;

namespace Sinkball.Engine.Raylib;

/// <summary>How the window opens and what of the game's look it needs before any scene draws.</summary>
public sealed class WindowHostOptions
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string Title { get; set; } = string.Empty;

    /// <summary>Resource path, without its extension, of the TrueType font every text is drawn in; none draws Raylib's own.</summary>
    public string? Font { get; set; }

    /// <summary>What the window shows where no camera draws.</summary>
    public Vector4 ClearColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>Exactly one 1/60 s step per drawn frame, whatever the clock says, so scripted runs repeat exactly.</summary>
    public bool FixedSteps { get; set; }

    /// <summary>Opens the window hidden (automation); drawing and screenshots still work.</summary>
    public bool Hidden { get; set; }
}
