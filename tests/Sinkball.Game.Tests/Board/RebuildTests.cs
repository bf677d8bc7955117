using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Storage;
using Sinkball.Game.Board;
using Sinkball.Game.Board.LevelFiles;
using Sinkball.Game.Core;
using Sinkball.Game.Economy;
using Sinkball.Game.Tools;

namespace Sinkball.Game.Tests.Board;

/// <summary>
/// Boards built again from the pieces of the ones before (a restart, NEXT, any level after any
/// other) are the boards a new game would build: the whole board state is compared line by
/// line with the same level built in a fresh game, after play that leaves every kind of state
/// on the pieces: filled holes, balls dropping, rolling and flying off, sunk buttons, bobbing
/// columns, a skin changed in play.
/// </summary>
public sealed class RebuildTests
{
    // 7x10 with 7 shooters and 24 balls, its neighbour of the same size and another shape, and a small one.
    private const int Largest = 69;
    private const int Next = 70;
    private const int Small = 2;
    private const string Skin = "Ocean";

    [Fact]
    public void A_restart_in_the_middle_of_play_builds_the_board_a_new_game_builds()
    {
        var expected = FreshState(Largest, SkinConstants.DEFAULT_SKIN_NAME);
        using var game = new GameTestHost(level: Largest);
        var order = WinningOrder(Largest);

        // Two shooters fired and settled, a third firing (balls rolling, one dropping, its button
        // going down), and a shooter whose balls miss: flying off as the level is lost.
        Fire(game, order[0]);
        game.Host.StepSeconds(4f);
        Fire(game, order[1]);
        game.Host.StepSeconds(0.9f);
        Assert.Contains(game.Board.Shooters, s => s.GetBalls().Exists(b => b.IsInHole));
        Assert.Contains(game.Board.Shooters, s => s.GetBalls().Exists(b => b.GetComponent<Engine.Paths.PathFollower>()!.Path != null && !b.IsInHole));

        game.Press(GameTestHost.ButtonIn(game.Ui.playingUI, "RestartButton"));
        game.Host.Step();
        AssertSame(expected, BoardState.Of(game));

        // And once more, after a loss with balls flying off the board.
        foreach (var shooter in game.Board.Shooters)
        {
            Fire(game, shooter.SceneObject.Name);
        }

        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelFailed, 20));
        game.Host.StepSeconds(0.5f);
        Assert.Contains(game.Board.Shooters, s => s.GetBalls().Exists(b => b.IsFailed));
        game.Press(GameTestHost.ButtonIn(game.Ui.levelFailedUI, "RestartButton"));
        game.Host.Step();
        AssertSame(expected, BoardState.Of(game));
    }

    [Fact]
    public void Next_after_a_win_and_levels_of_other_sizes_and_back_build_the_boards_a_new_game_builds()
    {
        var next = FreshState(Next, Skin);
        var small = FreshState(Small, Skin);
        var largest = FreshState(Largest, Skin);
        using var game = new GameTestHost(level: Largest);

        // Won, the columns bobbing, the skin changed while the balls lie in their holes, then NEXT.
        foreach (var shooter in WinningOrder(Largest))
        {
            Fire(game, shooter);
            Assert.True(game.Host.StepUntil(() => HintSettled(game), 20));
        }

        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 20));
        game.Host.StepSeconds(1.2f);
        Assert.NotEmpty(game.Game.BallSequences);
        SkinManager.Instance.UnlockSkin(Skin);
        SkinManager.Instance.ChangeSkin(Skin);
        int built = LevelManager.Instance.BoardsBuilt;
        game.Host.StepSeconds(0.6f);
        game.Press(game.Ui.nextLevelBtn!);
        Assert.True(game.Host.StepUntil(() => LevelManager.Instance.BoardsBuilt != built, 10));
        game.Host.Step();
        AssertSame(next, BoardState.Of(game));

        // Part played, then a smaller board of another shape, then the largest again.
        Fire(game, WinningOrder(Next)[0]);
        game.Host.StepSeconds(1.1f);
        GoTo(game, Small);
        AssertSame(small, BoardState.Of(game));
        Fire(game, WinningOrder(Small)[0]);
        game.Host.StepSeconds(0.7f);
        GoTo(game, Largest);
        AssertSame(largest, BoardState.Of(game));
    }

    [Fact]
    public void Over_two_hundred_boards_nothing_of_the_old_ones_stays_in_play_and_the_scene_stops_growing()
    {
        using var game = new GameTestHost(level: Largest);
        var scene = game.Host.Scene;
        int[] cycle = { Largest, Small, Next, 30, Largest };
        var objects = new List<int>();
        var pooled = new List<int>();
        for (int i = 0; i < 200; i++)
        {
            // A shooter fired on each board, so that it has balls in play when it goes.
            var shooter = game.Board.Shooters[i % game.Board.Shooters.Count];
            Fire(game, shooter.SceneObject.Name);
            game.Host.StepSeconds(0.5f);
            GoTo(game, cycle[i % cycle.Length]);

            var board = game.Board;
            Assert.Single(LevelManager.Instance.levelParent!.Children);
            Assert.All(scene.Renderables.Shapes, s => Assert.True(s.SceneObject.ActiveInHierarchy));
            Assert.All(scene.Renderables.Tubes, t => Assert.True(t.Transform.IsChildOf(board.Transform)));
            Assert.All(board.Shooters, s => Assert.False(s.IsShooted));
            objects.Add(CountObjects(scene));
            pooled.Add(BoardPool.Of(scene).Count);
        }

        // Once every board of the cycle has been built from the pool a few times, each comes back
        // to the same number of objects in the scene, kept ones included.
        for (int i = 100; i < objects.Count; i++)
        {
            Assert.Equal(objects[i - cycle.Length], objects[i]);
            Assert.Equal(pooled[i - cycle.Length], pooled[i]);
        }
    }

    private static List<string> FreshState(int level, string skin)
    {
        using var fresh = new GameTestHost(level: level, beforeBuild: host =>
        {
            host.MakeCurrent();
            PlayerPrefs.SetString(SkinConstants.KEY_USE_SKIN, skin);
            PlayerPrefs.SetInt(SkinConstants.KEY_SKIN_UNLOCK + skin, 1);
        });
        fresh.Host.Step();
        return BoardState.Of(fresh);
    }

    private static void AssertSame(List<string> expected, List<string> actual)
    {
        var differences = BoardState.Differences(expected, actual);
        Assert.True(differences.Length == 0, "the board built again differs from a new one:\n" + differences);
    }

    /// <summary>Goes to a level as the debug panel and the tools do: the saved level, then a restart.</summary>
    private static void GoTo(GameTestHost game, int level)
    {
        DataManager.Level = level;
        game.Game.Restart();
        game.Host.Step();
    }

    /// <summary>A tap on the shooter where it is drawn, as the player taps.</summary>
    private static void Fire(GameTestHost game, string shooterName)
    {
        var shooter = game.Board.Shooters.Single(s => s.SceneObject.Name == shooterName);
        game.Tap(shooter);
        Assert.True(shooter.IsShooted, shooterName + " fired");
    }

    private static bool HintSettled(GameTestHost game) => Game.Ui.HintGuide.IsSettled(game.Board);

    private static List<string> WinningOrder(int level)
    {
        var file = LevelFileParser.Parse(File.ReadAllText(Path.Combine(LevelAssets.LevelsFolder, $"Level_{level}.json")), $"Level_{level}");
        var order = LevelSolver.Solve(file).FirstWinningOrder ?? throw new InvalidOperationException($"level {level} has no winning order");
        return order.Shooters.Select(i => "Shooter_" + file.Shooters[i].Id).ToList();
    }

    private static int CountObjects(Scene scene)
    {
        int count = 0;
        foreach (var root in scene.Roots)
        {
            count += Count(root);
        }

        return count;

        static int Count(SceneObject obj)
        {
            int n = 1;
            for (int i = 0; i < obj.Transform.ChildCount; i++)
            {
                n += Count(obj.Transform.GetChild(i).SceneObject);
            }

            return n;
        }
    }
}
