using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sinkball.Quality.Monkey;

/// <summary>A fingerprint of what part of a window shows, read from the X server, to tell whether the picture changed.</summary>
internal static unsafe partial class WindowPixels
{
    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;

    /// <summary>A hash of the pixels of a rectangle of the window, or null when they cannot be read.</summary>
    public static ulong? Hash(string display, ulong window, int x, int y, int width, int height)
    {
        nint connection = XOpenDisplay(display);
        if (connection == 0)
        {
            return null;
        }

        try
        {
            // A window resized under the rectangle is a protocol error; Xlib's own answer to that is to end the process.
            XSetErrorHandler(&Ignore);
            nint image = XGetImage(connection, (nuint)window, x, y, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
            XSync(connection, 0);
            if (image == 0)
            {
                return null;
            }

            byte* data = *(byte**)((byte*)image + 16);
            int rowBytes = *(int*)((byte*)image + 44);
            int rows = *(int*)((byte*)image + 4);
            ulong hash = 14695981039346656037;
            for (long i = 0; i < (long)rowBytes * rows; i++)
            {
                hash = (hash ^ data[i]) * 1099511628211;
            }

            XDestroyImage(image);
            return hash;
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Ignore(nint display, nint error) => 0;

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport(X11)]
    private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport(X11)]
    private static partial int XDestroyImage(nint image);
}
