/*
 * Runs the real game as a process of its own, has it save screenshots, and judges the pixels. Each
 * run gets a temporary data folder, so it starts without earlier progress. Some tests take a
 * single picture of frame 20 through the Screenshot helper; others write an input script to
 * compare several frames of one run. ScreenLayout says where in the window a text or a ball count
 * lies, and colours are handled as whole numbers with red in the high byte, then green, then blue.
 * The thresholds leave room for soft edges and rounding.
 */
using Sinkball.Desktop.Tests.Support;

namespace Sinkball.Desktop.Tests;

/// <summary>What the start screen of level 1 looks like, read off screenshots of the real window.</summary>
[Collection(DisplayCollection.Name)]
public sealed class LooksTests
{
    private readonly DisplayFixture m_display;

    public LooksTests(DisplayFixture display)
    {
        m_display = display;
    }

    [SkippableFact]
    public void On_a_tall_window_the_sky_and_the_ground_are_one_colour_from_top_to_bottom()
    {
        // Far taller than the 540 by 960 used elsewhere here, so there is much more room above and
        // below the board, where a seam between sky and ground would show.
        var shot = Screenshot(540, 2100);

        // The left edge is clear of the interface: nothing there but ground and sky.
        var colours = Enumerable.Range(0, shot.Height).Select(y => shot.Rgb(2, y)).Distinct().ToArray();
        Assert.True(colours.Length == 1, "colours down the left edge: " + string.Join(", ", colours.Select(c => c.ToString("X6", System.Globalization.CultureInfo.InvariantCulture))));
    }

    [SkippableFact]
    public void The_sky_above_the_board_has_no_stray_dots_and_the_ball_count_stands_out_from_its_hole()
    {
        var shot = Screenshot(540, 960);

        var dots = new List<string>();
        // A point by the left edge stands for the plain sky. The loops below stay two pixels
        // inside the window's sides and top because each pixel is compared with others two away.
        int background = shot.Rgb(2, 200);
        for (int y = 2; y < 300; y++)
        {
            for (int x = 2; x < shot.Width - 2; x++)
            {
                // A dot differs from the sky while the four points two pixels away from it do not.
                // A speck one or two pixels across is caught; a longer stroke of a letter is not,
                // since two pixels along it there is still ink.
                if (Far(shot.Rgb(x, y), background) && !Far(shot.Rgb(x - 2, y), background) && !Far(shot.Rgb(x + 2, y), background)
                    && !Far(shot.Rgb(x, y - 2), background) && !Far(shot.Rgb(x, y + 2), background))
                {
                    dots.Add($"({x}, {y})");
                }
            }
        }

        Assert.True(dots.Count == 0, "lone pixels in the sky at " + string.Join(", ", dots));

        // Level 1's count stands over the dark hole in front of its shooter: a light ring must part the digit from it.
        var count = ScreenLayout.BallCountOfFirstShooter(540, 960);
        // Counts the light pixels in a square of 13 by 13 round the middle of the digit.
        // Brightness is the sum of three channels, 765 at most, so over 600 means more than 200 a
        // channel on average.
        int light = 0;
        for (int y = (int)count.Y - 6; y <= count.Y + 6; y++)
        {
            for (int x = (int)count.X - 6; x <= count.X + 6; x++)
            {
                light += Brightness(shot.Rgb(x, y)) > 600 ? 1 : 0;
            }
        }

        Assert.True(light >= 10, $"only {light} light pixels round the ball count at {count}: dark on dark");
    }

    [SkippableFact]
    public void In_a_very_small_window_the_words_of_the_hint_keep_their_spaces()
    {
        var shot = Screenshot(300, 300);
        var (x0, y0, width, height) = ScreenLayout.RectOf(300, 300, "HintText");

        // Columns of the hint without ink; "Tap a shooter to fire" has four spaces between its words.
        var gaps = new List<int>();
        // Counts the empty columns since the last one with ink. A run is kept only when ink
        // follows it and ink came before, so the margins on both sides of the text are left out:
        // empty, ink, empty, empty, ink gives one gap of 2.
        int run = 0;
        bool inText = false;
        for (int x = x0; x < x0 + width; x++)
        {
            // A column has ink if the red of any of its pixels in the box is under 200.
            bool ink = Enumerable.Range(y0, height).Any(y => (shot.Rgb(x, y) >> 16) < 200);
            if (ink)
            {
                if (inText && run > 0)
                {
                    gaps.Add(run);
                }

                inText = true;
                run = 0;
            }
            else
            {
                run++;
            }
        }

        // The four spaces should be the four widest gaps. If one had shrunk to the single pixel
        // between two letters, the fourth of these would be 1 and the test would fail.
        var widest = gaps.OrderByDescending(g => g).Take(4).ToArray();
        Assert.True(widest.Length == 4 && widest.All(g => g >= 2), "gaps between the letters, widest first: " + string.Join(", ", gaps.OrderByDescending(g => g)));
    }

