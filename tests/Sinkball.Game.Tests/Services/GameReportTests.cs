/*
 * Plays real boards through taps and button presses and checks the reports that reach the
 * analytics service. A tap starts a game and adds to the stored count; a pass, a failure or a
 * restart during play ends it with a Complete or Fail row followed by the count. Tests compare the
 * whole list of sent events, so a second report for the same game would show up. One test uses the
 * shipped first level, the others the small board below.
 */
using Sinkball.Engine.Storage;
using Sinkball.Game.Core;
using Sinkball.Game.Services.Internal;

namespace Sinkball.Game.Tests.Services;

/// <summary>What the game reports to the services as it is played: a start, and one end per game.</summary>
public sealed class GameReportTests
{
    // A's two balls meet no hole and roll off; B's fill two of the four holes on its column.
    private const string MissAndHit = """
        {
          "cells": [
            "O .",
            "O #",
            "O .",
            "O #",
            "B A"
          ],
          "shooters": {
            "A": { "balls": 2, "path": [[1, -1]] },
            "B": { "balls": 2, "path": [[0, -1]] }
          }
        }
        """;

    /// <summary>
    /// Registered under number 1, the level GameTestHost opens by default, so this board is played
    /// in place of the shipped one and its events still read level_001.
    /// </summary>
    private static GameTestHost Board() => new(boards: new Dictionary<int, string> { [1] = MissAndHit });

    private static List<string> Sent(GameTestHost game) => EventLines.Sent(game.Host.Scene);

    [Fact]
    public void The_first_tap_reports_the_start_and_counts_the_game_and_the_pass_reports_the_end()
    {
        using var game = new GameTestHost();
        // Building the scene and running its first frame must not count as a start; the tap does.
        Assert.Empty(Sent(game));

        game.Tap(game.Board.GetNotShootShooter(0)!);
        Assert.Equal(["analytics progression Start:Game:level_001"], Sent(game));
        Assert.Equal(1, PlayerPrefs.GetInt(CorvaneConstants.PALY_GAME_COUNT));

        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 20));
        Assert.Equal(
            ["analytics progression Start:Game:level_001", "analytics progression Complete:Game:level_001", "analytics design GameCount = 1"],
            Sent(game));

        // A restart on the win screen ends no game.
        game.Game.Restart();
        Assert.Equal(3, Sent(game).Count);
    }

    [Fact]
    public void Two_balls_that_roll_off_lose_the_game_once_and_a_restart_afterwards_reports_nothing()
    {
        using var game = Board();
        game.Tap(game.Shooter('A'));
        var balls = game.Shooter('A').GetBalls();
        Assert.True(game.Host.StepUntil(() => balls.All(b => b.IsFailed), 10));
        // The extra frames give a second failure report time to appear. Both balls have failed by
        // now, but the list below allows a single Fail row.
        game.Host.Step(30);

        Assert.Equal(GameStatus.LevelFailed, game.Game.GetStatus());
        Assert.True(game.Ui.levelFailedUI!.ActiveSelf);
        Assert.Equal(
            ["analytics progression Start:Game:level_001", "analytics progression Fail:Game:level_001", "analytics design GameCount = 1"],
            Sent(game));

        game.Press(GameTestHost.ButtonIn(game.Ui.levelFailedUI, "RestartButton"));
        // A second restart straight after the button's, now from Idle. The total stays at 3, so
        // neither restart counts as another lost game.
        game.Game.Restart();
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());
        Assert.Equal(3, Sent(game).Count);
    }

    [Fact]
    public void A_restart_during_play_reports_a_lost_game_and_the_next_tap_a_new_start()
    {
        using var game = Board();
        game.Tap(game.Shooter('B'));
        // Pressed while the game begun by B's tap is still running, which makes this restart a
        // loss, unlike one on the win or fail screen.
        game.Press(GameTestHost.ButtonIn(game.Ui.playingUI, "RestartButton"));
        game.Tap(game.Shooter('B'));

        Assert.Equal(
        [
            "analytics progression Start:Game:level_001",
            "analytics progression Fail:Game:level_001",
            "analytics design GameCount = 1",
            "analytics progression Start:Game:level_001",
        ], Sent(game));
        // The end row above says 1 because it was sent before the second tap; that tap then raised
        // the stored count to 2.
        Assert.Equal(2, PlayerPrefs.GetInt(CorvaneConstants.PALY_GAME_COUNT));
    }
}
