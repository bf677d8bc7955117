using System.Runtime.CompilerServices;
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
    public void A_frame_begun_and_ended_through_the_call_stubs_allocates_nothing()
    {
        string display = m_display.Require();
        Assert.Equal(0, Posix.SetEnv("DISPLAY", display, 1));
        using var host = new WindowHost(new WindowHostOptions { Width = 64, Height = 64, Title = "stubs", Hidden = true, FixedSteps = true });

        Assert.Equal(0, FrameThroughStubs());
    }

    /// <summary>
    /// A frame begun and ended from a catch block, where the JIT never calls a native function
    /// directly: both go through their stubs, as the optimised frame's end did. The bytes are
    /// counted inside the block, so the exception's own are left out.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long FrameThroughStubs()
    {
        try
        {
            throw new StubPathException();
        }
        catch (StubPathException)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            RaylibApi.BeginDrawing();
            RaylibApi.EndDrawing();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    private sealed class StubPathException : Exception
    {
    }
}
