/*
 * Checks the frame-rate overlay and the automatic solver on a headless host that steps 1/60 s a
 * frame. The overlay divides the frames drawn by the game time of an interval of about two
 * seconds, so the expected rates follow from the step counts, and Shown reads them back from the
 * label. The solver tests press SolveButton and run the host until the level is won or play is
 * interrupted, watching shooters, pointer, taps and log to see how the result came about.
 */
using System.Globalization;
using System.Numerics;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Ui;
using Sinkball.Game.Core;
using Sinkball.Game.Debugging;

namespace Sinkball.Game.Tests.Debugging;

public sealed class FrameRateAndSolveTests
{
    // Fired first, A takes two of B's holes and B's last ball rolls off; B then A wins.
    private const string Crossing = """
        {
          "cells": [
            "# # O # #",
            "A O O O .",
            "# # O # #",
            "# # . # #",
            "# # B # #"
          ],
          "shooters": {
            "A": { "balls": 2, "path": [[5, 1]] },
            "B": { "balls": 3, "path": [[2, -1]] }
          }
        }
        """;

    /// <summary>
    /// Cuts off the prefix and parses the rest, so a label with anything but a number after the
    /// prefix fails the test with an exception.
    /// </summary>
    private static float Shown(GuiLabel label) => float.Parse(label.Text.Text[ShowFPS.PREFIX.Length..], CultureInfo.InvariantCulture);

    [Fact]
    public void The_overlay_shows_0_for_the_first_two_seconds_then_the_rate_of_steady_frames_at_the_top_in_orange()
    {
        using var dev = new DebugGame();
        var gui = dev.Game.Host.Scene.Ui.Immediate;
        var label = Assert.Single(gui.Labels);
        Assert.Equal(new UiRect(270 - 40, 0, 200, 200), label.Rect);
        Assert.Equal(new GuiLabelStyle(new Vector4(1f, 0.5f, 0f, 1f), 40), label.Style);

        // The first frame was stepped by the test host already; two seconds are 120 frames.
        dev.Game.Host.Step(118);
        // 1 + 118 = 119 frames, one short of the interval, so the starting 0 still stands. The
        // three steps that follow cross it with room for rounding in the summed frame times.
        Assert.Equal("FPS: 0", gui.Labels[0].Text.Text);
        dev.Game.Host.Step(3);
        float rate = Shown(gui.Labels[0]);
        Assert.InRange(rate, 59.5f, 60.5f);

        // Written once an interval: frames inside it leave the text as it is.
        int version = gui.Labels[0].Text.Version;
        // These steps lead from frame 122 to 222, inside the second interval, which ends near
        // frame 240. The 30 after them reach 252 and bring the next write.
        dev.Game.Host.Step(100);
        Assert.Equal(version, gui.Labels[0].Text.Version);
        dev.Game.Host.Step(30);
        Assert.InRange(Shown(gui.Labels[0]), 59.5f, 60.5f);
    }

    [Fact]
    public void The_overlay_counts_frames_drawn_so_a_window_drawing_every_third_step_shows_20()
    {
        using var dev = new DebugGame();
        var scene = dev.Game.Host.Scene;
        // Three steps make 0.05 s per drawn frame, which is 20 a second, and 60 such frames last 3
        // s, enough to complete an interval.
        for (int frame = 0; frame < 60; frame++)
        {
            for (int step = 0; step < 3; step++)
            {
                scene.Step(1f / 60f);
            }

            // The pass is what counts as a drawn frame. The scene is stepped directly so that
            // passes happen only here, once per three steps.
            scene.Ui.Immediate.RunPass();
        }

        Assert.InRange(Shown(scene.Ui.Immediate.Labels[0]), 19.5f, 20.5f);
    }

    [Fact]
    public void The_interval_is_game_time_so_at_half_speed_frames_count_twice_as_long()
    {
        using var dev = new DebugGame();
        var scene = dev.Game.Host.Scene;
        scene.Time.TimeScale = 0.5f;

        // 2 s of game time at half speed are 4 s of frames: 240 of them, a rate of 120 a game second.
        dev.Game.Host.Step(200);
        // 200 frames at half speed are about 1.7 s of game time, still inside the first interval.
        // The next 50 bring it to about 2.1 s.
        Assert.Equal("FPS: 0", scene.Ui.Immediate.Labels[0].Text.Text);
        dev.Game.Host.Step(50);
        Assert.InRange(Shown(scene.Ui.Immediate.Labels[0]), 119f, 121f);
    }