    [SkippableFact]
    public void Texts_whose_size_is_still_being_made_are_left_out_not_drawn_with_question_marks()
    {
        string display = m_display.Require();
        using var temp = new TempFolder();

        // One font size is made a frame, so in the first frames some texts wait for theirs; by
        // frame 12 every one is there.
        string script = temp.File("s.txt");
        // All four pictures come from one run, so the early frames are compared with the settled
        // state of the same window. The quit is one frame after the last picture.
        File.WriteAllText(script, $"1 screenshot {temp.File("1.png")}\n2 screenshot {temp.File("2.png")}\n3 screenshot {temp.File("3.png")}\n12 screenshot {temp.File("12.png")}\n13 quit\n");
        var run = GameProcess.Run(display, "--data-dir", temp.File("data"), "--window", "540x960", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");

        var settled = PngImage.Load(temp.File("12.png"));
        foreach (string name in new[] { "LevelText", "HintText" })
        {
            var (x0, y0, width, height) = ScreenLayout.RectOf(540, 960, name);
            int background = MostCommonColour(settled, x0, y0, width, height);
            foreach (string early in new[] { "1.png", "2.png", "3.png" })
            {
                // Each pixel of the text's box is either as it settles or the plain background.
                var shot = PngImage.Load(temp.File(early));
                // Stray pixels match neither picture of the box, as the ink of a question mark in
                // place of a letter would. Up to 8 are let pass.
                int stray = 0;
                for (int y = y0; y < y0 + height; y++)
                {
                    for (int x = x0; x < x0 + width; x++)
                    {
                        int rgb = shot.Rgb(x, y);
                        stray += rgb != settled.Rgb(x, y) && rgb != background ? 1 : 0;
                    }
                }

                Assert.True(stray <= 8, $"{name} in frame {early}: {stray} pixels neither its settled text nor the background");
            }
        }
    }

    [SkippableFact]
    public void A_ball_counts_outline_drawn_in_one_call_looks_as_its_ring_of_copies_drawn_one_by_one()
    {
        string display = m_display.Require();
        using var temp = new TempFolder();

        // The first frames draw each outline as its ring of copies; later, one call draws every outline.
        int later = Sinkball.Engine.Raylib.RaylibRenderer.OutlinesFromFrame + 10;
        string script = temp.File("s.txt");
        // One run gives both pictures: frame 1 with the ring of copies, and a frame well after the
        // change to a single call.
        File.WriteAllText(script, $"1 screenshot {temp.File("1.png")}\n{later} screenshot {temp.File("later.png")}\n{later + 1} quit\n");
        var run = GameProcess.RunProbed(display, "--data-dir", temp.File("data"), "--window", "540x960", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        var from = System.Text.RegularExpressions.Regex.Match(run.Stdout, @"probe text-outlines-frame=(\d+)");
        Assert.True(from.Success, run.Output);
        // The probed run prints the frame in which the outlines changed over. It must lie after
        // frame 1 and before the later picture, or both pictures would show the same way of
        // drawing and the comparison would prove nothing.
        Assert.InRange(int.Parse(from.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 2, later - 1);

        var count = ScreenLayout.BallCountOfFirstShooter(540, 960);
        var copies = PngImage.Load(temp.File("1.png"));
        var once = PngImage.Load(temp.File("later.png"));
        int differ = 0;
        int edge = 0;
        for (int y = (int)count.Y - 12; y < count.Y + 12; y++)
        {
            for (int x = (int)count.X - 12; x < count.X + 12; x++)
            {
                int a = copies.Rgb(x, y);
                int b = once.Rgb(x, y);
                // The greatest difference in any one channel: 0xFF8040 against 0xFA8042 gives 5,
                // from the red. A sum over the channels would let small roundings add up.
                int most = Math.Max(Math.Abs((a >> 16) - (b >> 16)), Math.Max(Math.Abs(((a >> 8) & 255) - ((b >> 8) & 255)), Math.Abs((a & 255) - (b & 255))));
                differ += most > 12 ? 1 : 0;
                edge += IsLight(b) ? 1 : 0;
            }
        }

        // Blending in the framebuffer rounds at each copy, the one call once: a few levels apart.
        Assert.True(differ <= 3, $"{differ} pixels of the ball count at {count} differ by more than 12 levels between its ring of copies and its outline in one call");
        // Guards the comparison itself: two boxes without any outline would also be alike.
        Assert.True(edge > 20, $"only {edge} light pixels round the ball count at {count} in frame {later}");
    }

    private static bool IsLight(int rgb) => (rgb >> 16) > 200 && ((rgb >> 8) & 255) > 200 && (rgb & 255) > 200;

    /// <summary>
    /// Finds the background as the colour with the most pixels, which holds as long as the letters
    /// cover less of the box than any one plain colour does. The box must not be empty, since MaxBy
    /// throws when there is no pair to choose from.
    /// </summary>
    private static int MostCommonColour(PngImage image, int x0, int y0, int width, int height)
    {
        var counts = new Dictionary<int, int>();
        for (int y = y0; y < y0 + height; y++)
        {
            for (int x = x0; x < x0 + width; x++)
            {
                int rgb = image.Rgb(x, y);
                counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
            }
        }

        return counts.MaxBy(pair => pair.Value).Key;
    }

    /// <summary>
    /// Compares the summed channels only, so two colours of different hue but equal sum are not far
    /// apart.
    /// </summary>
    private static bool Far(int a, int b) => Math.Abs(Brightness(a) - Brightness(b)) > 15;

    private static int Brightness(int rgb) => ((rgb >> 16) & 0xFF) + ((rgb >> 8) & 0xFF) + (rgb & 0xFF);

    /// <summary>
    /// Plays 20 frames in a window of the given size and returns the picture saved at the end. The
    /// picture is loaded before the temporary folder is disposed of on return.
    /// </summary>
    private PngImage Screenshot(int width, int height)
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        string shot = temp.File("shot.png");
        var run = GameProcess.Run(display, "--data-dir", temp.File("data"), "--window", $"{width}x{height}", "--frames", "20", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        return PngImage.Load(shot);
    }
}
