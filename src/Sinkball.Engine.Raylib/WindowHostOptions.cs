namespace Sinkball.Engine.Raylib;

public sealed class WindowHostOptions
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string Title { get; set; } = "Sinkball";

    /// <summary>Exactly one 1/60 s step per drawn frame, whatever the clock says, so scripted runs repeat exactly.</summary>
    public bool FixedSteps { get; set; }

    /// <summary>Opens the window hidden (automation); drawing and screenshots still work.</summary>
    public bool Hidden { get; set; }
}
