using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Sinkball.Desktop.Tests.Support;
using Sinkball.Engine.Raylib;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Desktop.Tests;

/// <summary>
/// The optimised code of a frame, made a second or two into play, may call the native calls that
/// begin and end the frame through their call stubs. The window makes those stubs when it opens,
/// so that the first such call is not a frame of garbage.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FrameCallStubsTests
{
    private readonly DisplayFixture m_display;

    public FrameCallStubsTests(DisplayFixture display)
    {
        m_display = display;
    }

    [SkippableFact]
    public void A_frame_drawn_through_the_call_stubs_allocates_nothing()
    {
        string display = m_display.Require();
        Assert.Equal(0, Posix.SetEnv("DISPLAY", display, 1));
        using var host = new WindowHost(new WindowHostOptions { Width = 64, Height = 64, Title = "stubs", Hidden = true, FixedSteps = true });

        Assert.Equal(0, FrameThroughStubs());

        // Every function named was found, so none was left to make its stub in play.
        Assert.Equal(FrameCallStubs.Count, FrameCallStubs.MakeAhead());
    }

    /// <summary>
    /// A frame drawn from a catch block, where the JIT never calls a native function directly:
    /// each call goes through its stub, as some of the optimised frame code's do. The bytes are
    /// counted inside the block, so the exception's own are left out.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static unsafe long FrameThroughStubs()
    {
        try
        {
            throw new StubPathException();
        }
        catch (StubPathException)
        {
            // The default shader, a location that is not there, a texture that is not there: nothing is changed or drawn but the rectangle.
            var shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            float value = 1f;
            var area = new Rectangle(0, 0, 8, 8);
            long before = GC.GetAllocatedBytesForCurrentThread();
            RaylibApi.BeginDrawing();
            RaylibApi.SetShaderValue(shader, -1, &value, ShaderUniformDataType.Float);
            RaylibApi.BeginScissorMode(0, 0, 32, 32);
            RaylibApi.DrawRectangleRec(area, Color.White);
            RaylibApi.DrawTexturePro(default, area, area, Vector2.Zero, 0f, Color.White);
            RaylibApi.EndScissorMode();
            RaylibApi.EndDrawing();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    private sealed class StubPathException : Exception
    {
    }
}
