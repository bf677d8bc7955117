using Sinkball.Engine.Logging;
using Sinkball.Engine.Platform;

namespace Sinkball.Engine.Hosting;

public sealed class HeadlessOptions
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>The assets folder; null runs with code-registered templates only.</summary>
    public string? AssetsRoot { get; set; }

    /// <summary>The data folder; null makes a temporary one that is deleted with the host.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Keep the preferences in memory (fast; nothing is written to disk).</summary>
    public bool InMemoryStore { get; set; }

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    public bool DevelopmentBuild { get; set; }

    public bool LogToConsole { get; set; }

    public EngineLog? Log { get; set; }
}
