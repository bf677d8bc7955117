using System.Diagnostics;
using System.Text;
using Sinkball.Desktop.Tests.Support;
using Sinkball.Engine.Storage;

namespace Sinkball.Desktop.Tests;

/// <summary>
/// A data folder the game cannot write, in the real window: a full disk, a read-only folder and a
/// "prefs.db" that is a folder. Each time the game plays on, shows its one notice, and leaves
/// nothing behind; on a full disk, what it plays is what it has, not what the disk last took.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DataFolderTests
{
    private readonly DisplayFixture m_display;

    public DataFolderTests(DisplayFixture display)
    {
        m_display = display;
    }

    /// <summary>Plays level 1 to the next board and keeps a picture of the start screen.</summary>
    private static string LevelOneScript(TempFolder temp, string startShot)
    {
        var (shooter, next) = LevelOneTargets.Find(540, 960);
        string script = temp.File("play.txt");
        File.WriteAllText(script, $"""
            20 screenshot {startShot}
            30 click {shooter.X} {shooter.Y}
            320 click {next.X} {next.Y}
            430 quit
            """);
        return script;
    }

    /// <summary>Near-white pixels where the notice card sits, between the coin chip and the settings button (the sky otherwise).</summary>
    private static int NoticePixels(string shot)
    {
        var image = PngImage.Load(shot);
        int count = 0;
        for (int y = 22; y < 80; y++)
        {
            for (int x = 200; x < 440; x++)
            {
                int rgb = image.Rgb(x, y);
                if (((rgb >> 16) & 0xFF) > 235 && ((rgb >> 8) & 0xFF) > 235 && (rgb & 0xFF) > 235)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static string[] Listing(string folder) =>
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [SkippableFact]
    public void A_prefs_db_that_is_a_folder_plays_on_from_the_backup_with_the_notice_and_leaves_nothing_behind()
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        string data = temp.File("data");
        using (var store = PreferencesStore.Open(data))
        {
            store.SetInt("Coin_Amount", 70);
        }

        // The backup is taken at a clean start; then the database is a folder.
        PreferencesStore.Open(data).Dispose();
        File.Delete(Path.Combine(data, PreferencesStore.FileName));
        Directory.CreateDirectory(Path.Combine(data, PreferencesStore.FileName));
        string[] before = Listing(data);

        string shot = temp.File("start.png");
        var run = GameProcess.Run(display, "--data-dir", data, "--script", LevelOneScript(temp, shot));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        Assert.Contains("is a folder", run.Stderr, StringComparison.Ordinal);
        Assert.Single(run.Stderr.Split('\n'), line => line.StartsWith("[error]", StringComparison.Ordinal));
        Assert.True(NoticePixels(shot) > 6000, "no notice on the start screen");
        Assert.Equal(before.Append("sinkball.log").Order(StringComparer.Ordinal), Listing(data).Where(n => n != "sinkball.log").Append("sinkball.log").Order(StringComparer.Ordinal));
        Assert.DoesNotContain(Listing(data), name => name.Contains(".tmp", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_read_only_data_folder_plays_on_with_the_notice_and_the_log_on_the_console()
    {
        string display = m_display.Require();
        using var disk = SmallDisk.TryMount(4096, out string why);
        Skip.If(disk == null, why);
        using var temp = new TempFolder();
        var first = GameProcess.Run(display, "--data-dir", disk!.Path, "--frames", "20", "--screenshot", temp.File("writable.png"));
        Assert.True(first.ExitCode == 0, first.Output);
        Assert.True(NoticePixels(temp.File("writable.png")) < 1000, "a notice while the folder can be written");
        using (var store = PreferencesStore.Open(disk.Path))
        {
            store.SetInt("Level", 2);
        }

        disk.MakeReadOnly();
        string[] before = Listing(disk.Path);
        string shot = temp.File("start.png");
        var run = GameProcess.Run(display, "--data-dir", disk.Path, "--verbose", "--script", LevelOneScript(temp, shot));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        Assert.Contains("cannot write the log file", run.Stderr, StringComparison.Ordinal);
        Assert.Contains("Preferences cannot be saved", run.Stderr, StringComparison.Ordinal);
        Assert.Contains("starting from", run.Stderr, StringComparison.Ordinal);
        Assert.Contains("closed after 430 frames", run.Stdout, StringComparison.Ordinal);
        Assert.True(NoticePixels(shot) > 6000, "no notice on the start screen");
        Assert.Equal(before, Listing(disk.Path));
    }

    [SkippableFact]
    public void On_a_disk_that_fills_up_in_play_the_game_plays_on_and_the_disk_keeps_what_it_reported_saved()
    {
        string display = m_display.Require();
        using var disk = SmallDisk.TryMount(2048, out string why);
        Skip.If(disk == null, why);
        var first = GameProcess.Run(display, "--data-dir", disk!.Path, "--frames", "3");
        Assert.True(first.ExitCode == 0, first.Output);

        // The game plays itself through three wins; the disk fills up while the first level is on.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { GameProcess.GameAssembly, "--data-dir", disk.Path })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment["SINKBALL_AUTOPLAY"] = "fast";
        start.Environment["SINKBALL_AUTOPLAY_LEVELS"] = "3";
        using var game = Process.Start(start)!;
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = new StringBuilder();
        int reportedLevel = 1;
        string? line;
        while ((line = game.StandardOutput.ReadLine()) != null)
        {
            stdout.AppendLine(line);
            if (line.StartsWith("autoplay board level=1 ", StringComparison.Ordinal))
            {
                disk.Fill();
            }
            else if (line.StartsWith("autoplay saved level=", StringComparison.Ordinal))
            {
                reportedLevel = int.Parse(line.Split(' ')[2]["level=".Length..], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        Assert.True(game.WaitForExit(120_000), "the game did not finish its three levels");
        string output = stdout.ToString();
        string errors = stderr.Result;
        disk.Free();

        // It played on through every win, and said that saving failed.
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{output}{errors}");
        Assert.Contains("autoplay board level=4 ", output, StringComparison.Ordinal);
        Assert.Contains("Could not save preferences", errors, StringComparison.Ordinal);

        // A full disk still takes a commit that fits in space SQLite holds already (its log is
        // reused in place), so some may have got through: the disk has exactly the last one
        // reported, and a win is never half saved.
        using var store = PreferencesStore.Open(disk.Path);
        int level = store.GetInt("Level", 1);
        Assert.Equal(reportedLevel, level);
        Assert.Equal(10 * level, store.GetInt("Coin_Amount", 10));
        Assert.True(level < 4 || !errors.Contains("could not be saved before closing", StringComparison.Ordinal), errors);
        Assert.DoesNotContain(Listing(disk.Path), name => name.Contains(".tmp", StringComparison.Ordinal) || name.Contains(".corrupt", StringComparison.Ordinal));
    }
}
