/*
 * Checks the difficulty chart from its numbers to the saved picture. PngWriter's output is read
 * back by Decode, a small independent PNG reader, and compared with the raster it came from. The
 * chart tests build levels with Stats, draw them, and find bars again by colour through Column and
 * TopOfBar, while the trend and the breathers are checked as plain numbers without drawing.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Sinkball.Game.Tools;
using Sinkball.Game.Tools.Charts;

namespace Sinkball.Game.Tests.Tools;

public sealed class DifficultyChartTests
{
    [Fact]
    public void The_png_has_valid_chunks_and_decodes_to_the_pixels_drawn()
    {
        var raster = new Raster(5, 3, new Rgb(10, 20, 30));
        // This is the last pixel of the 5 by 3 picture, at byte ((2 * 5) + 4) * 3 = 42 of 45, so
        // swapped axes or a lost last row would show up.
        raster.Set(4, 2, new Rgb(200, 100, 50));
        using var file = new MemoryStream();
        PngWriter.Write(file, raster.Width, raster.Height, raster.Pixels);

        var (width, height, rgb) = Decode(file.ToArray());

        Assert.Equal((5, 3), (width, height));
        Assert.Equal(raster.Pixels.ToArray(), rgb);
        // An IEND chunk has no data, so its CRC covers just the four type letters and is a fixed,
        // well-known value.
        Assert.Equal(0xAE426082u, PngWriter.Crc32(Encoding.ASCII.GetBytes("IEND")));
    }

    [Fact]
    public void Each_level_is_a_bar_as_tall_as_its_difficulty_in_the_shade_of_its_shooters()
    {
        // Ten levels: difficulty 10, 20, ..., 100, with 1 to 7 shooters.
        var levels = Enumerable.Range(1, 10).Select(n => Stats(n, shooters: Math.Min(7, n), wins: 1, orders: 1L << n)).ToList();

        var chart = DifficultyChart.Draw(levels);
        var (width, height, rgb) = Decode(Png(chart));

        Assert.Equal((chart.Width, chart.Height), (width, height));
        int hardest = Column(chart, levels, 9);
        int easiest = Column(chart, levels, 0);
        // Rows count downwards, so the taller bar has the smaller top.
        int top = TopOfBar(chart, hardest, DifficultyChart.ShooterShade(7));
        int lowTop = TopOfBar(chart, easiest, DifficultyChart.ShooterShade(1));
        Assert.True(top < lowTop, $"the hardest bar starts at y {top}, the easiest at {lowTop}");
        // Reads the decoded file rather than the raster, five pixels below the top so that the
        // sample lies inside the bar.
        Assert.Equal(DifficultyChart.ShooterShade(7), Pixel(rgb, width, hardest, top + 5));
    }

    [Fact]
    public void The_trend_line_averages_nine_levels_around_each_and_breathers_are_found()
    {
        double[] d = [10, 20, 30, 40, 20, 50, 60, 70, 30, 80, 90];
        // With one win in one order the logarithm is 0, so the difficulty comes from the crossings
        // alone: 20 crossings stand for difficulty 10.
        var levels = d.Select((x, i) => Stats(i + 1, 3, 1, 1) with { Crossings = (int)(x * 2) }).ToList();

        var trend = DifficultyChart.Trend(levels);

        // The window is cut off at the ends of the list: (10 + 20 + 30 + 40 + 20) / 5 = 24. In the
        // middle it is full, 400 / 9 = 44.444 for level 6.
        Assert.Equal(d.Take(5).Average(), trend[0], 3); // levels 1 to 5 at the start
        Assert.Equal(d.Skip(1).Take(9).Average(), trend[5], 3);
        // The result holds level numbers, not indexes: level 5 drops from 40 to 20 and level 9
        // from 70 to 30.
        Assert.Equal([5, 9], LevelStatsReport.Breathers(levels));
    }

    /// <summary>A level whose difficulty is 4 x log2(orders / wins) when nothing else adds to it.</summary>
    private static LevelStats Stats(int level, int shooters, long wins, long orders) =>
        new(level, 5, 7, shooters, 0, 0, 0, 0, orders, wins, 0, 0, 0);

    /// <summary>
    /// Finds left edges of bars in the level's shade and skips those of earlier levels with the
    /// same shade. In the ten-level chart levels 7 to 10 share one shade, so index 9 has three
    /// before it and takes columns[3]. The x returned is one pixel inside the bar.
    /// </summary>
    private static int Column(Raster chart, List<LevelStats> levels, int index)
    {
        // The bars sit left to right over the plot; find the bar of the level by its colour and order.
        var shade = DifficultyChart.ShooterShade(levels[index].Shooters);
        var columns = new List<int>();
        int y = chart.Height - 75; // just above the zero line
        for (int x = 0; x < chart.Width; x++)
        {
            if (chart[x, y] == shade && (x == 0 || chart[x - 1, y] != shade))
            {
                columns.Add(x + 1);
            }
        }

        int before = levels.Take(index).Count(l => DifficultyChart.ShooterShade(l.Shooters) == shade);
        return columns[before];
    }

    private static int TopOfBar(Raster chart, int x, Rgb shade)
    {
        int y = chart.Height - 75;
        // Climbs while the pixel above belongs to the bar. The second colour is accepted as well,
        // so something drawn across the bar in it does not end the climb early.
        while (y > 0 && (chart[x, y - 1] == shade || chart[x, y - 1] == Rgb.FromHex(0xFF6B5B)))
        {
            y--;
        }

        return y;
    }

    private static Rgb Pixel(byte[] rgb, int width, int x, int y)
    {
        int at = ((y * width) + x) * 3;
        return new Rgb(rgb[at], rgb[at + 1], rgb[at + 2]);
    }

    private static byte[] Png(Raster raster)
    {
        var path = Path.Combine(Path.GetTempPath(), "sinkball-chart-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            raster.SavePng(path);
            return File.ReadAllBytes(path);
        }
        finally
        {
            // File.Delete does not throw when the file is missing, so a failure in SavePng is not
            // hidden by the clean-up.
            File.Delete(path);
        }
    }

    /// <summary>Reads back what the writer writes: an 8-bit RGB picture, unfiltered rows; checks every chunk's CRC.</summary>
    private static (int Width, int Height, byte[] Rgb) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int at = 8;
        int width = 0;
        int height = 0;
        using var data = new MemoryStream();
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            // The CRC covers the type and the data but not the length field, hence 4 + length
            // bytes starting at the type.
            var body = png.AsSpan(at + 4, 4 + length);
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)), PngWriter.Crc32(body));
            var content = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(content);
                height = BinaryPrimitives.ReadInt32BigEndian(content[4..]);
                Assert.Equal(new byte[] { 8, 2, 0, 0, 0 }, content[8..].ToArray());
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks, so their contents are
                // joined before anything is unpacked.
                data.Write(content);
            }

            // A chunk is 12 bytes plus its data: length, type and CRC take four each. The 13-byte
            // IHDR moves the position from 8 to 33.
            at += 12 + length;
        }

        data.Position = 0;
        using var zlib = new ZLibStream(data, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        var rows = raw.ToArray();
        Assert.Equal(height * (1 + (width * 3)), rows.Length);
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            // Each row starts with a filter byte; 0 means the pixels are stored as they are and
            // can be copied directly.
            Assert.Equal(0, rows[y * (1 + (width * 3))]);
            // Drops the filter byte: in a picture 5 wide, row 2 is read from byte 33 and written
            // to byte 30.
            Array.Copy(rows, (y * (1 + (width * 3))) + 1, rgb, y * width * 3, width * 3);
        }

        return (width, height, rgb);
    }
}
