using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// What the window needs from X11 on Linux, outside raylib: a check that a display can be opened
/// at all (raylib crashes inside window creation when it cannot), and handlers for the errors
/// Xlib would otherwise answer by ending the process on the spot (a window destroyed under us, a
/// connection to the display that is gone), so the game leaves through its own closing path.
/// GLFW opens the same libX11, so the handlers set here are the ones it reports to.
/// </summary>
internal static unsafe class X11Display
{
    private const string Library = "libX11.so.6";
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    // The connection that found a display answering, held until the window has its own: an X
    // server left with no client at all resets itself, and a connection asked for during the
    // reset waits for it to end (30-50 ms under Xvfb), which would hold up the window.
    private static nint s_heldDisplay;
    private static nint s_closeHeld;

    private static Action? s_onConnectionLost;
    private static volatile bool s_windowGone;
    private static ulong s_window;

    /// <summary>Set once the window system has said our window no longer exists.</summary>
    public static bool WindowGone => s_windowGone;

    /// <summary>The last error the window system reported, for the log; null when there was none.</summary>
    public static string? LastError { get; private set; }

    /// <summary>Why no window can be opened, or null when a display answers (or this is not X11); the connection that found it answering is held until <see cref="ReleaseHeldConnection"/>.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no display: DISPLAY is not set, so there is no X server to open the window on";
        }

        if (!NativeLibrary.TryLoad(Library, out nint library)
            || !NativeLibrary.TryGetExport(library, "XOpenDisplay", out nint open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out nint close))
        {
            return $"cannot open the display '{name}': the X11 library ({Library}) is not installed";
        }

        nint display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        if (display == 0)
        {
            return $"cannot open the display '{name}': no X server answers there";
        }

        // Held until the window is open (see ReleaseHeldConnection); a connection held from an earlier check goes now.
        ReleaseHeldConnection();
        s_heldDisplay = display;
        s_closeHeld = close;
        return null;
    }

    /// <summary>True while the connection of the last <see cref="FindProblem"/> that found a display is held.</summary>
    public static bool HoldsConnection => s_heldDisplay != 0;

    /// <summary>Closes the connection <see cref="FindProblem"/> held, once the window has one of its own (or will not get one).</summary>
    public static void ReleaseHeldConnection()
    {
        nint display = s_heldDisplay;
        if (display == 0)
        {
            return;
        }

        s_heldDisplay = 0;
        ((delegate* unmanaged[Cdecl]<nint, int>)s_closeHeld)(display);
    }

    /// <summary>
    /// Catches X errors from now on. A lost connection calls <paramref name="onConnectionLost"/>,
    /// which must end the process (Xlib cannot go on and ends it with 1 if the call returns); an
    /// error naming <paramref name="window"/> (its X id, 0 when unknown) as gone marks it gone.
    /// </summary>
    public static void InstallHandlers(Action onConnectionLost, ulong window)
    {
        s_onConnectionLost = onConnectionLost;
        s_window = window;
        s_windowGone = false;
        LastError = null;
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad(Library, out nint library)
            || !NativeLibrary.TryGetExport(library, "XSetErrorHandler", out nint setError)
            || !NativeLibrary.TryGetExport(library, "XSetIOErrorHandler", out nint setIoError))
        {
            return;
        }

        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)setError)(&OnError);
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)setIoError)(&OnIoError);
    }

    // XErrorEvent: int type; Display* display; XID resourceid; unsigned long serial;
    // unsigned char error_code, request_code, minor_code.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(nint display, nint errorEvent)
    {
        byte code = *((byte*)errorEvent + 32);
        byte request = *((byte*)errorEvent + 33);
        ulong resource = *(ulong*)((byte*)errorEvent + 16);

        // Our window (or, when its id is not known, any window) that is not there any more.
        if (code is BadWindow or BadDrawable && (s_window == 0 || resource == s_window))
        {
            s_windowGone = true;
        }

        // The first one says what happened; the ones that follow are echoes of it.
        LastError ??= $"X error {code} on request {request} (resource 0x{resource:x})";

        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnIoError(nint display)
    {
        s_windowGone = true;
        try
        {
            s_onConnectionLost?.Invoke();
        }
        catch (Exception)
        {
            // Nothing can be done here but end; Xlib does that when this returns.
        }

        return 0;
    }
}
