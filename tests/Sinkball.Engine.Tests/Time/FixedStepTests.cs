/*
 * Checks how FixedStep turns uneven frame times into whole steps of 1/60 s. Advance takes one
 * frame's real time and returns the steps to run, and Backlog holds the time left for later
 * frames, so results depend on every frame fed to the same clock before. The tests cover carrying
 * over, bad readings, the limit of five steps after a stall, and frames close to one step, which
 * must run exactly one step each.
 */
using Sinkball.Engine.Time;

namespace Sinkball.Engine.Tests.Time;

public sealed class FixedStepTests
{
    private const double Step = 1.0 / 60.0;

    /// <summary>
    /// Feeds all frames to the one clock in order, so the backlog of each frame reaches the next.
    /// </summary>
    private static int[] Run(FixedStep clock, params double[] frames)
    {
        var steps = new int[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            steps[i] = clock.Advance(frames[i]);
        }

        return steps;
    }

    /// <summary>
    /// Worked example for the short frames: 10 ms gives no step, 20 ms gives one and leaves 3.3 ms,
    /// and 13.3 ms gives none. In the stall row 0.5 s is 30 steps; five run and the rest is
    /// dropped, or the next frame would run five again.
    /// </summary>
    public static TheoryData<string, double[], int[]> Frames => new()
    {
        { "less than a step", new[] { 0.010 }, new[] { 0 } },
        { "one step", new[] { Step }, new[] { 1 } },
        { "two steps", new[] { 2 * Step }, new[] { 2 } },
        { "short frames carry into the next", new[] { 0.010, 0.010, 0.010 }, new[] { 0, 1, 0 } },
        { "a clock that went back adds nothing", new[] { 0.010, -0.5, 0.010 }, new[] { 0, 0, 1 } },
        { "a broken reading adds nothing", new[] { double.NaN, double.PositiveInfinity, Step }, new[] { 0, 0, 1 } },
        { "a stall runs at most five steps", new[] { 0.5, Step }, new[] { 5, 1 } },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Real_time_becomes_whole_steps(string what, double[] frames, int[] steps)
    {
        // The text only labels the row in the test results.
        _ = what;
        Assert.Equal(steps, Run(new FixedStep(Step, 5), frames));
    }

    [Fact]
    public void A_stall_is_clamped_and_keeps_the_fraction_of_a_step()
    {
        var clock = new FixedStep(Step, 5);
        // Of 30.3 steps five run, 25 whole ones are dropped and 0.3 stays in the backlog.
        Assert.Equal(5, clock.Advance(30.3 * Step));
        Assert.Equal(0.3 * Step, clock.Backlog, 9);

        // The kept 0.3 of a step and 0.75 more make one step, with 0.05 left over.
        Assert.Equal(1, clock.Advance(0.75 * Step));
        Assert.Equal(0.05 * Step, clock.Backlog, 9);
    }

    /// <summary>
    /// A frame of 16.6 ms is 0.996 of a step and one of 16.8 ms is 1.008.
    /// </summary>
    public static TheoryData<string, double[]> VsyncJitter => new()
    {
        { "16.6 ms frames", new[] { 0.0166 } },
        { "16.8 ms frames", new[] { 0.0168 } },
        { "16.6 and 16.8 ms in turn", new[] { 0.0166, 0.0168 } },
        { "16.8 and 16.6 ms in turn", new[] { 0.0168, 0.0166 } },
        { "a ragged mix", new[] { 0.0166, 0.0166, 0.0168, 0.0167, 0.0168, 0.0166, 0.0168 } },
    };

    [Theory]
    [MemberData(nameof(VsyncJitter))]
    public void Frames_jittering_round_the_step_under_vsync_run_one_step_each(string what, double[] pattern)
    {
        _ = what;
        // Each pattern runs after three different first frames, so that the result does not hang
        // on a lucky starting point.
        foreach (double start in new[] { 0.0, 0.5 * Step, 0.999 * Step })
        {
            var clock = new FixedStep(Step, 5);
            clock.Advance(start);
            // Long enough for small errors to add up: simply summing 600 frames of 16.6 ms falls
            // 2.4 steps short, so some frames would run no step.
            var frames = new double[600];
            for (int i = 0; i < frames.Length; i++)
            {
                frames[i] = pattern[i % pattern.Length];
            }

            // Never a frame of 0 steps beside one of 2: every frame is one step.
            Assert.All(Run(clock, frames), steps => Assert.Equal(1, steps));
        }
    }

    [Fact]
    public void Frames_far_from_the_step_are_not_snapped()
    {
        // 144 Hz: 6.94 ms frames are a steady 0.417 of a step, stepped as they add up.
        var clock = new FixedStep(Step, 5);
        var steps = Run(clock, Enumerable.Repeat(1.0 / 144.0, 144).ToArray());
        // 144 frames of 1/144 s make one second, which is 60 steps. Rounding these frames to a
        // whole step or to nothing would miss that sum.
        Assert.Equal(60, steps.Sum());
        Assert.All(steps, s => Assert.InRange(s, 0, 1));
    }
}
