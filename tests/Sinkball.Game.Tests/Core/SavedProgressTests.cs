/*
 * Plays short games against a real store in a temporary folder and compares three views of
 * progress: what the game shows, what it holds in memory and what a second store reads back from
 * disk. The shared helpers start a game on three easy boards, win a level and move on, and read
 * the disk. Tests switch the host's refusal of writes on and off, or plant a bad saved level
 * before the game opens the store. The last test keeps no folder and looks only at very large
 * level numbers.
 */
using Sinkball.Engine.Logging;
using Sinkball.Engine.Storage;
using Sinkball.Game.Core;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Tests.Core;

/// <summary>Saved progress as the player meets it: a disk that refuses, a win saved whole, a saved level that makes no sense.</summary>
public sealed class SavedProgressTests : IDisposable
{
    // One shooter, two holes: a tap wins it.
    private const string OneTap = """{ "cells": [ "O", "O", "#", "A" ], "shooters": { "A": { "balls": 2, "path": [[0, -1]] } } }""";

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own GUID folder and
    /// starts with no saved progress.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "sinkball-saves-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test body, when the using declarations there have already disposed the game
    /// and its store.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    /// <summary>
    /// Boards 1 to 3 are the same one-tap board, enough for two wins in a row: the second win lands
    /// on level 3, which still needs a board to show.
    /// </summary>
    private GameTestHost Game(int level = 1) =>
        new(level, new Dictionary<int, string> { [1] = OneTap, [2] = OneTap, [3] = OneTap }, dataFolder: m_folder);

    private static SaveNotice Notice(GameTestHost game) =>
        game.Host.Scene.FindObject("Notice Canvas")!.GetComponent<SaveNotice>()!;

