/*
 * Starts the whole game over a temporary assets folder and checks what a faulty level sheet or
 * board file does to it. Start writes the sheet, twelve boards and the service settings, then
 * builds the scene and steps it; each test reads the error screen, the log and the managers
 * afterwards. Sheet faults must show at once, while a board with broken content shows only when
 * play reaches it. A last test covers the wrapping of long messages on its own.
 */
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Logging;
using Sinkball.Game.Core;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Tests.Core;

/// <summary>The level sheet and board files checked when the game starts, and the screen a bad one gives.</summary>
public sealed class CatalogueAtStartTests : IDisposable
{
    /// <summary>
    /// One shooter with two balls for two holes: the smallest part of a valid catalogue, used for
    /// each level unless a test supplies its own.
    /// </summary>
    private const string Board = """{ "cells": [ "O", "O", "#", "A" ], "shooters": { "A": { "balls": 2, "path": [[0, -1]] } } }""";

    /// <summary>
    /// The test framework makes a new instance for each test case, so each gets its own folder and
    /// Dispose removes just that one.
    /// </summary>
    private readonly string m_assets = Path.Combine(Path.GetTempPath(), "sinkball-catalogue-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The wrapping test never calls Start, so there may be no folder to delete.
        if (Directory.Exists(m_assets))
        {
            Directory.Delete(m_assets, recursive: true);
        }
    }

    private static string Rows(params int[] levels) => "LEVEL\n" + string.Join("\n", levels) + "\n";

    /// <summary>
    /// Both ends are included: Range(2, 12) gives 11 levels.
    /// </summary>
    private static int[] Range(int from, int to) => Enumerable.Range(from, to - from + 1).ToArray();

    public static TheoryData<string, string, string> BadSheets => new()
    {
        { "a repeated row", Rows([.. Range(1, 11), 5]), "assets/Sheets/LevelDesign.csv:13: level 5 is listed twice (first at line 6)" },
        { "no level 1", Rows(Range(2, 12)), "assets/Sheets/LevelDesign.csv:2: no row for level 1" },
        { "fewer than 11 rows", Rows(Range(1, 5)), "assets/Sheets/LevelDesign.csv:6: the sheet has 5 rows; the catalogue needs at least 11" },
        { "an empty sheet", "", "assets/Sheets/LevelDesign.csv:1: the sheet is empty" },
        { "a row that is no number", "LEVEL\n1\n2\nthree\n" + string.Join("\n", Range(4, 12)), "assets/Sheets/LevelDesign.csv:4:" },
        { "a row without its board", Rows(Range(1, 13)), "assets/Sheets/LevelDesign.csv:14: level 13 has no board: there is no assets/Levels/Level_13.json" },
    };

    private HeadlessHost Start(string sheet, Func<int, string>? board = null)
    {
        Directory.CreateDirectory(Path.Combine(m_assets, "Sheets"));
        Directory.CreateDirectory(Path.Combine(m_assets, "Levels"));
        File.WriteAllText(Path.Combine(m_assets, "Sheets", "LevelDesign.csv"), sheet);
        // Boards are written for 1 to 12 whatever the sheet says, which is why a row for level 13
        // has none.
        for (int level = 1; level <= 12; level++)
        {
            File.WriteAllText(Path.Combine(m_assets, "Levels", $"Level_{level}.json"), board?.Invoke(level) ?? Board);
        }

        // The services' settings as shipped, so that the levels are the only thing wrong.
        Directory.CreateDirectory(Path.Combine(m_assets, "Services"));
        foreach (var settings in new[] { "CorvaneSettings.json", "Services/AdMediation.json", "Services/SocialNetwork.json" })
        {
            File.Copy(Path.Combine(GameTestHost.AssetsRoot, settings), Path.Combine(m_assets, settings));
        }

        var host = new HeadlessHost(new HeadlessOptions { InMemoryStore = true, AssetsRoot = m_assets });
        GameScene.Build(host.Scene);
        host.Step(2);
        return host;
    }

    private static DataErrorScreen ErrorScreen(HeadlessHost host) =>
        host.Scene.FindObject("Error Canvas")!.GetComponent<DataErrorScreen>()!;

    [Theory]
    [MemberData(nameof(BadSheets))]
    public void A_bad_level_sheet_stops_the_game_on_a_screen_that_names_the_file_line_and_reason(string what, string sheet, string fault)
    {
        using var host = Start(sheet);
        var screen = ErrorScreen(host);

        Assert.True(screen.IsShown, what);
        // The screen breaks long faults and indents the rest, so the breaks are joined again
        // before comparing. The log message below needs no such step.
        Assert.Contains(fault, screen.ShownText.Replace("\n   ", " ", StringComparison.Ordinal), StringComparison.Ordinal);
        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(fault, error.Message, StringComparison.Ordinal);
        Assert.Null(LevelManager.Instance.GetCurrentLevelModel());

        // The screen takes the taps: nothing starts beneath it.
        host.Click(270, 600);
        host.Step(5);
        Assert.Equal(GameStatus.Idle, GameManager.Instance.GetStatus());
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_good_sheet_shows_no_error_screen()
    {
        using var host = Start(Rows(Range(1, 12)));
        Assert.False(ErrorScreen(host).IsShown);
        Assert.NotNull(LevelManager.Instance.GetCurrentLevelModel());
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_broken_board_file_met_in_play_shows_its_file_and_line_on_the_error_screen()
    {
        using var host = Start(Rows(Range(1, 12)), level => level == 2 ? "{\n  \"cells\": [\n    \"A o O\"\n  ]\n}\n" : Board);
        // The game starts although board 2 is already broken.
        Assert.False(ErrorScreen(host).IsShown);

        // Level 1 is won; the next board is the broken one.
        var game = GameManager.Instance;
        game.StartGame();
        game.LevelPassed();
        game.NextLevel();
        host.Step();

        Assert.True(ErrorScreen(host).IsShown);
        Assert.Contains("assets/Levels/Level_2.json:3:", ErrorScreen(host).ShownText, StringComparison.Ordinal);
        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Level 2 cannot be built", error.Message, StringComparison.Ordinal);
        Assert.Null(LevelManager.Instance.GetCurrentLevelModel());
        // The saved level stays at the broken one; the failure does not move the player back.
        Assert.Equal(2, DataManager.Level);
    }

    [Fact]
    public void Long_faults_are_wrapped_at_spaces_and_a_long_name_is_cut_where_it_must_be()
    {
        // The first piece is 44 characters long; adding " listed" would make 51, over the limit of
        // 46.
        Assert.Equal(["assets/Sheets/LevelDesign.csv:13: level 5 is", "listed twice (first at line 6)"], DataErrorScreen.Wrap("assets/Sheets/LevelDesign.csv:13: level 5 is listed twice (first at line 6)", 46));
        Assert.Equal(["one two", "three"], DataErrorScreen.Wrap("  one two three ", 8));
        // With no space to break at, the text is cut at exactly the width.
        Assert.Equal(["abcdef", "ghij"], DataErrorScreen.Wrap("abcdefghij", 6));
    }
}
