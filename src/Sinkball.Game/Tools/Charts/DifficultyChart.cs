/*
 * Turns a list of level statistics into a finished picture held in memory. Draw first fixes the
 * horizontal pitch and vertical scale from the data, then paints back to front: panel, grid, bars,
 * breather dots, trend line, and finally the captions and legend in the margins. The order matters
 * where shapes overlap, since later ones land on top. Trend and ShooterShade supply the averages
 * and bar colours and keep no state, so each call depends on its arguments alone.
 */
using System.Globalization;

namespace Sinkball.Game.Tools.Charts;

/// <summary>
/// The difficulty of every level as a bar chart: one bar a level, shaded by its number of
/// shooters, with the average over neighbouring levels drawn as a line, so the ramp and its
/// breathers show at a glance.
/// </summary>
public static class DifficultyChart
{
    /// <summary>Levels averaged into each point of the trend line.</summary>
    public const int TREND_WINDOW = 9;

    /// <summary>
    /// Margins in pixels around the plot. Draw places text in them at fixed offsets: scale labels
    /// at the left, title, captions and legend above, level numbers and the axis name below.
    /// Shrinking one means moving that text too.
    /// </summary>
    private const int LEFT = 78;
    private const int RIGHT = 36;
    private const int TOP = 110;
    private const int BOTTOM = 70;

    private static readonly Rgb s_background = Rgb.FromHex(0xF4F7FB);
    private static readonly Rgb s_plot = Rgb.FromHex(0xFFFFFF);
    private static readonly Rgb s_grid = Rgb.FromHex(0xE2E8F1);
    private static readonly Rgb s_axis = Rgb.FromHex(0x8C99AE);
    private static readonly Rgb s_ink = Rgb.FromHex(0x2F3A56);
    private static readonly Rgb s_soft = Rgb.FromHex(0x6B7890);
    private static readonly Rgb s_trend = Rgb.FromHex(0xFF6B5B);
    private static readonly Rgb s_breather = Rgb.FromHex(0x2BB673);

    /// <summary>Light blue for one shooter through blue and violet to plum for seven and more.</summary>
    private static readonly Rgb[] s_shooters =
    [
        Rgb.FromHex(0xC7E6F2), Rgb.FromHex(0x97D3EA), Rgb.FromHex(0x62B8E2), Rgb.FromHex(0x4A90DA),
        Rgb.FromHex(0x4F66C8), Rgb.FromHex(0x6A48B0), Rgb.FromHex(0x93368F),
    ];

    /// <summary>
    /// Counts outside the palette are pinned to its ends: 0 gets the first shade, and 9 clamps to
    /// 7, so index 6, the last.
    /// </summary>
    public static Rgb ShooterShade(int shooters) => s_shooters[Math.Clamp(shooters, 1, s_shooters.Length) - 1];

    /// <summary>The average difficulty of the levels around each level, <see cref="TREND_WINDOW"/> wide, shorter at the ends.</summary>
    public static double[] Trend(IReadOnlyList<LevelStats> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var trend = new double[levels.Count];
        // Half is 4, so level index 10 averages indexes 6 to 14, nine levels, while index 0
        // averages only 0 to 4. The divisor below counts the levels really summed, which keeps the
        // ends from sagging.
        int half = TREND_WINDOW / 2;
        for (int i = 0; i < levels.Count; i++)
        {
            int from = Math.Max(0, i - half);
            int to = Math.Min(levels.Count - 1, i + half);
            double sum = 0;
            for (int k = from; k <= to; k++)
            {
                sum += levels[k].Difficulty;
            }

            trend[i] = sum / (to - from + 1);
        }

        return trend;
    }

    public static Raster Draw(IReadOnlyList<LevelStats> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var c = CultureInfo.InvariantCulture;
        // At least 1, so an empty list does not divide by zero below and still yields an empty
        // plot one pitch wide.
        int count = Math.Max(1, levels.Count);
        // Pixels per level, aiming at a plot about 1400 wide: 100 levels give a pitch of 14 and a
        // bar of 12. Above 350 levels the pitch stays at 4 and the picture grows wider instead.
        int pitch = Math.Clamp(1400 / count, 4, 40);
        int bar = Math.Max(2, pitch - Math.Max(1, pitch / 5));
        int plotWidth = pitch * count;
        const int PlotHeight = 460;
        var raster = new Raster(LEFT + plotWidth + RIGHT, TOP + PlotHeight + BOTTOM, s_background);
        int x0 = LEFT;
        int y0 = TOP + PlotHeight; // the zero line

        double most = 0;
        foreach (var level in levels)
        {
            // An unwinnable level has infinite difficulty; counting it would leave the scale
            // without a finite top.
            if (!double.IsInfinity(level.Difficulty))
            {
                most = Math.Max(most, level.Difficulty);
            }
        }

        // Rounded up to a multiple of 20, and at least 20, so the highest grid line is the plot's
        // upper edge and carries a label: a maximum of 47 gives 60.
        int top = Math.Max(20, (int)Math.Ceiling(most / 20.0) * 20);
        // Pixel rows grow downwards, hence the subtraction: with top at 60, a difficulty of 30
        // lies 230 pixels above the zero line. The Min also pins an infinite trend value, from a
        // window holding an unwinnable level, to the upper edge.
        int Y(double d) => y0 - (int)Math.Round(Math.Min(d, top) / top * PlotHeight);

        raster.Rect(x0, TOP, x0 + plotWidth, y0, s_plot);
        for (int d = 0; d <= top; d += 10)
        {
            raster.Rect(x0, Y(d), x0 + plotWidth, Y(d) + 1, d == 0 ? s_axis : s_grid);
            if (d % 20 == 0)
            {
                string label = d.ToString(c);
                raster.Text(x0 - 12 - PixelFont.Width(label, 2), Y(d) - 7, label, 2, s_soft);
            }
        }

        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            int left = x0 + (i * pitch) + ((pitch - bar) / 2);
            if (double.IsInfinity(level.Difficulty))
            {
                // A level no order wins: a red mark in place of a bar.
                raster.Rect(left, TOP, left + bar, TOP + 8, s_trend);
                continue;
            }

            raster.Rect(left, Y(level.Difficulty), left + bar, y0, ShooterShade(level.Shooters));
        }

