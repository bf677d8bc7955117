using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// The call stubs of the native calls that begin and end every window frame, made when the
/// window opens. Under the JIT, the optimised code of the frame (made a second or two into
/// play) may call a native function through its stub rather than directly, where the compiler
/// takes the call for a rarely run one, and the runtime makes a stub on its first call,
/// allocating 40 B: one frame of play made garbage. A natively compiled game has every stub
/// made when it is built, and there this does nothing.
/// </summary>
internal static class FrameCallStubs
{
    public static void MakeAhead()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled)
        {
            return;
        }

        // Named one by one, so that trimming keeps only these two.
        Prelink(typeof(RaylibApi).GetMethod(nameof(RaylibApi.BeginDrawing), Type.EmptyTypes));
        Prelink(typeof(RaylibApi).GetMethod(nameof(RaylibApi.EndDrawing), Type.EmptyTypes));
    }

    private static void Prelink(System.Reflection.MethodInfo? method)
    {
        if (method != null)
        {
            Marshal.Prelink(method);
        }
    }
}
