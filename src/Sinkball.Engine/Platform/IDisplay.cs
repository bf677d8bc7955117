namespace Sinkball.Engine.Platform;

/// <summary>The device's display: the resolution it reports and the request to render at another one.</summary>
public interface IDisplay
{
    /// <summary>The current resolution's width in pixels.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>Asks the platform to render at a resolution; a platform may refuse.</summary>
    void SetResolution(int width, int height, bool fullScreen);
}
