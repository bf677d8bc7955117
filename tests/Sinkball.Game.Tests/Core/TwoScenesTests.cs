using Sinkball.Engine.Logging;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Ui;
using Sinkball.Game.Board;
using Sinkball.Game.Core;
using Sinkball.Game.Economy;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Tests.Core;

/// <summary>
/// Two games on one thread, as a test or tool may hold them: each host's step makes its scene
/// the loaded one, so the managers, the event hub, the saved progress and the log that game code
/// reaches through their static doors are that scene's own.
/// </summary>
public sealed class TwoScenesTests
{
    private const string TwoHoles = """{ "cells": [ "O", "O", "#", "A" ], "shooters": { "A": { "balls": 2, "path": [[0, -1]] } } }""";

    private static GameTestHost NewGame() => new(boards: new Dictionary<int, string> { [1] = TwoHoles, [2] = TwoHoles });

    private static void InTurns(GameTestHost a, GameTestHost b, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            a.Host.Step();
            b.Host.Step();
        }
    }

    /// <summary>A press and release on the first game, one frame each, with the second stepped between.</summary>
    private static void ClickInTurns(GameTestHost a, GameTestHost b, float x, float y)
    {
        a.Host.Input.QueuePointerDown(x, y);
        InTurns(a, b, 1);
        a.Host.Input.QueuePointerUp(x, y);
        InTurns(a, b, 1);
    }

    private static T Find<T>(GameTestHost game)
        where T : class => game.Host.Scene.FindFirst<T>() ?? throw new InvalidOperationException(typeof(T).Name + " missing");

    [Fact]
    public void Two_games_stepped_in_turns_on_one_thread_keep_their_own_play_screens_saves_and_logs()
    {
        using var a = NewGame();
        using var b = NewGame();
        InTurns(a, b, 2);

        var shooter = Find<LevelModel>(a).Shooters[0];
        var p = Camera.Main(a.Host.Scene)!.WorldToScreenPoint(shooter.Transform.Position + new System.Numerics.Vector3(0, 0.6f, 0));
        ClickInTurns(a, b, p.X, p.Y);
        for (int i = 0; i < 600 && Find<GameManager>(a).GetStatus() != GameStatus.LevelPassed; i++)
        {
            InTurns(a, b, 1);
        }

        var gameA = Find<GameManager>(a);
        var gameB = Find<GameManager>(b);
        Assert.Equal(GameStatus.LevelPassed, gameA.GetStatus());
        Assert.Equal((2, 20), (a.Host.Prefs.GetInt(Constants.PrefsLevel, 1), a.Host.Prefs.GetInt(Constants.COIN_AMOUNT, 10)));
        Assert.Equal(GameStatus.Idle, gameB.GetStatus());
        Assert.Equal(1, gameB.CurrentLevel);
        Assert.Equal((1, 10), (b.Host.Prefs.GetInt(Constants.PrefsLevel, 1), b.Host.Prefs.GetInt(Constants.COIN_AMOUNT, 10)));
        Assert.False(Find<LevelModel>(b).Shooters[0].IsShooted);

        // Next level on the first game: its coins fly and its counter counts them; the second's does not move.
        InTurns(a, b, 40);
        var next = Find<UIManager>(a).nextLevelBtn!.GetComponent<RectTransform>()!.ScreenRect;
        ClickInTurns(a, b, next.X + (next.Width / 2f), next.Y + (next.Height / 2f));
        InTurns(a, b, 120);
        Assert.Equal(2, gameA.CurrentLevel);
        Assert.Equal(("LEVEL 2", "20"), (Find<UIManager>(a).levelText!.Text, Find<UIManager>(a).coinText!.Text));
        Assert.Equal(("LEVEL 1", "10"), (Find<UIManager>(b).levelText!.Text, Find<UIManager>(b).coinText!.Text));
        Assert.Equal("Level_2", Find<LevelModel>(a).SceneObject.Name);
        Assert.Equal("Level_1", Find<LevelModel>(b).SceneObject.Name);

        // A coin change in the first game reaches its own counter only.
        a.Host.MakeCurrent();
        Find<CoinManager>(a).AddCoin(5, false, true);
        InTurns(a, b, 1);
        Assert.Equal(("25", "10"), (Find<UIManager>(a).coinText!.Text, Find<UIManager>(b).coinText!.Text));

        // Each game's lines went to its own log.
        Assert.Contains(a.Host.Log.Entries, e => e.Message == "通过关卡");
        Assert.DoesNotContain(b.Host.Log.Entries, e => e.Message == "通过关卡" || e.Message == "发射");
        Assert.DoesNotContain(a.Host.Log.Entries.Concat(b.Host.Log.Entries), e => e.Level == LogLevel.Error);
    }
}
