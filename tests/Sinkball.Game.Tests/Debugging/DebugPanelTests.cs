/*
 * Drives the developer panel with simulated clicks and typing on a headless host, then checks what
 * reached the store, the board, the log and the panel's own status line. Each test builds a
 * DebugGame, opens the panel with PressSettings, acts through TypeInto and Press, and reads the
 * outcome from static members such as DataManager and DebugManager, so it must do so while its own
 * game is alive. The tests that clear the data use a real folder on disk. There the game is
 * disposed before the folder is deleted, because its scope ends inside the try block.
 */
using Sinkball.Engine.Input;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Storage;
using Sinkball.Game.Core;
using Sinkball.Game.Debugging;
using Sinkball.Game.Economy;
using Sinkball.Game.Shop;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Tests.Debugging;

/// <summary>
/// A fresh store reads as level 1 with 10 coins, so the balances expected below are those 10 plus
/// whatever a test adds.
/// </summary>
public sealed class DebugPanelTests
{
    /// <summary>
    /// One press must lead to just one of two screens, so both are checked in both modes. The
    /// closing part runs only where the panel opened, and shows that closing it does not fall
    /// through to the settings.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_settings_button_opens_the_developer_panel_in_developer_mode_and_the_settings_otherwise(bool developer)
    {
        using var dev = new DebugGame(developer: developer);
        var settings = dev.Game.Ui.settingsUI!;
        Assert.False(dev.Debug.IsPanelShowing);

        dev.PressSettings();
        Assert.Equal(developer, dev.Debug.IsPanelShowing);
        Assert.Equal(!developer, settings.ActiveSelf);
        if (developer)
        {
            // The field is filled with the current level on opening, here the 1 that DebugGame
            // starts from by default.
            Assert.Equal("1", dev.Debug.m_levelInput!.Text);
            dev.Press("CloseButton");
            Assert.False(dev.Debug.IsPanelShowing);
            Assert.False(settings.ActiveSelf);
        }
    }