    /// <summary>
    /// Expects an idle board and leaves the next one idle, so calls can follow one another. Each
    /// call raises the level by one and the coins by 10, as the tests' numbers show: 1 and 10
    /// become 2 and 20, then 3 and 30.
    /// </summary>
    private static void WinAndGoOn(GameTestHost game)
    {
        game.Tap(game.Shooter('A'));
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 10));
        game.Host.StepSeconds(0.6f);
        game.Press(game.Ui.nextLevelBtn!);
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.Idle, 10));
    }

    /// <summary>What is on disk now, read through a second store on the same file.</summary>
    private (int Level, int Coins, int Given) OnDisk()
    {
        // The fallbacks 1, 10 and 10 equal a fresh install's values, so a store with nothing
        // written reads as (1, 10, 10) instead of failing.
        using var disk = PreferencesStore.Open(m_folder);
        return (disk.GetInt(Constants.PrefsLevel, 1), disk.GetInt(Constants.COIN_AMOUNT, 10), disk.GetInt(Constants.GIVING_COIN_AMOUNT, 10));
    }

    [Fact]
    public void On_a_full_disk_the_game_plays_on_with_what_it_has_says_so_once_and_saves_it_all_when_the_disk_takes_it_again()
    {
        using var game = Game();
        var notice = Notice(game);
        Assert.False(notice.IsShown);

        game.Host.DiskRefusesWrites = true;
        WinAndGoOn(game);

        // The next board is the next level, the counter shows the reward: what the game shows is what it has.
        Assert.Equal(("Level_2", "LEVEL 2", "20"), (game.Board.SceneObject.Name, game.Ui.levelText!.Text, game.Ui.coinText!.Text));
        // Memory has moved on to level 2 and 20 coins while the file still gives the fresh values,
        // which shows that a refused write neither rolls the game back nor leaves half a save
        // behind.
        Assert.Equal((2, 20), (DataManager.Level, CoinAmount()));
        Assert.Equal((1, 10, 10), OnDisk());
        Assert.True(notice.IsShown);

        // More refused changes, and a second win: still the one notice, and one error in the log.
        game.Ui.OnBtnSound();
        WinAndGoOn(game);
        Assert.Equal(("Level_3", 30), (game.Board.SceneObject.Name, CoinAmount()));
        Assert.Equal(1, notice.TimesShown);
        Assert.Single(game.Host.Log.Entries, e => e.Level == LogLevel.Error);
        // The notice hides by itself once its full display time has been stepped through, even
        // though the disk is still refusing writes.
        game.Host.StepSeconds(SaveNotice.SHOW_SECONDS);
        Assert.False(notice.IsShown);

        // The disk takes writes again: the next change writes everything held.
        game.Host.DiskRefusesWrites = false;
        // Only the vibration setting changes here, yet one frame later the disk must hold level 3
        // and 30 coins: the refused values were kept and go out with the next change.
        game.Ui.OnBtnVibration();
        game.Host.Step();
        Assert.Equal((3, 30, 30), OnDisk());
        Assert.False(game.Host.Prefs.SaveRefused);

        // Refused once more later: the player is told again.
        game.Host.DiskRefusesWrites = true;
        // A successful save lies between the two refusals, so this one counts as new and raises
        // TimesShown from 1 to 2.
        game.Ui.OnBtnVibration();
        game.Host.Step();
        Assert.Equal(2, notice.TimesShown);
        // Writes are accepted again before the using declaration disposes the game at the end of
        // the method.
        game.Host.DiskRefusesWrites = false;
    }

    private static int CoinAmount() => DataManager.CoinAmount;

    /// <summary>
    /// A tall, a wide and a very small window, since the positions compared below are screen
    /// rectangles that depend on the window size.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(320, 400)]
    public void The_notice_sits_in_the_top_bar_clear_of_the_coins_the_settings_and_the_level_caption(int width, int height)
    {
        using var game = new GameTestHost(width: width, height: height, dataFolder: m_folder);
        game.Host.DiskRefusesWrites = true;
        game.Ui.OnBtnSound();
        // The refused sound setting brings up the notice; it gets 20 frames before its rectangle
        // is measured.
        game.Host.Step(20);
        var notice = Notice(game);
        Assert.True(notice.IsShown);

        var card = notice.card!.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        // Guards the overlap checks below: a collapsed card would overlap nothing and pass them.
        // At a width of 320 the card must be between 80 and 320 wide.
        Assert.InRange(card.Width, 0.25f * width, width);
        foreach (string hud in new[] { "Coins", "SettingsButton", "LevelText" })
        {
            var rect = game.Host.Scene.FindObject(hud)!.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
            Assert.False(card.Overlaps(rect), $"the notice {card} covers {hud} {rect} at {width}x{height}");
        }

        game.Host.DiskRefusesWrites = false;
    }

    [Fact]
    public void A_win_reaches_the_disk_in_one_commit_holding_the_new_level_and_the_reward()
    {
        using var game = Game();
        var commits = new List<(int, int, int)>();

        // The tap that starts the game counts the game in its own commit; the win comes after.
        game.Tap(game.Shooter('A'));
        // Each commit adds what a second store reads at that moment. If level and reward were
        // saved separately, the list would hold two entries, the first with only one of them
        // changed.
        game.Host.Prefs.Saved += () => commits.Add(OnDisk());
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 10));

        Assert.Equal([(2, 20, 20)], commits);
    }

    /// <summary>
    /// Each pair is the value as the warning must print it, with quotes around a string, and the
    /// value to store. The object's runtime type decides which setter plants it.
    /// </summary>
    public static TheoryData<string, object> BadSavedLevels => new()
    {
        { "0", 0 },
        { "-5", -5 },
        { "-2147483648", int.MinValue },
        { "\"seven\"", "seven" },
        { "2.5", 2.5f },
    };

    [Theory]
    [MemberData(nameof(BadSavedLevels))]
    public void A_saved_level_below_1_or_not_a_whole_number_plays_level_1_with_one_warning(string shown, object saved)
    {
        Directory.CreateDirectory(m_folder);
        // The block closes this store before the game opens the same folder, so the game meets the
        // bad value as an earlier run would have left it.
        using (var store = PreferencesStore.Open(m_folder))
        {
            switch (saved)
            {
                case int i: store.SetInt(Constants.PrefsLevel, i); break;
                case float f: store.SetFloat(Constants.PrefsLevel, f); break;
                default: store.SetString(Constants.PrefsLevel, (string)saved); break;
            }
        }

        using var game = Game();
        Assert.Equal(("Level_1", "LEVEL 1", 1), (game.Board.SceneObject.Name, game.Ui.levelText!.Text, GameManager.Instance.CurrentLevel));
        // A restart and a win both follow the first load, so the single warning asserted below
        // also proves that neither of them reports the bad value again.
        game.Ui.OnBtnRestart();
        game.Host.Step();
        WinAndGoOn(game);

        var warning = Assert.Single(game.Host.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("saved level " + shown + " ", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(game.Host.Log.Entries, e => e.Level == LogLevel.Error);
        // Counting went on from the level played, 1 to 2, and not from the stored value: -5 would
        // have given -4.
        Assert.Equal((2, "LEVEL 2"), (DataManager.Level, game.Ui.levelText.Text));
    }

    [Fact]
    public void A_saved_level_past_the_catalogue_plays_the_wrapped_board_and_the_largest_one_does_not_overflow()
    {
        using (var game = new GameTestHost(1000))
        {
            int entry = LevelManager.Instance.GetLevelData(1000).Level;
            // Past the end of the catalogue the board comes from entry 11 or later, so the first
            // ten never return, while the caption keeps the real number, 1000.
            Assert.InRange(entry, 11, LevelManager.Instance.levelDict.Count);
            Assert.Equal(("Level_" + entry, "LEVEL 1000"), (game.Board.SceneObject.Name, game.Ui.levelText!.Text));
        }

        using (var game = new GameTestHost(int.MaxValue))
        {
            Assert.Equal("LEVEL 2147483647", game.Ui.levelText!.Text);
            // Skipping the level leads to the NEXT button without playing the wrapped board.
            game.Ui.SkipLevelCallBack(true);
            game.Host.StepSeconds(0.6f);
            game.Press(game.Ui.nextLevelBtn!);
            Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.Idle, 10));

            // Adding one to int.MaxValue would wrap to a negative level, so going on must leave
            // the number where it is.
            Assert.Equal((int.MaxValue, int.MaxValue), (DataManager.Level, GameManager.Instance.CurrentLevel));
            Assert.Equal("Level_" + LevelManager.Instance.GetLevelData(int.MaxValue).Level, game.Board.SceneObject.Name);
            Assert.DoesNotContain(game.Host.Log.Entries, e => e.Level is LogLevel.Warning or LogLevel.Error);
        }
    }
}
