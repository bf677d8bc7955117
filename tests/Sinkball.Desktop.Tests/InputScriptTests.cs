/*
 * Feeds short script texts and files to the parser, the command line and the player, and checks
 * both the results and the wording of the refusals. InputScript.Parse turns lines of the form
 * "FRAME COMMAND ARGUMENTS" into commands that keep their line number, so that a later check can
 * still point at the line. CommandLine.Parse reads the same format from a file and reports a
 * failure as its own exception type. The playing test drives a headless game one frame at a time,
 * while a nested component notes the input that the scene sees in each frame.
 */
using System.Numerics;
using Sinkball.Desktop.Tests.Support;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Input;
using Sinkball.Engine.Scenes;

namespace Sinkball.Desktop.Tests;

public sealed class InputScriptTests
{
    [Theory]
    [InlineData("5 jump", "s.txt:1: unknown command 'jump'")]
    [InlineData("# intro\n\nfive click 1 2", "s.txt:3: 'five' is not a frame number")]
    [InlineData("0 quit", "s.txt:1: '0' is not a frame number")]
    [InlineData("-3 quit", "s.txt:1: '-3' is not a frame number")]
    [InlineData("7", "s.txt:1: missing command")]
    [InlineData("10 key A\n9 key B", "s.txt:2: frame 9 comes before frame 10")]
    [InlineData("1 click 10", "s.txt:1: missing arguments: write 'click X Y'")]
    [InlineData("1 click 10 20 30", "s.txt:1: too many arguments: write 'click X Y'")]
    [InlineData("1 click 10 -4", "s.txt:1: '-4' is not a pixel coordinate")]
    [InlineData("1 click ten 4", "s.txt:1: 'ten' is not a pixel coordinate")]
    [InlineData("1 click NaN 4", "s.txt:1: 'NaN' is not a pixel coordinate")]
    [InlineData("1 key\n", "s.txt:1: missing arguments: write 'key NAME'")]
    [InlineData("1 key Space\n2 key Foo", "s.txt:2: unknown key 'Foo'")]
    [InlineData("1 key 7", "s.txt:1: unknown key '7'")]
    [InlineData("1 key None", "s.txt:1: unknown key 'None'")]
    [InlineData("1 screenshot", "s.txt:1: missing file")]
    [InlineData("1 quit now", "s.txt:1: too many arguments: write 'quit'")]
    [InlineData("5 quit\n6 key A", "s.txt:2: frame 6 never comes: the script quits at frame 5 (line 1)")]
    public void A_bad_line_is_reported_with_its_number(string text, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "s.txt"));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Comments_blank_lines_case_and_spacing_are_forgiven()
    {
        var script = InputScript.Parse(
            "# a comment\n\n   \n  3   CLICK  12.5 40\n3 key space\n\t4 Screenshot shots/end of level.png\n4 QUIT\n4 key enter\n",
            "s.txt");

        var c = script.Commands;
        Assert.Equal(5, c.Count);
        Assert.Equal((3, ScriptCommandKind.Click, 4, new Vector2(12.5f, 40f)), (c[0].Frame, c[0].Kind, c[0].Line, c[0].Point));
        Assert.Equal(Key.Space, c[1].Key);
        Assert.Equal("shots/end of level.png", c[2].File);
        Assert.Equal(ScriptCommandKind.Quit, c[3].Kind);
        Assert.Equal(Key.Enter, c[4].Key);
        Assert.Equal(4, script.QuitFrame);
    }

    [Fact]
    public void A_click_outside_the_window_is_reported_with_its_line()
    {
        var script = InputScript.Parse("1 click 10 10\n2 click 539 959\n3 click 540 100\n", "s.txt");

        script.CheckClicksInside(541, 960);
        var e = Assert.Throws<InputScriptException>(() => script.CheckClicksInside(540, 959));
        Assert.StartsWith("s.txt:2: click at (539, 959) is outside the 540x959 window", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_script_file_is_a_command_line_error_naming_it()
    {
        using var temp = new TempFolder();
        string missing = temp.File("nope.txt");

        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(new[] { "--script", missing }));
        Assert.StartsWith($"{missing}: cannot read the script", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_is_read_a_line_at_a_time_within_its_limits()
    {
        // The command and its space take 13 characters, so this line is 13 over the limit. The
        // good line before it shows that the number reported is the line's own.
        string longLine = "1 screenshot " + new string('a', InputScript.MaxLineLength);
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("# fine\n" + longLine + "\n", "s.txt"));
        Assert.StartsWith($"s.txt:2: the line is longer than {InputScript.MaxLineLength} characters", e.Message, StringComparison.Ordinal);

        // 42 characters a line: the limit is crossed on line 24,967.
        string many = string.Concat(Enumerable.Repeat("# a comment line that says nothing at all\n", (InputScript.MaxCharacters / 42) + 1));
        // The division rounds down, so the lines before the last one fit within the limit and the
        // last one crosses it, which makes its number the one to expect.
        e = Assert.Throws<InputScriptException>(() => InputScript.Parse(many, "s.txt"));
        Assert.StartsWith($"s.txt:{(InputScript.MaxCharacters / 42) + 1}: the script runs past {InputScript.MaxCharacters} characters here", e.Message, StringComparison.Ordinal);

        // Just inside both limits, with Windows line ends and no line end at the close.
        string edge = "1 screenshot " + new string('a', InputScript.MaxLineLength - 13);
        var script = InputScript.Parse("# ok\r\n" + edge + "\r\n2 quit", "s.txt");
        Assert.Equal((2, 3), (script.Commands[0].Line, script.Commands[1].Line));
    }

    [SkippableFact]
    public void A_device_that_never_ends_is_refused_as_a_script()
    {
        Skip.IfNot(File.Exists("/dev/zero"), "no /dev/zero here");

        // The device gives zero bytes without end and no line break among them, so a reader that
        // wanted the whole file, or even one whole line, first would not return. The limit on a
        // line's length has to stop it while it reads.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(new[] { "--script", "/dev/zero" }));
        Assert.StartsWith($"/dev/zero:1: the line is longer than {InputScript.MaxLineLength} characters", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Screenshots_into_a_folder_that_is_not_there_are_refused_before_the_run()
    {
        using var temp = new TempFolder();
        string script = temp.File("s.txt");
        File.WriteAllText(script, $"5 screenshot {temp.File("here.png")}\n6 screenshot {temp.File("nowhere/shot.png")}\n7 quit\n");

        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(new[] { "--script", script }));
        Assert.Equal($"{script}:2: screenshot {temp.File("nowhere/shot.png")}: the folder {temp.File("nowhere")} does not exist", e.Message);

        e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(new[] { "--frames", "3", "--screenshot", temp.File("a/b/c.png") }));
        Assert.Equal($"--screenshot {temp.File("a/b/c.png")}: the folder {temp.File("a/b")} does not exist", e.Message);
        // The check only looks: it must not make the folders it finds missing.
        Assert.False(Directory.Exists(temp.File("a")));

        Assert.Equal(temp.File("fine.png"), CommandLine.Parse(new[] { "--frames", "3", "--screenshot", temp.File("fine.png") }).Screenshot);
    }

    [Fact]
    public void A_script_sets_fixed_steps_and_its_quit_ends_the_run_before_a_later_frame_count()
    {
        using var temp = new TempFolder();
        string script = temp.File("s.txt");
        File.WriteAllText(script, "20 quit\n");

        var options = CommandLine.Parse(new[] { "--script", script, "--frames", "100", "--screenshot", "end.png" });

        // Nothing on the command line asked for fixed steps; the script alone turns them on. Of
        // the two ends given, frame 20 and frame 100, the earlier one wins.
        Assert.True(options.FixedSteps);
        Assert.Equal(20, options.LastFrame);
    }

    [Fact]
    public void The_player_acts_on_each_command_in_its_frame_as_a_player_would()
    {
        var script = InputScript.Parse(
            "3 click 100 200\n3 key Space\n5 click 300 400\n6 screenshot a.png\n6 screenshot b.png\n8 key Escape\n8 quit\n",
            "s.txt");
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryStore = true });
        var seen = host.Scene.CreateObject("Recorder").AddComponent<InputRecorder>();
        var player = new InputScriptPlayer(script);
        var shots = new List<(int, string)>();
        int quitFrame = 0;

        // Zero means that no quit has come yet. The bound of 10 ends the loop if the quit at frame
        // 8 is missed, and the test then fails instead of hanging.
        for (int frame = 1; frame <= 10 && quitFrame == 0; frame++)
        {
            // The order matters: the player sets the input before the step that reads it, and its
            // screenshots and quit are taken up after that step, so they belong to the frame just
            // played.
            player.BeforeFrame(frame, host.Input);
            host.Step();
            foreach (string file in player.Screenshots)
            {
                shots.Add((frame, file));
            }

            if (player.QuitAfterFrame)
            {
                quitFrame = frame;
            }
        }

        // Down in its frame, up at the same point in the next.
        Assert.Equal(new[] { "3 down 100,200", "3 key Space", "4 up 100,200", "5 down 300,400", "6 up 300,400", "8 key Escape" }, seen.Lines);
        Assert.Equal(new[] { (6, "a.png"), (6, "b.png") }, shots);
        // The quit takes effect after its frame, which is why the Escape key of frame 8 was still
        // seen.
        Assert.Equal(8, quitFrame);
        Assert.True(player.IsFinished);
    }

    /// <summary>
    /// Writes down the input as a component of the game meets it, one line an event. The frame
    /// number is the game's own count, so the expected lines also check that it agrees with the
    /// frame given to the player. A release is noted before a press, which fixes the order if one
    /// frame holds both.
    /// </summary>
    private sealed class InputRecorder : Component
    {
        public List<string> Lines { get; } = new();

        protected override void OnUpdate()
        {
            var input = Scene.Input;
            int frame = Time.FrameCount;
            var at = input.PointerPosition;
            if (input.PointerUp)
            {
                Lines.Add($"{frame} up {at.X},{at.Y}");
            }

            if (input.PointerDown)
            {
                Lines.Add($"{frame} down {at.X},{at.Y}");
            }

            foreach (var key in input.KeysPressed)
            {
                Lines.Add($"{frame} key {key}");
            }
        }
    }
}
