using Sinkball.Engine.Logging;

namespace Sinkball.Engine.Platform;

/// <summary>
/// The desktop's display as the game sees it: the window's drawing surface. A request for
/// another resolution is logged and ignored, because the window (and the monitor) belong to the
/// player, not to the game.
/// </summary>
public sealed class WindowDisplay : IDisplay
{
    private readonly Screen m_screen;
    private readonly EngineLog? m_log;

    public WindowDisplay(Screen screen, EngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(screen);
        m_screen = screen;
        m_log = log;
    }

    public int Width => m_screen.Width;

    public int Height => m_screen.Height;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        (m_log ?? Log.Current).Info(
            $"A {width}x{height}{(fullScreen ? " full-screen" : string.Empty)} resolution was asked for; " +
            "ignored on the desktop, where the window stays as the player set it.");
    }
}
