/*
 * Checks tweens and sequences by running them in a HeadlessHost scene and reading the moved
 * objects after a known number of frames. One host step lasts 1/60 s, so 30 frames are half a
 * second; Scene.Step takes the frame length itself and serves the tests with long or odd frames.
 * Expected values follow from the ease applied to the elapsed share of the duration, after any
 * delay. The rest covers the life of a tween: completion, killing, pausing, restarting, and the
 * death of its target.
 */
using System.Numerics;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Tests.Scenes;
using Sinkball.Engine.Tweens;
using Sinkball.Engine.Ui;

namespace Sinkball.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// scene and frame count. The store is in memory, so no preferences file is involved.
    /// </summary>
    private readonly HeadlessHost m_host = new(new HeadlessOptions { InMemoryStore = true });

    public void Dispose() => m_host.Dispose();

    private Transform NewObject(string name = "box") => m_host.Scene.CreateObject(name).Transform;

    /// <summary>
    /// Out-quad is 1 - (1 - t)², so 15 of 60 frames give 1 - 0.75² = 0.4375. The row with 90 frames
    /// checks that the value stays at its end and does not run past it.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(15, 0.4375f)]
    [InlineData(30, 0.75f)]
    [InlineData(45, 0.9375f)]
    [InlineData(60, 1f)]
    [InlineData(90, 1f)]
    public void A_tween_eases_out_quad_by_default(int frames, float expectedY)
    {
        var box = NewObject();
        box.TweenLocalY(1f, 1f);

        m_host.Step(frames);

        Assert.Equal(expectedY, box.LocalPosition.Y, Tolerance);
    }

    /// <summary>
    /// OutBack overshoots its target before settling, so its value of 1.0877 at the midpoint is
    /// above 1. The others follow their curves, for example 1 - 0.5³ = 0.875 for OutCubic.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBack, 1.0877f)]
    public void Every_ease_runs_from_0_to_1_through_its_midpoint(Ease ease, float atHalf)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), Tolerance);
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), Tolerance);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), Tolerance);
    }

    [Fact]
    public void Only_the_tweened_coordinate_changes_and_the_start_is_read_after_the_delay()
    {
        var box = NewObject();
        box.LocalPosition = new Vector3(5f, 0f, 7f);
        box.TweenLocalY(2f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);

        // 15 frames are only half of the 0.5 s delay, so the box can still be moved by hand before
        // the tween reads its start.
        m_host.Step(15);
        box.LocalPosition = new Vector3(5f, 1f, 9f);
        // The first 15 frames use up the delay and the other 15 are half of the tween's 0.5 s.
        m_host.Step(15 + 15);

        // Half way from y = 1 (its value when the delay ended) to 2; x and z untouched.
        Assert.Equal(new Vector3(5f, 1.5f, 9f), box.LocalPosition);
    }

    [Fact]
    public void A_world_position_tween_ends_on_its_world_target_under_a_moved_parent()
    {
        var parent = NewObject("parent");
        // With this offset and scale the local target is not the world target: x must end at (1 -
        // 10) / 2 = -4.5. Writing the world value into the local position would put the ball at x
        // = 12.
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f);
        var ball = m_host.Scene.CreateObject("ball", parent).Transform;

        ball.TweenPosition(new Vector3(1f, -0.28f, 3f), 0.2f);
        m_host.Step(12);

        Assert.True(Vector3.Distance(new Vector3(1f, -0.28f, 3f), ball.Position) < Tolerance);
    }

    [Fact]
    public void Tweens_advance_with_scaled_time()
    {
        var box = NewObject();
        box.TweenLocalX(1f, 1f).SetEase(Ease.Linear);
        // 60 frames are one second of real time but half a second of scaled time, so a linear
        // tween of 1 s gets half way. The scale is set after the tween was made and still applies
        // to it.
        m_host.Scene.Time.TimeScale = 0.5f;

        m_host.Step(60);

        Assert.Equal(0.5f, box.LocalPosition.X, Tolerance);
    }

    [Fact]
    public void The_completion_callback_runs_once_on_the_frame_the_tween_ends()
    {
        var box = NewObject();
        var completedAt = new List<int>();
        // Records the frame number and not just a flag, so both a late call and a repeated call
        // would show.
        var tween = box.TweenLocalZ(0.84f, 0.5f).OnComplete(() => completedAt.Add(m_host.Scene.Time.FrameCount));

        // One frame short of the 30 that make up 0.5 s.
        m_host.Step(29);
        Assert.Empty(completedAt);
        Assert.True(tween.IsActive);

        // Runs on to frame 60, well past the end, to show that the callback is not repeated.
        m_host.Step(31);
        Assert.Equal(new[] { 30 }, completedAt);
        Assert.True(tween.IsComplete);
        Assert.Equal(0.84f, box.LocalPosition.Z, Tolerance);
        // A finished tween is no longer counted as active.
        Assert.Equal(0, m_host.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void A_killed_tween_stays_where_it_is_and_does_not_call_back()
    {
        var box = NewObject();
        bool completed = false;
        var tween = box.TweenLocalX(1f, 1f).OnComplete(() => completed = true);
        m_host.Step(30);
        float reached = box.LocalPosition.X;

        tween.Kill();
        // Killing a tween that is already killed must do nothing.
        tween.Kill();
        m_host.Step(60);

        Assert.Equal(0.75f, reached, Tolerance);
        // Compared without a tolerance, because a killed tween must not write to the property at
        // all.
        Assert.Equal(reached, box.LocalPosition.X);
        Assert.False(completed);
        Assert.True(tween.IsKilled);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void Kill_by_target_ends_its_tweens_and_sequences_holding_them_and_nothing_else()
    {
        var ball = NewObject("ball");
        var other = NewObject("other");
        bool completed = false;
        var move = ball.TweenPosition(new Vector3(3f, 0f, 0f), 1f).OnComplete(() => completed = true);
        var sequence = m_host.Scene.Tweens.Sequence().Append(ball.TweenLocalScale(2f, 1f));
        var untouched = other.TweenLocalY(1f, 1f);
        m_host.Step(10);

        // The 2 stands for the move and the sequence. The scale tween inside the sequence is not
        // counted on its own.
        Assert.Equal(2, m_host.Scene.Tweens.KillTarget(ball));
        var position = ball.Position;
        // Long enough for the killed move to have finished had it still been running, and for the
        // other object's tween to complete.
        m_host.Step(60);

        Assert.False(completed);
        Assert.False(move.IsActive);
        Assert.True(sequence.IsKilled);
        Assert.Equal(position, ball.Position);
        Assert.True(untouched.IsComplete);
        Assert.False(m_host.Scene.Tweens.IsTweening(ball));
    }

    [Fact]
    public void Kill_tweens_of_a_transform_ends_its_own_and_leaves_the_others()
    {
        var a = NewObject("a");
        var b = NewObject("b");
        a.TweenLocalX(1f, 1f);
        a.TweenLocalScale(2f, 1f);
        var other = b.TweenLocalX(1f, 1f);
        m_host.Step(10);

        // Both tweens of a are counted, although they drive different properties; the tween of b
        // is not.
        Assert.Equal(2, a.KillTweens());
        var (x, scale) = (a.LocalPosition.X, a.LocalScale);
        m_host.Step(60);
        Assert.Equal((x, scale), (a.LocalPosition.X, a.LocalScale));
        Assert.True(other.IsComplete);
        // The killed tweens are gone, so a second call finds nothing to end.
        Assert.Equal(0, a.KillTweens());
    }

    [Fact]
    public void Colour_alpha_and_local_position_tweens_pass_through_known_values()
    {
        var tinted = m_host.Scene.CreateObject("tinted").AddComponent<UiImage>();
        tinted.Color = new Vector4(1f, 0f, 0f, 1f);
        // Runs over all four components: after half the time red has gone from 1 to 0.5, blue from
        // 0 to 0.5 and alpha from 1 to 0.75.
        tinted.TweenColor(new Vector4(0f, 0f, 1f, 0.5f), 1f).SetEase(Ease.Linear);
        var faded = m_host.Scene.CreateObject("faded").AddComponent<UiImage>();
        faded.Color = new Vector4(0.2f, 0.4f, 0.6f, 1f);
        faded.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        var box = NewObject();
        box.LocalPosition = new Vector3(1f, 2f, 3f);
        box.TweenLocalPosition(new Vector3(3f, 2f, -1f), 1f).SetEase(Ease.Linear);

        m_host.Step(30);
        AssertNear(new Vector4(0.5f, 0f, 0.5f, 0.75f), tinted.Color);
        AssertNear(new Vector4(0.2f, 0.4f, 0.6f, 0.5f), faded.Color);
        Assert.True(Vector3.Distance(new Vector3(2f, 2f, 1f), box.LocalPosition) < Tolerance);

        // A fade leaves red, green and blue free for others to change.
        faded.Color = new Vector4(1f, 1f, 1f, faded.Color.W);
        // The second half shows that the fade writes alpha only. Had it kept the whole starting
        // colour, the white set above would fall back to 0.2, 0.4 and 0.6.
        m_host.Step(30);
        AssertNear(new Vector4(0f, 0f, 1f, 0.5f), tinted.Color);
        AssertNear(new Vector4(1f, 1f, 1f, 0f), faded.Color);
        Assert.Equal(new Vector3(3f, 2f, -1f), box.LocalPosition);
    }

    /// <summary>
    /// Compares the distance over all four components with the tolerance, and the message shows
    /// both colours when it fails.
    /// </summary>
    private static void AssertNear(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Tweens_die_with_their_object_and_with_its_parent()
    {
        var column = NewObject("column");
        var ball = m_host.Scene.CreateObject("ball", column).Transform;
        bool completed = false;
        var ballTween = ball.TweenLocalY(1f, 1f).OnComplete(() => completed = true);
        // An endless sequence never completes by itself, so it can only leave the active list by
        // being killed.
        var columnSequence = m_host.Scene.Tweens.Sequence().Append(column.TweenLocalY(1f, 0.5f)).SetLoops(-1, LoopType.Yoyo);
        m_host.Step(10);

        // Only the parent is destroyed; the ball must go with it, and its tween must die without
        // calling back.
        column.SceneObject.Destroy();
        m_host.Step();
        // Enough frames for the ball's tween to have finished and set the flag if it had survived.
        m_host.Step(60);

        Assert.True(ballTween.IsKilled);
        Assert.True(columnSequence.IsKilled);
        Assert.False(completed);
        Assert.Equal(0, m_host.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void A_delayed_yoyo_sequence_rises_falls_and_rises_again_on_time()
    {
        var column = NewObject("column");
        // The delay takes 18 frames once, before the first pass, and each pass up or down takes
        // 30.
        var sequence = m_host.Scene.Tweens.Sequence()
            .Append(column.TweenLocalY(1f, 0.5f))
            .SetDelay(0.3f)
            .SetLoops(-1, LoopType.Yoyo);

        var heights = new List<float>();
        for (int frame = 1; frame <= 108; frame++)
        {
            m_host.Step();
            // The list counts from zero, so heights[i] is the height after frame i + 1.
            heights.Add(column.LocalPosition.Y);
        }

        // Frames 18, 48, 78 and 108 are 0.3, 0.8, 1.3 and 1.8 s.
        Assert.Equal(0f, heights[17], Tolerance);
        Assert.Equal(1f, heights[47], Tolerance);
        Assert.Equal(0f, heights[77], Tolerance);
        Assert.Equal(1f, heights[107], Tolerance);
        // Exactly zero, with no tolerance: nothing may be written during the delay.
        Assert.All(heights.Take(17), h => Assert.Equal(0f, h));
        // Each frame is compared with the one before it, so a jump or a pause inside the pass
        // would fail even if both ends were right.
        for (int i = 18; i < 48; i++)
        {
            Assert.True(heights[i] > heights[i - 1], $"rising at frame {i + 1}");
        }

        for (int i = 48; i < 78; i++)
        {
            Assert.True(heights[i] < heights[i - 1], $"falling at frame {i + 1}");
        }

        Assert.True(sequence.IsActive);
    }

    [Fact]
    public void Yoyo_loops_keep_their_phase_at_any_frame_rate()
    {
        // A second scene is needed because each is stepped with its own frame length.
        using var other = new HeadlessHost(new HeadlessOptions { InMemoryStore = true });
        var atSixty = StartBobbing(m_host.Scene);
        var atSeven = StartBobbing(other.Scene);

        for (int i = 0; i < 7 * 60; i++)
        {
            m_host.Scene.Step(1f / 60f);
        }

        // 49 frames of 1/7 s cover the same 7 s as the 420 short ones. Neither the delay nor a
        // pass is a whole number of these frames, so the time left over at each boundary must
        // carry into the next pass or the phase drifts.
        for (int i = 0; i < 7 * 7; i++)
        {
            other.Scene.Step(1f / 7f);
        }

        // At 7 s: 6.7 s into the loops, pass 13 (backwards), 0.2 s into it: out-quad of 0.6.
        Assert.Equal(0.84f, atSixty.LocalPosition.Y, 1e-3f);
        Assert.Equal(0.84f, atSeven.LocalPosition.Y, 1e-3f);
    }

    /// <summary>
    /// Starts the same delayed, endless bobbing in whichever scene it is given; the caller sets the
    /// frame rate by how it steps that scene.
    /// </summary>
    private static Transform StartBobbing(Engine.Scenes.Scene scene)
    {
        var column = scene.CreateObject("column").Transform;
        scene.Tweens.Sequence().Append(column.TweenLocalY(1f, 0.5f)).SetDelay(0.3f).SetLoops(-1, LoopType.Yoyo);
        return column;
    }

    [Fact]
    public void Appended_tweens_run_in_turn_joined_ones_together_and_callbacks_on_each_forward_pass()
    {
        var a = NewObject("a");
        var b = NewObject("b");
        var calls = new List<int>();
        bool done = false;
        // One pass lasts 1 s: a and b go to 1 together, the callback follows at 0.5 s, and then a
        // goes on to 3. Two passes take 120 frames.
        m_host.Scene.Tweens.Sequence()
            .Append(a.TweenLocalX(1f, 0.5f).SetEase(Ease.Linear))
            .Join(b.TweenLocalX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add(m_host.Scene.Time.FrameCount))
            .Append(a.TweenLocalX(3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Restart)
            .OnComplete(() => done = true);

        m_host.Step(15);
        Assert.Equal(0.5f, a.LocalPosition.X, Tolerance);
        Assert.Equal(0.5f, b.LocalPosition.X, Tolerance);

        // Now at frame 45, or 0.75 s: a is half way from 1 to 3, and b rests at its end.
        m_host.Step(30);
        Assert.Equal(2f, a.LocalPosition.X, Tolerance);
        Assert.Equal(1f, b.LocalPosition.X, Tolerance);

        // The second pass starts again from the start values.
        m_host.Step(30);
        Assert.Equal(0.5f, a.LocalPosition.X, Tolerance);
        Assert.False(done);

        // Ends at frame 120, the end of the second pass. OnComplete belongs to the whole sequence
        // and must not fire after the first pass.
        m_host.Step(45);
        Assert.Equal(3f, a.LocalPosition.X, Tolerance);
        Assert.True(done);
        // Frame 30 is the callback's place in the first pass, and 60 frames later it comes round
        // again.
        Assert.Equal(new[] { 30, 90 }, calls);
    }

    /// <summary>
    /// At 1.2 s the second pass is 0.2 s old. Played backwards it stands where a forward pass is at
    /// 0.8 s, so x = 1 + 2 × 0.6 = 2.2; started afresh it gives 0.4. The third pass runs forward in
    /// both types, hence the equal last two values.
    /// </summary>
    [Theory]
    // loop type, then x at 0.6, 1.2, 1.8, 2.4 and 3.0 s
    [InlineData(LoopType.Yoyo, 1.4f, 2.2f, 0.4f, 0.8f, 3f)]
    [InlineData(LoopType.Restart, 1.4f, 0.4f, 2.2f, 0.8f, 3f)]
    public void A_looping_sequence_of_two_tweens_crosses_its_pass_ends_in_long_frames_at_known_values(LoopType loop, float a, float b, float c, float d, float end)
    {
        // 0 -> 1 in 0.5 s, then 1 -> 3 in 0.5 s, three passes; every frame lands across a boundary.
        var box = NewObject("box");
        m_host.Scene.Tweens.Sequence()
            .Append(box.TweenLocalX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(box.TweenLocalX(3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3, loop);

        var seen = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            // A single frame of 0.6 s, longer than either tween, so one step has to finish one
            // part and go on into the next.
            m_host.Scene.Step(0.6f);
            seen.Add(box.LocalPosition.X);
        }

        var expected = new[] { a, b, c, d, end };
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(MathF.Abs(expected[i] - seen[i]) < 1e-3f, $"at {(i + 1) * 0.6f:0.0} s: x {seen[i]}, expected {expected[i]} ({string.Join(", ", seen)})");
        }

        Assert.Equal(0, m_host.Scene.Tweens.ActiveCount);
    }

    /// <summary>
    /// A pass lasts 0.5 s, so the three frames end in passes one, two and three. With Yoyo the
    /// second pass runs backwards and makes no call, which leaves the count at 1 there and at 2 in
    /// all.
    /// </summary>
    [Theory]
    // loop type, then callbacks after frames ending at 0.25, 0.85 and 1.45 s, and in all
    [InlineData(LoopType.Restart, 1, 2, 3, 3)]
    [InlineData(LoopType.Yoyo, 1, 1, 2, 2)]
    public void A_callback_early_in_a_looping_sequence_fires_once_per_forward_pass_even_when_frames_jump_over_it(LoopType loop, int first, int second, int third, int total)
    {
        // The callback sits at 0.1 s of a 0.5 s pass; each long frame lands past it in the next pass.
        var box = NewObject("box");
        int calls = 0;
        m_host.Scene.Tweens.Sequence()
            .AppendInterval(0.1f)
            .AppendCallback(() => calls++)
            .Append(box.TweenLocalX(1f, 0.4f))
            .SetLoops(3, loop);

        m_host.Scene.Step(0.25f);
        Assert.Equal(first, calls);
        m_host.Scene.Step(0.6f);
        Assert.Equal(second, calls);
        m_host.Scene.Step(0.6f);
        Assert.Equal(third, calls);
        // Runs from 1.45 s far beyond the end at 1.5 s; the callback had its turn in the last pass
        // and must not fire again.
        m_host.Scene.Step(1f);
        Assert.Equal(total, calls);
    }

    [Fact]
    public void An_interval_in_a_sequence_holds_back_what_follows_it()
    {
        var a = NewObject();
        m_host.Scene.Tweens.Sequence()
            .Append(a.TweenLocalX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .Append(a.TweenLocalX(2f, 0.5f).SetEase(Ease.Linear));

        m_host.Step(30);
        Assert.Equal(1f, a.LocalPosition.X, Tolerance);
        // Frame 45 is the end of the 0.25 s interval, so x must still be 1.
        m_host.Step(15);
        Assert.Equal(1f, a.LocalPosition.X, Tolerance);
        // Half way through the second tween, which started from the 1 that the first one left
        // behind, not from 0.
        m_host.Step(15);
        Assert.Equal(1.5f, a.LocalPosition.X, Tolerance);
    }

    [Fact]
    public void A_tween_made_in_an_update_advances_in_that_frame()
    {
        var box = NewObject();
        var maker = m_host.Scene.CreateObject("maker").AddComponent<Probe>();
        int madeAt = -1;
        maker.OnUpdateAction = p =>
        {
            // The action runs on each update, so this check keeps it from making a second tween.
            if (madeAt < 0)
            {
                madeAt = m_host.Scene.Time.FrameCount;
                box.TweenLocalX(1f, 0.5f).SetEase(Ease.Linear);
            }
        };

        m_host.Step();

        Assert.Equal(1, madeAt);
        // One frame is 1/30 of the 0.5 s duration. The value is reached in the same frame only if
        // the scene advances its tweens after the component updates.
        Assert.Equal(1f / 30f, box.LocalPosition.X, Tolerance);
    }

    [Fact]
    public void A_throwing_callback_or_setter_is_logged_and_ends_that_call_only()
    {
        var box = NewObject();
        bool secondCompleted = false;
        box.TweenLocalX(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom in callback"));
        // This setter throws at the first value it is given. The tween is killed for it, unlike
        // the first one, whose callback throws only after its value has arrived.
        var broken = m_host.Scene.Tweens.TweenFloat(box, () => 0f, _ => throw new InvalidOperationException("boom in setter"), 1f, 1f);
        box.TweenLocalY(1f, 0.2f).OnComplete(() => secondCompleted = true);

        // 20 frames cover both ends, at 6 and at 12 frames, so the box's second tween has to live
        // through both exceptions.
        m_host.Step(20);

        Assert.True(m_host.Log.Contains(LogLevel.Error, "boom in callback"));
        Assert.True(m_host.Log.Contains(LogLevel.Error, "boom in setter"));
        Assert.True(broken.IsKilled);
        Assert.True(secondCompleted);
        Assert.Equal(1f, box.LocalPosition.X, Tolerance);
    }

    [Fact]
    public void A_started_tween_cannot_join_a_sequence_or_change_its_timing()
    {
        var box = NewObject();
        var started = box.TweenLocalX(1f, 1f);
        // One frame is enough to start the tween, and from then on its timing is fixed.
        m_host.Step();

        var sequence = m_host.Scene.Tweens.Sequence();
        Assert.Throws<ArgumentException>(() => sequence.Append(started));
        Assert.Throws<InvalidOperationException>(() => started.SetDelay(1f));
        // A tween that loops without end has no length, so nothing could follow it in a sequence.
        // The exception comes from Append; looping like this is allowed for a tween on its own.
        Assert.Throws<ArgumentException>(() => sequence.Append(box.TweenLocalY(1f, 1f).SetLoops(-1)));
    }

    [Fact]
    public void A_paused_tween_waits_and_a_restart_plays_it_again_as_new_with_its_start_read_again_and_its_callback_once_more()
    {
        var box = NewObject();
        int completed = 0;
        var tween = box.TweenLocalY(2f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f).OnComplete(() => completed++).Paused();

        // Paused from the start: nothing moves and nothing counts it as running.
        m_host.Step(60);
        Assert.Equal(0f, box.LocalPosition.Y);
        Assert.False(m_host.Scene.Tweens.IsTweening(box));
        // A paused tween counts neither as tweening its target nor as active, though it can still
        // be started.
        Assert.Equal(0, m_host.Scene.Tweens.ActiveCount);

        // Restart also ends the pause; no separate call to resume is needed.
        tween.Restart();
        Assert.True(m_host.Scene.Tweens.IsTweening(box));
        // 15 frames of delay and 15 of the 30 tween frames bring y half way from 0 to 2.
        m_host.Step(15 + 15);
        Assert.Equal(1f, box.LocalPosition.Y, Tolerance);
        m_host.Step(30);
        Assert.Equal(2f, box.LocalPosition.Y, Tolerance);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);

        // Played again from elsewhere: the delay counts again and the start is where the box is now.
        box.LocalPosition = new Vector3(0f, 1f, 0f);
        tween.Restart();
        Assert.False(tween.IsComplete);
        // These frames are the delay again, so the box stays at the 1 where it was put.
        m_host.Step(15);
        Assert.Equal(1f, box.LocalPosition.Y, Tolerance);
        // Half way from the newly read start of 1 to 2. A remembered start of 0 would give 1.
        m_host.Step(15);
        Assert.Equal(1.5f, box.LocalPosition.Y, Tolerance);
        m_host.Step(30);
        Assert.Equal(2f, box.LocalPosition.Y, Tolerance);
        Assert.Equal(2, completed);

        // A new end, as a drop into another hole gets, and a killed tween can play again too.
        tween.ChangeEndValue(4f).Restart();
        // The delay and half of the way from 2 to 4, so the kill lands in the middle of the
        // movement.
        m_host.Step(30);
        tween.Kill();
        Assert.False(tween.IsActive);
        float stopped = box.LocalPosition.Y;
        m_host.Step(30);
        Assert.Equal(stopped, box.LocalPosition.Y);
        tween.Restart();
        // Delay and tween take 45 frames, so 60 are enough to finish.
        m_host.Step(60);
        Assert.Equal(4f, box.LocalPosition.Y, Tolerance);
        // Three plays ran to their end; the one that was killed did not call back.
        Assert.Equal(3, completed);
    }

    [Fact]
    public void A_restarted_looping_sequence_starts_again_from_its_delay_and_a_tween_inside_one_does_not_restart_alone()
    {
        var box = NewObject();
        var inner = box.TweenLocalY(1f, 0.5f).SetEase(Ease.Linear);
        var sequence = m_host.Scene.Tweens.Sequence();
        sequence.Append(inner);
        sequence.SetDelay(0.25f);
        sequence.SetLoops(-1, LoopType.Yoyo);
        sequence.Paused();
        m_host.Step(30);
        Assert.Equal(0f, box.LocalPosition.Y);

        sequence.Restart();
        // 15 frames of delay, 30 up and 15 of the way back, which leaves y at 0.5.
        m_host.Step(15 + 30 + 15);
        Assert.Equal(0.5f, box.LocalPosition.Y, Tolerance);

        sequence.Kill();
        // Put back by hand, because killing leaves the box at 0.5 and a start read again from
        // there would change the values below.
        box.LocalPosition = Vector3.Zero;
        sequence.Restart();
        // Exactly the delay. A sequence that kept its old place in the loop would already be
        // moving here.
        m_host.Step(15);
        Assert.Equal(0f, box.LocalPosition.Y, Tolerance);
        m_host.Step(15);
        Assert.Equal(0.5f, box.LocalPosition.Y, Tolerance);
        // The sequence decides when its parts run, so the inner tween refuses to restart by
        // itself, even though the sequence as a whole can.
        Assert.Throws<InvalidOperationException>(inner.Restart);
    }
}