    /// <summary>
    /// Numbers too low are raised, not refused: 0 and -3 are whole numbers and both end as level 1,
    /// and stepping down from 1 stays there.
    /// </summary>
    [Theory]
    // saved level, button, typed (null: nothing typed), saved and built afterwards
    [InlineData(5, "ChangeLevelButton", "0", 1)]
    [InlineData(5, "ChangeLevelButton", "-3", 1)]
    [InlineData(5, "ChangeLevelButton", "12", 12)]
    [InlineData(1, "LevelDownButton", null, 1)]
    [InlineData(4, "LevelDownButton", null, 3)]
    [InlineData(7, "LevelUpButton", null, 8)]
    [InlineData(45, "LevelUpButton", null, 46)]
    [InlineData(int.MaxValue, "LevelUpButton", null, int.MaxValue)] // the last number stays, rather than turning negative
    public void The_level_buttons_save_the_level_and_build_its_board_behind_the_open_panel(int level, string button, string? typed, int expected)
    {
        using var dev = new DebugGame(level);
        // Firing a shooter first puts the game into Playing. The Idle status and unfired shooters
        // checked below can then only come from a newly built board, even in the rows where the
        // level number stays the same.
        dev.Game.Tap(dev.Game.Board.Shooters[0]);
        Assert.Equal(GameStatus.Playing, dev.Game.Game.GetStatus());
        dev.PressSettings();
        // The up and down buttons go from the current level, so their rows leave the field alone.
        if (typed != null)
        {
            dev.TypeInto(dev.Debug.m_levelInput!, typed);
        }

        dev.Press(button);

        // An absent key also reads as level 1, so in the rows that expect 1 the value alone would
        // not prove that anything was saved.
        Assert.True(PlayerPrefs.HasKey(Constants.PrefsLevel));
        Assert.Equal(expected, DataManager.Level);
        Assert.Equal(expected, GameManager.Instance.CurrentLevel);
        // The name is looked up through GetLevelData and not built from the expected number, since
        // the data served for a number as high as int.MaxValue may carry another level.
        Assert.Equal("Level_" + LevelManager.Instance.GetLevelData(expected).Level, dev.Game.Board.SceneObject.Name);
        Assert.All(dev.Game.Board.Shooters, s => Assert.False(s.IsShooted));
        Assert.Equal(GameStatus.Idle, dev.Game.Game.GetStatus());
        Assert.True(dev.Game.Ui.mainUI!.ActiveSelf);
        Assert.True(dev.Debug.IsPanelShowing);
        // The field is rewritten to the level that came out: after typing -3 it reads 1.
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), dev.Debug.m_levelInput!.Text);
    }

    [Fact]
    public void Enter_in_a_field_presses_its_button_and_an_empty_field_changes_nothing()
    {
        using var dev = new DebugGame(3);
        dev.PressSettings();
        // Held to compare by reference: a rebuilt board of the same level would have the same
        // number and name, but would be another object.
        var board = dev.Game.Board;
        dev.TypeInto(dev.Debug.m_levelInput!, string.Empty);
        dev.Game.Host.PressKey(Key.Enter);
        dev.TypeInto(dev.Debug.m_addCoinInput!, string.Empty);
        dev.Game.Host.PressKey(Key.Enter);
        Assert.Same(board, dev.Game.Board);
        Assert.Equal((3, 10), (DataManager.Level, DataManager.CoinAmount));
        Assert.Equal(DebugManager.EMPTY_TEXT, dev.Status);
        // The coin handler logs the raw text even when it is empty and grants nothing, so the line
        // ends right after the colon.
        Assert.Contains(dev.Game.Host.Log.Entries, e => e.Message == "OnAddCoin : ");

        dev.TypeInto(dev.Debug.m_levelInput!, "9");
        dev.Game.Host.PressKey(Key.Enter);
        Assert.Equal(9, DataManager.Level);
        Assert.Equal("Level_9", dev.Game.Board.SceneObject.Name);
    }

    /// <summary>
    /// From 10 coins, 50 makes 60 and -5 makes 5: a negative amount is accepted and lowers the
    /// granted total along with the balance. The bought total stays 0, as these coins do not count
    /// as purchased.
    /// </summary>
    [Theory]
    [InlineData("50", 60, 60)]
    [InlineData("-5", 5, 5)]
    [InlineData("2147483647", int.MaxValue, int.MaxValue)] // 10 more than the top stays at the top
    public void Add_coins_logs_the_text_and_grants_the_amount_with_one_coin_event(string typed, int balance, int granted)
    {
        using var dev = new DebugGame();
        var events = new List<int>();
        // Subscribed once the game is built, so events sent during the build are not counted. The
        // event carries the new balance, not the amount added: typing 50 must give a single 60.
        GameEvents.CoinValueChanged += events.Add;
        dev.PressSettings();
        dev.TypeInto(dev.Debug.m_addCoinInput!, typed);
        dev.Press("AddCoinButton");

        Assert.Contains(dev.Game.Host.Log.Entries, e => e.Level == LogLevel.Info && e.Message == "OnAddCoin : " + typed);
        Assert.Equal((balance, granted, 0), (DataManager.CoinAmount, DataManager.GivingCoin, DataManager.BuyCoin));
        Assert.Equal(new[] { balance }, events);
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), dev.Game.Ui.coinText!.Text);
    }

    /// <summary>
    /// Two kinds of refusal are told apart. 2147483648 is one above int.MaxValue and -2147483649
    /// one below int.MinValue, so they are well formed but out of range, while the others do not
    /// read as a whole number. The text is not trimmed: " 5" is refused, and its message has two
    /// spaces, one from the message and one from the text.
    /// </summary>
    [Theory]
    // field, text (typed, or set as it stands when not typeable), what the panel says
    [InlineData("level", "-", "Not a whole number: -")]
    [InlineData("level", "2147483648", "Out of range: 2147483648")]
    [InlineData("level", "12a", "Not a whole number: 12a")]
    [InlineData("level", "1.5", "Not a whole number: 1.5")]
    [InlineData("coins", "99999999999", "Out of range: 99999999999")]
    [InlineData("coins", "-2147483649", "Out of range: -2147483649")]
    [InlineData("coins", " 5", "Not a whole number:  5")]
    public void Text_that_is_not_a_whole_number_of_32_bits_changes_nothing_and_the_field_shows_it_was_refused(string which, string text, string status)
    {
        using var dev = new DebugGame(4);
        dev.PressSettings();
        var board = dev.Game.Board;
        var field = which == "level" ? dev.Debug.m_levelInput! : dev.Debug.m_addCoinInput!;
        dev.TypeInto(field, text);
        if (field.Text != text)
        {
            // The field lets no such character be typed; code (or a paste) can still put it there.
            field.Text = text;
        }

        dev.Press(which == "level" ? "ChangeLevelButton" : "AddCoinButton");

        Assert.Same(board, dev.Game.Board);
        Assert.Equal((4, 10, 10), (DataManager.Level, DataManager.CoinAmount, DataManager.GivingCoin));
        Assert.True(field.IsRefused);
        Assert.True(field.IsShaking);
        Assert.Equal(status, dev.Status);
        Assert.Contains(dev.Game.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"'{text}' is refused", StringComparison.Ordinal));

        // The mark does not wear off with time: it is still there a second later, and gone once
        // the player has clicked back in and deleted a character.
        dev.Game.Host.StepSeconds(1f);
        Assert.True(field.IsRefused);
        dev.ClickOn(field);
        dev.Game.Host.PressKey(Key.Backspace);
        Assert.False(field.IsRefused);
    }

    [Fact]
    public void Unlock_all_skins_unlocks_every_skin_of_the_catalogue_and_keeps_the_skin_in_use()
    {
        using var dev = new DebugGame();
        var skins = SkinManager.Instance;
        // Guards the checks below, since Assert.All passes on an empty list and would prove
        // nothing if the catalogue had not loaded.
        Assert.True(skins.GetSkinList().Count > 3);
        dev.PressSettings();
        dev.Press("UnlockSkinButton");

        Assert.All(skins.GetSkinList(), s => Assert.True(SkinDataManager.IsUnlockSkin(s.name), s.name));
        // The default skin counts as unlocked without a stored flag, so it is the one name that
        // may lack the 1.
        Assert.All(skins.GetSkinList(), s => Assert.True(PlayerPrefs.GetInt(SkinConstants.KEY_SKIN_UNLOCK + s.name) == 1 || s.name == SkinConstants.DEFAULT_SKIN_NAME, s.name));
        // These counts come from the lists the manager holds in memory, so they show that the
        // lists moved along with the stored flags.
        foreach (var type in SkinManager.skinTypes)
        {
            Assert.Equal(0, skins.GetSkinCount(type, UnlockStatus.NotUnlock));
            Assert.Equal(skins.GetSkinListByType(type)!.Count, skins.GetSkinCount(type, UnlockStatus.Unlocked));
        }

        Assert.Equal(SkinConstants.DEFAULT_SKIN_NAME, SkinDataManager.UseSkinName);
    }

    [Fact]
    public void Clear_data_empties_the_store_while_the_run_keeps_what_it_holds_until_the_next_start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sinkball-debug-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game is disposed at the end of this block, before a second one opens the
            // same folder, so the second starts from what is on disk.
            using (var dev = new DebugGame(6, dataFolder: folder))
            {
                dev.PressSettings();
                dev.Press("UnlockSkinButton");
                dev.TypeInto(dev.Debug.m_addCoinInput!, "500");
                dev.Press("AddCoinButton");
                // Puts a skin other than the default in use, as otherwise the check that clearing
                // resets it would hold without any clearing.
                SkinManager.Instance.ChangeSkin("Cherry");
                dev.Press("ClearDataButton");

                // The store reads as a fresh install at once...
                Assert.Equal((1, 10, 10, 0), (DataManager.Level, DataManager.CoinAmount, DataManager.GivingCoin, DataManager.BuyCoin));
                Assert.Equal(SkinConstants.DEFAULT_SKIN_NAME, SkinDataManager.UseSkinName);
                Assert.False(PlayerPrefs.HasKey(Constants.PrefsLevel));

                // ...while the level in play, the wallet and the shop's name lists keep their values.
                Assert.Equal(6, GameManager.Instance.CurrentLevel);
                // The 10 coins of the start plus the 500 added: the label still shows 510 while
                // the store already reads 10.
                Assert.Equal("510", dev.Game.Ui.coinText!.Text);
                Assert.Equal(0, SkinManager.Instance.GetSkinCount(SkinType.Common, UnlockStatus.NotUnlock));

                dev.Press("CloseButton");
                dev.Game.Press(GameTestHost.ButtonIn(dev.Game.Ui.mainUI, "SkinButton"));
                var shop = dev.Game.Host.Scene.FindFirst<SkinPanel>()!;
                // The items follow the stored flags and not the manager's lists. With the flags
                // gone, each skin but the default shows the locked background, although the count
                // above still finds no locked Common skin.
                foreach (var type in SkinManager.skinTypes)
                {
                    foreach (var item in shop.ItemsOf(type))
                    {
                        bool classic = item.GetSkinName() == SkinConstants.DEFAULT_SKIN_NAME;
                        Assert.True(classic ? item.m_bg!.Picture == SkinItem.SELECTED_BG : item.m_bg!.Picture == SkinItem.LOCKED_BG, item.GetSkinName() + " shows " + item.m_bg!.Picture);
                    }
                }

                // The page's random unlock still goes by the old lists: nothing is left to draw.
                Assert.True(shop.allUnlockedNote!.ActiveSelf);

                // The next gain starts from the balance in memory and writes it back.
                CoinManager.Instance.AddCoin(1, false, true);
                // 510 in memory plus 1. A gain that started from the cleared store would give 11.
                Assert.Equal(511, DataManager.CoinAmount);
                // The gain just wrote coins back, so the store is cleared once more to let the
                // next game start from an empty one.
                dev.Debug.ClearLocalData();
            }

            using var again = new DebugGame(dataFolder: folder);
            Assert.Equal((1, 10, 10, 0), (DataManager.Level, DataManager.CoinAmount, DataManager.GivingCoin, DataManager.BuyCoin));
            Assert.Equal("Level_1", again.Game.Board.SceneObject.Name);
            // On a fresh start the default is the only unlocked skin. UnlockStatus.All counts the
            // whole catalogue whatever type is passed, so that total less one must equal the
            // locked skins summed over the pages.
            Assert.Equal(SkinManager.Instance.GetSkinCount(SkinType.Common, UnlockStatus.All) - 1, SkinManager.skinTypes.Sum(t => SkinManager.Instance.GetSkinCount(t, UnlockStatus.NotUnlock)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Clear_data_the_store_could_not_make_is_said_in_red_and_keeps_everything()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sinkball-debug-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var dev = new DebugGame(6, dataFolder: folder);
            dev.PressSettings();
            // Makes 15 coins, so that both values kept below differ from the fresh 1 and 10 and a
            // clear that went halfway would show.
            dev.TypeInto(dev.Debug.m_addCoinInput!, "5");
            dev.Press("AddCoinButton");

            // Another program's rule on the file refuses every delete, as a store that cannot be written does.
            using var other = new Microsoft.Data.Sqlite.SqliteConnection("Pooling=False;Data Source=" + Path.Combine(folder, PreferencesStore.FileName));
            // Pooling is off so that disposing this connection really closes the file. A pooled
            // one could keep it open and get in the way of deleting the folder.
            other.Open();
            // A trigger is part of the database file, so it also binds the game's own connection.
            // It fires for each row deleted, so it needs saved data to act on, and ABORT undoes
            // the statement while reads go on working.
            Execute(other, "CREATE TRIGGER refuse BEFORE DELETE ON prefs BEGIN SELECT RAISE(ABORT, 'refused'); END");
            dev.Press("ClearDataButton");

            Assert.Equal("Could not clear the saved data (see the log)", dev.Status);
            Assert.Equal(ShopLook.Warning, dev.Debug.m_statusText!.Color);
            Assert.Equal((6, 15), (DataManager.Level, DataManager.CoinAmount));
            Assert.Contains(dev.Game.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("delete all", StringComparison.Ordinal));

            // With the trigger gone the same button succeeds, so a failed clear leaves both the
            // panel and the store usable.
            Execute(other, "DROP TRIGGER refuse");
            dev.Press("ClearDataButton");
            Assert.Equal(DebugManager.CLEARED_TEXT, dev.Status);
            Assert.Equal(1, DataManager.Level);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        static void Execute(Microsoft.Data.Sqlite.SqliteConnection connection, string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    [Fact]
    public void While_the_panel_is_open_the_board_and_the_shortcuts_wait_and_Esc_leaves_a_field_then_the_panel()
    {
        using var dev = new DebugGame(4);
        dev.PressSettings();
        var board = dev.Game.Board;

        // A tap on the veil over a shooter neither starts the game nor fires.
        dev.Game.Tap(board.Shooters[0]);
        Assert.Equal(GameStatus.Idle, dev.Game.Game.GetStatus());
        Assert.False(board.Shooters[0].IsShooted);

        dev.ClickOn(dev.Debug.m_levelInput!);
        dev.Game.Host.Type("2");
        // Pressed while the field has the focus: the board must stay the same object and the field
        // must keep the focus through all five keys.
        foreach (var key in new[] { Key.R, Key.H, Key.Space, Key.Left, Key.Right })
        {
            dev.Game.Host.PressKey(key);
        }

        Assert.Same(board, dev.Game.Board);
        Assert.True(dev.Debug.m_levelInput!.IsFocused);
        // Escape works in two stages, first dropping the focus and then closing the panel. The R
        // pressed between them shows that the open panel alone holds the shortcuts back, without a
        // focused field.
        dev.Game.Host.PressKey(Key.Escape);
        Assert.False(dev.Debug.m_levelInput.IsFocused);
        Assert.True(dev.Debug.IsPanelShowing);
        dev.Game.Host.PressKey(Key.R);
        Assert.Same(board, dev.Game.Board);
        dev.Game.Host.PressKey(Key.Escape);
        Assert.False(dev.Debug.IsPanelShowing);
        // The typed 2 was never submitted, and leaving the field with Escape does not submit it.
        Assert.Equal(4, DataManager.Level);
    }
}
