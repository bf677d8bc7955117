namespace Sinkball.Engine.Platform;

/// <summary>A display for tests: reports the size it was made with (say a phone's), and records and takes every resolution asked for.</summary>
public sealed class RecordingDisplay : IDisplay
{
    public RecordingDisplay(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Every request, oldest first.</summary>
    public List<(int Width, int Height, bool FullScreen)> Requests { get; } = new();

    public void SetResolution(int width, int height, bool fullScreen)
    {
        Requests.Add((width, height, fullScreen));
        Width = width;
        Height = height;
    }
}
