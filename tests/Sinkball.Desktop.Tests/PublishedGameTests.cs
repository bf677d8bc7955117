/*
 * Runs the natively published game and the `dotnet`-built one as separate processes and compares
 * what they leave behind. One test inspects the publish output and folder; the other two give both
 * builds the same input and compare exit codes, output streams, saved values and screenshots. The
 * published build is a class fixture shared by the tests, so they only read and run it, and each
 * run of the game writes under a temporary folder. Each test calls Require on that fixture before
 * using anything from it.
 */
using Sinkball.Desktop.Tests.Support;
using Sinkball.Engine.Storage;

namespace Sinkball.Desktop.Tests;

/// <summary>
/// The Native AOT build a player gets from `dotnet publish`: published once for these tests, it
/// must come out clean, play as the `dotnet` build plays, and refuse bad input in the same words.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class PublishedGameTests : IClassFixture<PublishedGame>
{
    private readonly DisplayFixture m_display;
    private readonly PublishedGame m_published;

    public PublishedGameTests(DisplayFixture display, PublishedGame published)
    {
        m_display = display;
        m_published = published;
    }

    [SkippableFact]
    public void The_publish_is_a_warning_free_native_executable_with_every_asset_beside_it()
    {
        m_published.Require();

        // Warnings are errors in every build; this also catches one that a tool prints without failing.
        var warnings = m_published.Output.Split('\n').Where(l => l.Contains("warning", StringComparison.OrdinalIgnoreCase)).ToList();
        // The match is on the bare word in any letter case, so even a summary line such as "0
        // Warning(s)" would fail this.
        Assert.True(warnings.Count == 0, "the publish warned:\n" + string.Join('\n', warnings));

        byte[] head = new byte[4];
        using (var file = File.OpenRead(m_published.Executable))
        {
            // ReadExactly throws when the file has fewer than four bytes, so a truncated
            // executable fails here.
            file.ReadExactly(head);
        }

        // These four bytes open an ELF file. The launcher of an ordinary .NET build on Linux is
        // ELF too, so it is the absence of Sinkball.dll that tells a native build apart.
        Assert.Equal(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F' }, head);
        Assert.False(File.Exists(Path.Combine(m_published.Folder, "Sinkball.dll")), "a native build carries no IL of the game");
        Assert.True(File.Exists(Path.Combine(m_published.Folder, "libraylib.so")), "raylib is beside the executable");
        Assert.True(File.Exists(Path.Combine(m_published.Folder, "libe_sqlite3.so")), "SQLite is beside the executable");

        string built = Path.Combine(AppContext.BaseDirectory, "assets");
        string published = Path.Combine(m_published.Folder, "assets");
        // Only the relative names are compared, not the contents: a missing asset fails, and so
        // does an extra one.
        Assert.Equal(RelativeFiles(built), RelativeFiles(published));
    }

    [SkippableFact]
    public void The_published_game_plays_level_1_saves_it_and_draws_the_frames_the_built_game_draws()
    {
        m_published.Require();
        string display = m_display.Require();
        using var temp = new TempFolder();
        var (shooter, next) = LevelOneTargets.Find(540, 960);
        // Both scripts come from one template and differ only in their screenshot names. The
        // leading numbers are frames: the start is shot at 5, before the click at 10, and the win
        // at 300, before the click at 310 moves on.
        string Script(string name) => $"""
            5 screenshot {temp.File(name + "-start.png")}
            10 click {shooter.X} {shooter.Y}
            300 screenshot {temp.File(name + "-won.png")}
            310 click {next.X} {next.Y}
            330 quit
            """;
        File.WriteAllText(temp.File("built.txt"), Script("built"));
        File.WriteAllText(temp.File("published.txt"), Script("published"));

        // Each build gets its own data folder, so neither starts from progress the other saved.
        var built = GameProcess.Run(display, "--data-dir", temp.File("built"), "--script", temp.File("built.txt"));
        var published = GameProcess.RunPublished(m_published, display, "--data-dir", temp.File("published"), "--script", temp.File("published.txt"));

        Assert.True(built.ExitCode == 0, $"exit {built.ExitCode}\n{built.Output}");
        Assert.True(published.ExitCode == 0, $"exit {published.ExitCode}\n{published.Output}");
        Assert.Equal(built.Stderr, published.Stderr);
        using (var saved = PreferencesStore.Open(temp.File("published")))
        {
            // The fallbacks (1 here, -1 below) differ from the expected values, so a value that
            // was not saved fails.
            Assert.Equal(2, saved.GetInt(Game.Core.Constants.PrefsLevel, 1));
            Assert.Equal(20, saved.GetInt(Game.Core.Constants.COIN_AMOUNT, -1));
        }

        Assert.Contains("closed after 330 frames", File.ReadAllText(temp.File("published/sinkball.log")), StringComparison.Ordinal);
        // The same frames, but for a few edge pixels: the native code is compiled for any x64 and
        // the JIT for this processor, so the last bit of some float sums differs.
        foreach (string shot in new[] { "start", "won" })
        {
            var fromBuilt = PngImage.Load(temp.File($"built-{shot}.png"));
            var fromPublished = PngImage.Load(temp.File($"published-{shot}.png"));
            // Two equally blank pictures would pass the comparison below, so this has to be
            // checked as well.
            Assert.True(fromPublished.CountDistinctColours() > 50, $"the published game's {shot} screen is blank");
            int different = fromBuilt.CountDifferentPixels(fromPublished);
            // The limit is 518400 / 2000 in whole numbers: 259 pixels may differ, 260 fail.
            Assert.True(different <= 540 * 960 / 2000, $"{different} pixels of the {shot} screen differ between the builds");
        }
    }

    [SkippableTheory]
    [InlineData("option")]
    [InlineData("script")]
    [InlineData("display")]
    public void The_published_game_refuses_bad_input_with_the_exit_code_and_words_of_the_built_game(string bad)
    {
        m_published.Require();
        using var temp = new TempFolder();
        string script = temp.File("play.txt");
        File.WriteAllText(script, "10 click 100 200\n20 key Foo\n30 quit\n");
        // "option" and "script" are refused for what they say; "display" passes valid arguments
        // and can fail only for want of a display.
        string[] args = bad switch
        {
            "option" => new[] { "--frames", "12", "--bogus" },
            "script" => new[] { "--data-dir", temp.File("data"), "--script", script },
            _ => new[] { "--data-dir", temp.File("data") },
        };

        // None of these gets as far as a window, so no display is needed (and none is given).
        var built = GameProcess.Run(display: null, args);
        var published = GameProcess.RunPublished(m_published, display: null, args);

        // The built game is held to a fixed code first, so two builds that are wrong in the same
        // way do not pass.
        Assert.Equal(bad == "display" ? 1 : 2, built.ExitCode);
        Assert.Equal((built.ExitCode, built.Stdout, built.Stderr), (published.ExitCode, published.Stdout, published.Stderr));
        Assert.NotEqual(string.Empty, published.Stderr);
        Assert.False(Directory.Exists(temp.File("data")), "nothing is set up for a run that cannot start");
    }

    /// <summary>
    /// Paths are made relative so the two roots drop out, and sorted because GetFiles promises no
    /// order.
    /// </summary>
    private static List<string> RelativeFiles(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f))
            .Order(StringComparer.Ordinal)
            .ToList();
}
