using Sinkball.Engine.Hosting;

namespace Sinkball;

/// <summary>What the command line asked for, checked and ready to run.</summary>
internal sealed class Options
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The data folder as given; null means the per-user default.</summary>
    public string? DataDir { get; set; }

    public int Width { get; set; } = DefaultWidth;

    public int Height { get; set; } = DefaultHeight;

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; set; }

    /// <summary>PNG of the frame the run ends on.</summary>
    public string? Screenshot { get; set; }

    public string? ScriptPath { get; set; }

    /// <summary>The parsed script, loaded with the command line so its faults stop the run before the window opens.</summary>
    public InputScript? Script { get; set; }

    public bool Developer { get; set; }

    /// <summary>Every log line on the console too, not only the start line, warnings and errors.</summary>
    public bool Verbose { get; set; }

    public bool Help { get; set; }

    /// <summary>Scripted and counted runs step a fixed 1/60 s a frame, so they repeat exactly.</summary>
    public bool FixedSteps => Script != null || Frames != null;

    /// <summary>The frame the run ends after, if it is known in advance.</summary>
    public int? LastFrame
    {
        get
        {
            int? quit = Script?.QuitFrame;
            if (quit == null)
            {
                return Frames;
            }

            return Frames == null ? quit : Math.Min(quit.Value, Frames.Value);
        }
    }
}