        // A breather: a dot over its bar.
        var breathers = new HashSet<int>(LevelStatsReport.Breathers(levels));
        // Breathers are matched by level number, not by list index. Levels without a finite
        // difficulty have no bar for a dot to sit over, so they are passed by.
        for (int i = 0; i < levels.Count; i++)
        {
            if (breathers.Contains(levels[i].Level) && !double.IsInfinity(levels[i].Difficulty))
            {
                raster.Disc(x0 + (i * pitch) + (pitch / 2f), Y(levels[i].Difficulty) - 9, Math.Max(2.5f, bar / 2.6f), s_breather);
            }
        }

        var trend = Trend(levels);
        // Each segment joins a level to the one before it, so the loop starts at 1 and a single
        // level draws no line.
        for (int i = 1; i < trend.Length; i++)
        {
            float xa = x0 + ((i - 1) * pitch) + (pitch / 2f);
            float xb = x0 + (i * pitch) + (pitch / 2f);
            raster.Line(xa, Y(trend[i - 1]), xb, Y(trend[i]), 3.5f, s_trend);
        }

        // Level numbers under the bars: the first, then every tenth.
        for (int i = 0; i < levels.Count; i++)
        {
            int number = levels[i].Level;
            // Even at the smallest pitch of 4, labels ten levels apart have 40 pixels between
            // their centres.
            if (number != 1 && number % 10 != 0)
            {
                continue;
            }

            string label = number.ToString(c);
            int centre = x0 + (i * pitch) + (pitch / 2);
            raster.Rect(centre, y0, centre + 1, y0 + 6, s_axis);
            raster.Text(centre - (PixelFont.Width(label, 2) / 2), y0 + 12, label, 2, s_soft);
        }

        raster.Text(x0 + (plotWidth / 2) - (PixelFont.Width("LEVEL", 2) / 2), y0 + 42, "LEVEL", 2, s_ink);
        raster.Text(x0, 22, "DIFFICULTY BY LEVEL", 4, s_ink);
        raster.Text(x0, 62, "BARS: ONE A LEVEL, SHADED BY ITS SHOOTERS.", 2, s_soft);
        string line = "LINE: AVERAGE OF " + TREND_WINDOW.ToString(c) + " LEVELS AROUND EACH.";
        raster.Text(x0, 84, line, 2, s_soft);
        // The line sample, the dot and its caption are placed from the measured width of the text
        // before them, so they move along if its wording changes.
        int after = x0 + PixelFont.Width(line, 2);
        raster.Line(after + 16, 91, after + 52, 91, 3.5f, s_trend);
        string dot = "DOT: A BREATHER, " + (LevelStatsReport.BREATHER_DROP * 100).ToString("F0", c) + "% OR MORE EASIER THAN THE LEVEL BEFORE.";
        raster.Disc(after + 92, 91, 5f, s_breather);
        raster.Text(after + 106, 84, dot, 2, s_soft);

        // Legend: one swatch per number of shooters, at the right.
        int legendRight = x0 + plotWidth;
        int swatch = 26;
        // Seven swatches of 26 pixels with gaps of 6 take 224 pixels, measured back from the
        // plot's right edge.
        int lx = legendRight - (s_shooters.Length * (swatch + 6));
        const int LegendTop = 22;
        raster.Text(lx - PixelFont.Width("SHOOTERS", 2) - 14, LegendTop + 6, "SHOOTERS", 2, s_soft);
        for (int k = 0; k < s_shooters.Length; k++)
        {
            int sx = lx + (k * (swatch + 6));
            raster.Rect(sx, LegendTop, sx + swatch, LegendTop + swatch, s_shooters[k]);
            string label = (k + 1).ToString(c);
            // Dark digits on the three lightest shades, white on the rest, to stay readable.
            raster.Text(sx + ((swatch - PixelFont.Width(label, 2)) / 2), LegendTop + 6, label, 2, k < 3 ? s_ink : s_plot);
        }

        return raster;
    }
}
