using System.Runtime.InteropServices;

namespace Sinkball.Desktop.Tests.Support;

/// <summary>
/// Real pointer events through the X server's XTest extension, the way a device sends them. A
/// click sends its press and its release in one flush, so they reach the game together: quicker
/// than any frame.
/// </summary>
public static partial class XTest
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    /// <summary>Sends left-button clicks, each press and release back to back, all in one flush.</summary>
    public static void QuickClicks(string display, int count)
    {
        nint connection = XOpenDisplay(display);
        Assert.True(connection != 0, $"cannot open the display {display} for XTest");
        try
        {
            for (int i = 0; i < count; i++)
            {
                XTestFakeButtonEvent(connection, 1, 1, 0);
                XTestFakeButtonEvent(connection, 1, 0, 0);
            }

            XFlush(connection);
            XSync(connection, 0);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
}
