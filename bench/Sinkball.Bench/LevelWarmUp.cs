using System.Diagnostics;
using Sinkball.Engine.Hosting;
using Sinkball.Game.Core;

namespace Sinkball.Bench;

/// <summary>
/// Warm code for level creation: the other levels of the catalogue are created in turn, each
/// file read as a player meets it, for at least one pass and until the runtime has stopped
/// compiling (no method compiled for half a second). It compiles the code first in a quick
/// form, counts calls, and compiles the busy methods again, optimised, in the background, and
/// puts that off while new methods keep coming: a hundred creations of one level were over long
/// before, and what was measured after them was the quick form (0.9 ms against 0.12 ms).
/// </summary>
internal static class LevelWarmUp
{
    /// <summary>No method compiled for this long: the code has settled.</summary>
    public const int QuietMilliseconds = 500;

    /// <summary>The longest warm-up, should the runtime never settle.</summary>
    public const int MostMilliseconds = 15000;

    /// <summary>Creates every level 1 to <paramref name="levelCount"/> but <paramref name="skip"/>, in turn; returns how many.</summary>
    public static int Run(HeadlessHost host, int skip, int levelCount)
    {
        var levels = LevelManager.Instance;
        var clock = Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        long quietSince = 0;
        int made = 0;
        int level = 0;
        while (made < levelCount - 1 || (clock.ElapsedMilliseconds - quietSince < QuietMilliseconds && clock.ElapsedMilliseconds < MostMilliseconds))
        {
            level = (level % levelCount) + 1;
            if (level == skip)
            {
                continue;
            }

            levels.CreateLevel(level);
            host.Step();
            made++;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quietSince = clock.ElapsedMilliseconds;
            }
        }

        return made;
    }
}
