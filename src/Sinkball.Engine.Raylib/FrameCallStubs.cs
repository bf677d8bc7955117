using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// The call stubs of the native calls that every window frame makes, made when the window opens.
/// Under the JIT, the optimised code of a frame's methods (made a second or two into play) calls
/// some native functions through their stubs rather than directly, where the compiler takes the
/// call for a rarely run one, and the runtime makes a function's stub on its first such call,
/// allocating 40 B: one frame of play made garbage. The functions are those the optimised frame
/// code was seen calling so. A natively compiled game has every stub made when it is built, and
/// there this does nothing.
/// </summary>
internal static unsafe class FrameCallStubs
{
    /// <summary>How many functions <see cref="MakeAhead"/> names; all of them are found unless Raylib-cs changed.</summary>
    public const int Count = 7;

    /// <summary>Makes the stubs; returns how many of the functions were found, 0 where there is no JIT.</summary>
    public static int MakeAhead()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled)
        {
            return 0;
        }

        // Named one by one, with their parameters, so that trimming keeps only these.
        var api = typeof(RaylibApi);
        return Prelink(api.GetMethod(nameof(RaylibApi.BeginDrawing), Type.EmptyTypes))
            + Prelink(api.GetMethod(nameof(RaylibApi.EndDrawing), Type.EmptyTypes))
            + Prelink(api.GetMethod(nameof(RaylibApi.SetShaderValue), [typeof(Shader), typeof(int), typeof(void*), typeof(ShaderUniformDataType)]))
            + Prelink(api.GetMethod(nameof(RaylibApi.DrawTexturePro), [typeof(Texture2D), typeof(Rectangle), typeof(Rectangle), typeof(Vector2), typeof(float), typeof(Color)]))
            + Prelink(api.GetMethod(nameof(RaylibApi.DrawRectangleRec), [typeof(Rectangle), typeof(Color)]))
            + Prelink(api.GetMethod(nameof(RaylibApi.BeginScissorMode), [typeof(int), typeof(int), typeof(int), typeof(int)]))
            + Prelink(api.GetMethod(nameof(RaylibApi.EndScissorMode), Type.EmptyTypes));
    }

    private static int Prelink(MethodInfo? method)
    {
        if (method == null)
        {
            return 0;
        }

        Marshal.Prelink(method);
        return 1;
    }
}
