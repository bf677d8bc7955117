/*
 * Checks how the command line is parsed, how the data folder and its log are prepared, and what
 * the real executable prints and exits with. The first tests call CommandLine and DataFolder in
 * process; the later ones start the built game through GameProcess with no display, or one that
 * does not answer. The exit codes tell the outcomes apart: 2 for a bad command line or script, 1
 * for a missing display, 0 for help. Tests that write files do so in a TempFolder of their own.
 */
using Sinkball.Desktop.Tests.Support;

namespace Sinkball.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row holds the start of the expected message, then the arguments. After --frames,
    /// "--dev" counts as the next option, so the value is missing, while "-5" is taken as the value
    /// and refused for its range.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("unknown option '-x'", "-x")]
    [InlineData("unexpected argument 'extra'", "--dev", "extra")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--dev")]
    [InlineData("--frames: '0' is not a whole number from 1", "--frames", "0")]
    [InlineData("--frames: '-5' is not a whole number from 1", "--frames", "-5")]
    [InlineData("--frames: 'ten' is not a whole number from 1", "--frames=ten")]
    [InlineData("--window: '540' is not WIDTHxHEIGHT", "--window", "540")]
    [InlineData("--window: '540x' is not WIDTHxHEIGHT", "--window", "540x")]
    [InlineData("--window: 10x960 is out of range", "--window", "10x960")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("--dev takes no value", "--dev=yes")]
    [InlineData("--frames is given twice", "--frames", "3", "--frames", "4")]
    [InlineData("--screenshot saves the last frame, so it needs --frames N or a script that quits", "--screenshot", "a.png")]
    public void A_bad_command_line_names_what_is_wrong(string message, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        // Comparing only the start lets a message go on with further detail.
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // --data-dir and --frames take the next word, --window and --screenshot the text after the
        // equals sign. The screenshot is accepted because --frames gives the run a last frame.
        var options = CommandLine.Parse(new[] { "--data-dir", "saves", "--window=480x800", "--frames", "12", "--screenshot=end.png", "--dev", "--verbose" });

        Assert.Equal("saves", options.DataDir);
        Assert.Equal((480, 800), (options.Width, options.Height));
        Assert.Equal(12, options.Frames);
        Assert.Equal("end.png", options.Screenshot);
        Assert.True(options.Developer);
        Assert.True(options.Verbose);
        // No argument asks for fixed steps by name; they follow from the others, and an empty
        // command line leaves them off.
        Assert.True(options.FixedSteps);
    }

    [Fact]
    public void Without_options_the_game_runs_in_real_time_in_a_portrait_window()
    {
        var options = CommandLine.Parse(Array.Empty<string>());

        Assert.Equal((540, 960), (options.Width, options.Height));
        Assert.Null(options.DataDir);
        Assert.False(options.FixedSteps);
        Assert.False(options.Developer);
        Assert.False(options.Verbose);
    }

    [Fact]
    public void The_default_data_folder_is_the_per_user_one()
    {
        string expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Sinkball");
        Assert.Equal(expected, DataFolder.Default);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused()
    {
        using var temp = new TempFolder();
        string file = temp.File("taken");
        File.WriteAllText(file, "not a folder");

        // A file already holds the path, so no folder can be made there; the message must name
        // that path so the user can find it.
        var e = Assert.Throws<CommandLineException>(() => DataFolder.Prepare(file, out _));
        Assert.Contains(file, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_oversized_log_is_moved_aside_at_start()
    {
        using var temp = new TempFolder();
        string log = temp.File(DataFolder.LogFileName);
        // One byte over the limit is the smallest size that counts as oversized. Only the length
        // matters, so the content is left as zeros.
        File.WriteAllBytes(log, new byte[DataFolder.MaxLogBytes + 1]);

        // The returned path is where the new log will go, but nothing is created there yet: the
        // old file was moved, not copied, and keeps its full length.
        Assert.Equal(log, DataFolder.PrepareLogFile(temp.Path));
        Assert.False(File.Exists(log));
        Assert.Equal(DataFolder.MaxLogBytes + 1, new FileInfo(temp.File(DataFolder.OldLogFileName)).Length);
    }

    // The executable itself: usage errors exit with 2 before any window opens, so these run
    // with no display at all.
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--window: 'big' is not WIDTHxHEIGHT", "--window", "big")]
    [InlineData("unknown command 'frobnicate'", "frobnicate")]
    public void The_executable_exits_with_2_on_a_bad_command_line(string message, params string[] args)
    {
        var run = GameProcess.Run(display: null, args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void The_executable_reports_a_bad_script_line_with_its_number_and_exits_with_2()
    {
        using var temp = new TempFolder();
        string script = temp.File("play.txt");
        File.WriteAllText(script, "# warm up\n10 click 100 200\n\n20 key Foo\n30 quit\n");

        var run = GameProcess.Run(display: null, "--data-dir", temp.File("data"), "--script", script);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"{script}:4: unknown key 'Foo'", run.Stderr, StringComparison.Ordinal);
        // A missing folder shows that the script is read before the data folder is prepared.
        // Swapping those steps would leave an empty folder behind.
        Assert.False(Directory.Exists(temp.File("data")), "nothing is set up for a run that cannot start");
    }

    [Theory]
    [InlineData(null, "sinkball: no display: DISPLAY is not set, so there is no X server to open the window on")]
    [InlineData(":5997", "sinkball: cannot open the display ':5997': no X server answers there")]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_1(string? display, string message)
    {
        using var temp = new TempFolder();

        var run = GameProcess.Run(display, "--data-dir", temp.File("data"));

        Assert.Equal(1, run.ExitCode);
        // The whole of stderr is compared, with only newlines trimmed from its end, so a stack
        // trace or a second log line fails the test.
        Assert.Equal(message, run.Stderr.TrimEnd('\n'));
        Assert.Equal(string.Empty, run.Stdout);
        Assert.False(Directory.Exists(temp.File("data")), "nothing is set up for a run that cannot start");
    }

    [Fact]
    public void Help_lists_the_options_and_exits_with_0()
    {
        var run = GameProcess.Run(display: null, "--help");

        Assert.Equal(0, run.ExitCode);
        foreach (string option in new[] { "--data-dir", "--window", "--frames", "--screenshot", "--script", "--dev", "--verbose", "--help" })
        {
            // Only the option names are looked for, which leaves the help text free to be
            // reworded.
            Assert.Contains(option, run.Stdout, StringComparison.Ordinal);
        }
    }
}