    [Fact]
    public void Without_developer_mode_there_is_no_overlay()
    {
        using var dev = new DebugGame(developer: false);
        // 150 frames are 2.5 s, longer than the interval, so an overlay that came up late would be
        // caught as well.
        dev.Game.Host.Step(150);
        Assert.Empty(dev.Game.Host.Scene.Ui.Immediate.Labels);
        Assert.Null(dev.Game.Host.Scene.FindFirst<ShowFPS>());
    }

    [Theory]
    [InlineData(12)]
    [InlineData(30)]
    public void Solve_closes_the_panel_and_taps_a_winning_order_one_shot_after_another(int level)
    {
        using var dev = new DebugGame(level);
        var board = dev.Game.Board;
        int shooters = board.Shooters.Count;

        // Every shot must wait for the balls of the one before: a shooter fired while balls roll is a fault.
        // And every shot comes from a press of the pointer, as a player's click, not from a call on the shooter.
        int fired = 0;
        int presses = 0;
        bool settled = true;
        var early = new List<int>();
        var unpressed = new List<int>();
        var input = dev.Game.Host.Input;
        // Compares each frame with the one before. A rise in the number of fired shooters goes
        // into early if balls were still rolling when the previous frame ended, and into unpressed
        // if the pointer is not down in this frame.
        dev.Game.Host.Scene.FrameEnded += () =>
        {
            presses += input.PointerDown ? 1 : 0;
            // Once the board is destroyed its shooters are not read, so the last count is kept.
            int now = board.IsDestroyed ? fired : board.Shooters.Count(s => s.IsShooted);
            if (now > fired && !settled)
            {
                early.Add(now);
            }

            if (now > fired && !input.PointerDown)
            {
                unpressed.Add(now);
            }

            // Updated last, because the checks above need the state as the previous frame left it.
            fired = now;
            settled = board.IsDestroyed || Sinkball.Game.Ui.HintGuide.IsSettled(board);
        };

        dev.PressSettings();
        dev.Press("SolveButton");
        Assert.False(dev.Debug.IsPanelShowing);
        // Opening the panel and pressing the button used the pointer too, so the count restarts to
        // cover the solver's taps alone. It counts frames with the pointer down, so it equals the
        // shooters only if each tap lasts one frame.
        presses = 0;

        Assert.True(dev.Game.Host.StepUntil(() => dev.Game.Game.GetStatus() == GameStatus.LevelPassed, 90f), "the level was not won");
        Assert.Equal(shooters, dev.Debug.m_autoPlayer!.Taps);
        Assert.Equal(shooters, fired);
        Assert.Empty(early);
        Assert.Empty(unpressed);
        Assert.Equal(shooters, presses);
        Assert.Equal(level + 1, DataManager.Level);
        Assert.True(dev.Game.Ui.levelPassedUI!.ActiveSelf);
        dev.Game.Host.Step(30);
        Assert.False(dev.Debug.m_autoPlayer.IsPlaying);
    }

    [Fact]
    public void Solve_starts_a_lost_board_over_and_wins_it()
    {
        using var dev = new DebugGame(5, boards: new Dictionary<int, string> { [5] = Crossing });
        // Firing A first already spoils the board while B is still unfired, so the solver has to
        // see that no winning order is left and begin again.
        dev.Game.Tap(dev.Game.Shooter('A'));
        dev.Game.Host.StepSeconds(2f);
        dev.PressSettings();
        dev.Press("SolveButton");

        Assert.True(dev.Game.Host.StepUntil(() => dev.Game.Game.GetStatus() == GameStatus.LevelPassed, 30f), "the level was not won");
        Assert.Contains(dev.Game.Host.Log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("starts over", StringComparison.Ordinal));
        // Each tap line ends with the shooter's letter, so the last characters give the order
        // played after the restart.
        var order = dev.Game.Host.Log.Entries.Where(e => e.Message.StartsWith("solve: tap ", StringComparison.Ordinal)).Select(e => e.Message[^1]).ToList();
        Assert.Equal(new[] { 'B', 'A' }, order);
    }

    [Fact]
    public void Opening_the_panel_again_stops_the_play_where_it_is()
    {
        using var dev = new DebugGame(12);
        dev.PressSettings();
        dev.Press("SolveButton");
        dev.Game.Host.Step(10);
        Assert.True(dev.Debug.m_autoPlayer!.IsPlaying);

        dev.PressSettings();
        Assert.False(dev.Debug.m_autoPlayer.IsPlaying);
        // Compared again ten seconds after the panel is closed, which shows that closing it does
        // not resume the play.
        int taps = dev.Debug.m_autoPlayer.Taps;
        dev.Press("CloseButton");
        dev.Game.Host.StepSeconds(10f);
        Assert.Equal(taps, dev.Debug.m_autoPlayer.Taps);
        Assert.NotEqual(GameStatus.LevelPassed, dev.Game.Game.GetStatus());
    }
}
