using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// Every press and release of the left mouse button, in the order the window system delivered
/// them. Raylib keeps only the button's state at the end of each event poll, so a click that
/// goes down and up between two frames never shows as pressed; GLFW's button callback sees each
/// event. Raylib's own callback is kept and called first, so its state stays right.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int Capacity = 64;
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;

    // One window per process (raylib's rule), so one queue; filled and drained on the main thread.
    private static readonly ButtonEvent[] s_events = new ButtonEvent[Capacity];
    private static int s_start;
    private static int s_count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;

    /// <summary>True once the callback is in place; until then the host polls the button state.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the callback on the current window; false when this raylib build does not let us.</summary>
    public static bool Install()
    {
        s_start = 0;
        s_count = 0;
        var found = GlfwNative.Find("glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        if (found == null)
        {
            return false;
        }

        var getContext = (delegate* unmanaged[Cdecl]<nint>)found[0];
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)found[1];
        nint window = getContext();
        if (window == 0)
        {
            return false;
        }

        s_previous = setCallback(window, &OnButton);
        Installed = true;
        return true;
    }

    /// <summary>The oldest press (true) or release (false) not taken yet, with where the pointer was.</summary>
    public static bool TryTake(out bool pressed, out Vector2 position)
    {
        if (s_count == 0)
        {
            pressed = false;
            position = default;
            return false;
        }

        var e = s_events[s_start];
        s_start = (s_start + 1) % Capacity;
        s_count--;
        pressed = e.Pressed;
        position = e.Position;
        return true;
    }

    public static void Uninstall() => Installed = false;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (s_previous != null)
        {
            s_previous(window, button, action, mods);
        }

        if (!Installed || button != LeftButton || action is not (Press or Release) || s_count == Capacity)
        {
            return;
        }

        // Raylib's cursor callback has already run for the motion before this event.
        s_events[(s_start + s_count) % Capacity] = new ButtonEvent(action == Press, RaylibApi.GetMousePosition());
        s_count++;
    }

    private readonly record struct ButtonEvent(bool Pressed, Vector2 Position);
}
