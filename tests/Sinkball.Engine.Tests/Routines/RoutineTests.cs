/*
 * Checks how routines start, wait, stop, fail and run again on a component that owns them. Each
 * test gets a fresh host and an owner Probe from the constructor. The iterators write marks to the
 * shared m_marks list, many with the frame number, so a test starts a routine, steps the host and
 * compares the list. Frames last 1/60 s, which turns each wait into a frame count: 0.4 s is 24
 * frames and 0.1 s is 6.
 */
using System.Collections;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Routines;
using Sinkball.Engine.Tests.Scenes;

namespace Sinkball.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost m_host = new(new HeadlessOptions { InMemoryStore = true });
    private readonly List<string> m_marks = new();
    /// <summary>
    /// Owns the routines of the tests. Disabling it, or deactivating or destroying its object,
    /// stops them.
    /// </summary>
    private readonly Probe m_owner;

    public RoutineTests()
    {
        m_owner = m_host.Scene.CreateObject("owner").AddComponent<Probe>();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Writes one mark before each wait and an end mark after the last, so a run that is not cut
    /// short leaves count + 1 marks.
    /// </summary>
    private IEnumerator Ticks(int count, float every)
    {
        for (int i = 0; i < count; i++)
        {
            m_marks.Add($"{i}@{m_host.Scene.Time.FrameCount}");
            yield return Wait.Seconds(every);
        }

        m_marks.Add($"end@{m_host.Scene.Time.FrameCount}");
    }

    [Fact]
    public void The_first_step_runs_at_once_and_waits_count_scaled_seconds()
    {
        m_host.Step(10);
        // The first step runs inside StartRoutine, which is why the first mark carries frame 10
        // and the handle is already waiting when it comes back.
        var handle = m_owner.StartRoutine(Ticks(3, 0.4f));
        Assert.Equal(RoutineState.Waiting, handle.State);

        m_host.Step(80);

        // 0.4 s is 24 frames of 1/60 s, exactly, with no drift over several waits.
        Assert.Equal(new[] { "0@10", "1@34", "2@58", "end@82" }, m_marks);
        Assert.Equal(RoutineState.Done, handle.State);
    }

    [Fact]
    public void Waits_use_scaled_time()
    {
        m_host.Scene.Time.TimeScale = 0.5f;
        m_owner.StartRoutine(Ticks(1, 0.4f));
        // At half speed 0.4 scaled seconds take 0.8 real ones, which is 48 frames: after 47 the
        // wait still holds, and the next frame ends it.
        m_host.Step(47);
        Assert.Single(m_marks);
        m_host.Step(1);
        Assert.Equal(2, m_marks.Count);
    }

    private IEnumerator Frames()
    {
        m_marks.Add($"a@{m_host.Scene.Time.FrameCount}");
        yield return Wait.NextFrame;
        m_marks.Add($"b@{m_host.Scene.Time.FrameCount}");
        yield return Wait.NextFrame;
        m_marks.Add($"c@{m_host.Scene.Time.FrameCount}");
    }

    [Fact]
    public void Waiting_one_frame_resumes_in_the_next_frame()
    {
        m_host.Step();
        m_owner.StartRoutine(Frames());
        m_host.Step(3);
        Assert.Equal(new[] { "a@1", "b@2", "c@3" }, m_marks);
    }

    [Fact]
    public void Stop_one_stop_all_and_stop_twice_are_safe()
    {
        var one = m_owner.StartRoutine(Ticks(5, 0.1f));
        var two = m_owner.StartRoutine(Ticks(5, 0.1f));
        one.Stop();
        // Stopping a stopped routine does nothing more, and its state remains Stopped.
        one.Stop();
        m_host.Step(7);
        Assert.Equal(RoutineState.Stopped, one.State);
        Assert.Equal(RoutineState.Waiting, two.State);

        m_owner.StopAllRoutines();
        m_host.Step(30);
        Assert.Equal(RoutineState.Stopped, two.State);
        // Both routines mark frame 0, and the second marks once more at frame 6 before
        // StopAllRoutines. The 30 frames after that add nothing.
        Assert.Equal(3, m_marks.Count);
    }

    /// <summary>
    /// Takes a function and not the handle, because the first step runs before StartRoutine has
    /// returned one. The yield before self() makes sure the handle is assigned by then.
    /// </summary>
    private IEnumerator StopsItself(Func<RoutineHandle> self)
    {
        m_marks.Add("before");
        yield return Wait.NextFrame;
        self().Stop();
        // Stop does not break off the code that is running: the step goes on to its next yield and
        // is not resumed after it.
        m_marks.Add("after stop, same step");
        yield return Wait.NextFrame;
        m_marks.Add("never");
    }

    [Fact]
    public void A_routine_may_stop_itself()
    {
        RoutineHandle? handle = null;
        handle = m_owner.StartRoutine(StopsItself(() => handle!));
        m_host.Step(3);
        Assert.Equal(new[] { "before", "after stop, same step" }, m_marks);
        Assert.Equal(RoutineState.Stopped, handle.State);
    }

    [Fact]
    public void Routines_stop_with_their_owner_when_it_is_disabled_or_destroyed()
    {
        var a = m_owner.StartRoutine(Ticks(5, 0.1f));
        m_owner.Enabled = false;
        Assert.Equal(RoutineState.Stopped, a.State);

        m_owner.Enabled = true;
        var b = m_owner.StartRoutine(Ticks(5, 0.1f));
        // Destruction comes at the end of the next frame, before the 6 frames of the wait are
        // over, so b leaves just its first mark. With the one from a that makes two.
        m_owner.SceneObject.Destroy();
        m_host.Step(30);
        Assert.Equal(RoutineState.Stopped, b.State);
        Assert.Equal(2, m_marks.Count);
    }

    /// <summary>
    /// Marks the frame in which its finally runs, so a test can tell a finally run at the stop from
    /// one run later.
    /// </summary>
    private IEnumerator Guarded(string name)
    {
        try
        {
            m_marks.Add(name + " waits");
            yield return Wait.Seconds(1f);
            m_marks.Add(name + " woke");
        }
        finally
        {
            m_marks.Add(name + " finally@" + m_host.Scene.Time.FrameCount);
        }
    }

    public static TheoryData<string> StopWays => new() { "handle", "owner's StopRoutine", "stop all", "disable", "deactivate", "destroy" };

    [Theory]
    [MemberData(nameof(StopWays))]
    public void A_routine_stopped_while_it_waits_runs_its_finally_at_once(string how)
    {
        m_host.Step(5);
        var handle = m_owner.StartRoutine(Guarded("r"));
        // Ten frames into a wait of 60, so the routine is stopped in the middle of its wait and
        // must not write its "woke" mark.
        m_host.Step(10);
        switch (how)
        {
            case "handle":
                handle.Stop();
                break;
            case "owner's StopRoutine":
                m_owner.StopRoutine(handle);
                break;
            case "stop all":
                m_owner.StopAllRoutines();
                break;
            case "disable":
                m_owner.Enabled = false;
                break;
            case "deactivate":
                m_owner.SceneObject.SetActive(false);
                break;
            default:
                // Destruction takes effect at the end of the frame it was asked in.
                m_owner.SceneObject.Destroy();
                m_host.Step();
                break;
        }

        // Read after the stop, so it fits both kinds: 15 where the call stops the routine at once,
        // and 16 for destruction, which needs one more frame.
        int stoppedIn = m_host.Scene.Time.FrameCount;
        m_host.Step(120);
        Assert.Equal(new[] { "r waits", "r finally@" + stoppedIn }, m_marks);
        Assert.Equal(RoutineState.Stopped, handle.State);
    }

    private IEnumerator StopsItselfGuarded(Func<RoutineHandle> self)
    {
        try
        {
            yield return Wait.NextFrame;
            // The iterator is still running when it asks to be stopped, so its finally has to wait
            // until this step has returned. That puts "stopped itself" ahead of "finally".
            self().Stop();
            m_marks.Add("stopped itself");
            yield return Wait.NextFrame;
            m_marks.Add("never");
        }
        finally
        {
            m_marks.Add("finally");
        }
    }

    [Fact]
    public void A_routine_that_stops_itself_runs_its_finally_when_its_step_returns()
    {
        RoutineHandle? handle = null;
        handle = m_owner.StartRoutine(StopsItselfGuarded(() => handle!));
        m_host.Step(3);
        Assert.Equal(new[] { "stopped itself", "finally" }, m_marks);
        Assert.Equal(RoutineState.Stopped, handle.State);
    }

    private IEnumerator StartsAnotherWhenStopped(string name)
    {
        try
        {
            yield return Wait.Seconds(1f);
        }
        finally
        {
            m_marks.Add(name + " finally");
            if (name == "first")
            {
                // A finally that starts a routine on its owner while every routine is being stopped.
                m_owner.StartRoutine(Ticks(1, 0.1f));
            }
            else
            {
                throw new InvalidOperationException("finally broke");
            }
        }
    }

    [Fact]
    public void Stop_all_survives_finally_blocks_that_start_routines_or_throw()
    {
        var first = m_owner.StartRoutine(StartsAnotherWhenStopped("first"));
        var second = m_owner.StartRoutine(StartsAnotherWhenStopped("second"));
        m_owner.StopAllRoutines();

        Assert.Equal(new[] { "first finally", "0@0", "second finally" }, m_marks);
        Assert.Equal((RoutineState.Stopped, RoutineState.Stopped), (first.State, second.State));
        // The exception from the second finally is logged and does not reach the caller of
        // StopAllRoutines, and both handles still end as Stopped.
        Assert.True(m_host.Log.Contains(LogLevel.Error, "finally broke"));

        // The routine started from the finally is its own and runs on.
        Assert.Equal(1, m_host.Scene.Routines.ActiveCount);
        m_host.Step(10);
        // Started at frame 0 with a wait of 6 frames, the new routine was not swept up by the
        // StopAllRoutines call that was under way.
        Assert.Equal("end@6", m_marks[^1]);
    }

    private static IEnumerator Throws()
    {
        // Waiting a frame first makes the exception come from a later step and not from within
        // StartRoutine.
        yield return Wait.NextFrame;
        throw new InvalidOperationException("routine broke");
    }

    private static IEnumerator YieldsJunk()
    {
        yield return 42;
    }

    [Fact]
    public void An_error_or_an_unknown_yield_ends_the_routine_and_is_logged()
    {
        var broken = m_owner.StartRoutine(Throws());
        var junk = m_owner.StartRoutine(YieldsJunk());
        m_host.Step(2);

        // A routine ended by an error counts as Done. Stopped is the state of one that was stopped
        // from outside or by itself.
        Assert.Equal(RoutineState.Done, broken.State);
        Assert.Equal(RoutineState.Done, junk.State);
        Assert.True(m_host.Log.Contains(LogLevel.Error, "routine broke"));
        Assert.True(m_host.Log.Contains(LogLevel.Error, "unknown value '42'"));
    }

    [Fact]
    public void A_prepared_routine_runs_nothing_until_started_then_runs_as_a_started_one_and_starts_only_once()
    {
        m_host.Step(10);
        var handle = m_owner.PrepareRoutine(Ticks(2, 0.4f));
        Assert.Equal(RoutineState.Prepared, handle.State);
        // These 30 frames pass while the routine is only prepared, so its marks start at 40 and
        // not at 10.
        m_host.Step(30);
        Assert.Empty(m_marks);

        m_owner.StartRoutine(handle);
        Assert.Equal(RoutineState.Waiting, handle.State);
        m_host.Step(60);
        Assert.Equal(new[] { "0@40", "1@64", "end@88" }, m_marks);
        Assert.Equal(RoutineState.Done, handle.State);
        Assert.Throws<InvalidOperationException>(() => m_owner.StartRoutine(handle));

        // Prepared for an owner that is off when it starts: stopped, as a routine started then would be.
        var later = m_owner.PrepareRoutine(Ticks(1, 0.1f));
        m_owner.SceneObject.SetActive(false);
        m_owner.StartRoutine(later);
        Assert.Equal(RoutineState.Stopped, later.State);
        // The count is still the three marks of the first run, so the routine of the inactive
        // owner did not run even its first step.
        Assert.Equal(3, m_marks.Count);
    }
    /// <summary>
    /// One step of a stepped routine, called with a step number k that starts at 0 in each run.
    /// Returning a wait asks for another step after it, and returning null ends the run: here steps
    /// 0 and 1 wait 24 frames each and step 2 ends.
    /// </summary>
    private object? TickStep(int k)
    {
        if (k >= 2)
        {
            m_marks.Add($"end@{m_host.Scene.Time.FrameCount}");
            return null;
        }

        m_marks.Add($"{k}@{m_host.Scene.Time.FrameCount}");
        return Wait.Seconds(0.4f);
    }

    [Fact]
    public void A_stepped_routine_prepared_again_runs_again_from_its_first_step_once_a_frame_and_ends_once_a_run()
    {
        int ends = 0;
        var handle = m_owner.PrepareRoutine(new SteppedRoutine(TickStep, () => ends++));

        // Run out: the end action runs once, and the handle is prepared again for a second run.
        m_host.Step(10);
        m_owner.StartRoutine(handle);
        m_host.Step(60);
        Assert.Equal(new[] { "0@10", "1@34", "end@58" }, m_marks);
        Assert.Equal(1, ends);
        // A finished handle cannot be started directly. Rearm has to set it back to Prepared
        // first.
        Assert.Throws<InvalidOperationException>(() => m_owner.StartRoutine(handle));
        m_host.Scene.Routines.Rearm(handle);
        Assert.Equal(RoutineState.Prepared, handle.State);
        Assert.Equal(0, m_host.Scene.Routines.ActiveCount);

        // Stopped in a wait by its owner, and started again in the same frame, before the runner
        // has let go of it: it runs once a frame, not twice, and its end runs once for each run.
        m_marks.Clear();
        m_owner.StartRoutine(handle);
        m_host.Step(5);
        m_owner.StopAllRoutines();
        // Being stopped counts as an end too: the end action has now run once for the finished run
        // and once for the stopped one.
        Assert.Equal(2, ends);
        m_host.Scene.Routines.Rearm(handle);
        m_owner.StartRoutine(handle);
        Assert.Equal(1, m_host.Scene.Routines.ActiveCount);
        // The handle is running again here, and a running routine cannot be prepared anew.
        Assert.Throws<InvalidOperationException>(() => m_host.Scene.Routines.Rearm(handle));
        m_host.Step(60);
        // The stopped run left just "0@70". The next one starts at frame 75 from step 0, and its
        // later marks follow 24 and 48 frames on, each written once.
        Assert.Equal(new[] { "0@70", "0@75", "1@99", "end@123" }, m_marks);
        Assert.Equal(3, ends);

        // An iterator cannot start over.
        var iterator = m_owner.StartRoutine(Ticks(1, 0.1f));
        m_host.Step(10);
        Assert.Throws<NotSupportedException>(() => m_host.Scene.Routines.Rearm(iterator));
    }
}
