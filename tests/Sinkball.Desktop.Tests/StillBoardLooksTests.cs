using Sinkball.Desktop.Tests.Support;

namespace Sinkball.Desktop.Tests;

/// <summary>
/// A board that stays still is drawn from its merged meshes and a picture of them once it has
/// settled: it must look as it did in the first frames, drawn shape by shape.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class StillBoardLooksTests
{
    private readonly DisplayFixture m_display;

    public StillBoardLooksTests(DisplayFixture display)
    {
        m_display = display;
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(700, 900)]
    public void The_settled_board_looks_as_it_did_drawn_shape_by_shape(int width, int height)
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        string script = temp.File("s.txt");

        // Frame 12 is drawn shape by shape (shapes join after half a second), 90 from the picture;
        // so is the last of 400 frames at the window's own pace, after the shop's pictures have
        // been made in spare frames, each in a texture of its own.
        File.WriteAllText(script, $"12 screenshot {temp.File("12.png")}\n90 screenshot {temp.File("90.png")}\n91 quit\n");
        var scripted = GameProcess.Run(display, "--data-dir", temp.File("data"), "--window", $"{width}x{height}", "--script", script);
        Assert.True(scripted.ExitCode == 0, $"exit {scripted.ExitCode}\n{scripted.Output}");
        var paced = GameProcess.Run(display, "--data-dir", temp.File("data2"), "--window", $"{width}x{height}", "--frames", "400", "--screenshot", temp.File("400.png"));
        Assert.True(paced.ExitCode == 0, $"exit {paced.ExitCode}\n{paced.Output}");

        // The tutorial hand moves over the shooter: the board is compared everywhere else.
        var count = ScreenLayout.BallCountOfFirstShooter(width, height);
        var first = PngImage.Load(temp.File("12.png"));
        foreach (string later in new[] { "90.png", "400.png" })
        {
            var shot = PngImage.Load(temp.File(later));
            int differ = 0;
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    bool nearHand = y > count.Y - 25 && Math.Abs(x - count.X) < 110;
                    if (!nearHand && first.Rgb(x, y) != shot.Rgb(x, y))
                    {
                        differ++;
                    }
                }
            }

            Assert.True(differ <= 40, $"{differ} pixels of the board differ between frame 12 and {later}");
        }
    }

    [SkippableFact]
    public void The_still_shapes_shaders_are_compiled_after_the_first_frame_and_their_picture_is_drawn_once_settled()
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        var run = GameProcess.RunProbed(display, "--data-dir", temp.File("data"), "--frames", "60");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        var figures = System.Text.RegularExpressions.Regex.Match(run.Stdout, @"probe still-shaders-frame=(\d+) still-picture-frames=(\d+)");
        Assert.True(figures.Success, run.Output);

        // Compiled in the second frame, not before the first; the picture is then copied in each frame
        // (the first frame, with no copy shader yet, draws the shapes one by one).
        Assert.Equal(2, int.Parse(figures.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.InRange(int.Parse(figures.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 60 - Sinkball.Engine.Raylib.StaticShapes.SettleFrames, 59);
    }

    [SkippableFact]
    public void The_first_frame_draws_its_balls_as_meshes_that_look_as_the_sprites_of_the_next_frame()
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        string script = temp.File("s.txt");
        File.WriteAllText(script, $"1 screenshot {temp.File("1.png")}\n2 screenshot {temp.File("2.png")}\n3 quit\n");
        var run = GameProcess.RunProbed(display, "--data-dir", temp.File("data"), "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");

        // The balls' own shader is first used in the second frame, and from then on.
        var figures = System.Text.RegularExpressions.Regex.Match(run.Stdout, @"sprites-frame=(\d+)");
        Assert.True(figures.Success, run.Output);
        Assert.Equal(2, int.Parse(figures.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));

        // Round the first ball (its count above it is drawn alike in both), the two frames differ
        // only at the edge, by a few levels: as the sprites and the meshes of one ball do.
        var (left, top, size, _) = ScreenLayout.FirstBallOfFirstShooter(540, 960);
        var first = PngImage.Load(temp.File("1.png"));
        var second = PngImage.Load(temp.File("2.png"));
        int differ = 0;
        for (int y = top; y < top + size; y++)
        {
            for (int x = left; x < left + size; x++)
            {
                int a = first.Rgb(x, y);
                int b = second.Rgb(x, y);
                int most = 0;
                for (int shift = 0; shift < 24; shift += 8)
                {
                    most = Math.Max(most, Math.Abs(((a >> shift) & 0xff) - ((b >> shift) & 0xff)));
                }

                differ += most > 24 ? 1 : 0;
            }
        }

        Assert.True(differ <= size * size / 40, $"{differ} of {size * size} pixels round the first ball differ between frame 1 and frame 2 by more than 24 levels");
    }
}
