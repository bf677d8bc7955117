namespace Sinkball.Engine.Platform;

/// <summary>Facts about where the game runs. Tests may claim to be a phone.</summary>
public sealed class PlatformInfo
{
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    public bool IsDevelopmentBuild { get; set; }

    public bool IsMobile => Platform != RuntimePlatform.Desktop;
}
