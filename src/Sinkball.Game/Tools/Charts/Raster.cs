/*
 * Draws shapes into one row-by-row byte buffer, which the constructor allocates and fills with the
 * background. Every shape ends in Set, which drops pixels outside the picture, so shapes may hang
 * over an edge. Lines are built from discs, and text from rectangles where PixelFont has a pixel
 * set. Nothing is blended: a later shape overwrites an earlier one, so the order of calls is the
 * stacking order.
 */
namespace Sinkball.Game.Tools.Charts;

/// <summary>An RGB picture in memory with the few shapes a chart needs: rectangles, lines, discs and pixel text.</summary>
public sealed class Raster
{
    private readonly byte[] m_pixels;

    public Raster(int width, int height, Rgb background)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width}x{height} pixels");
        }

        Width = width;
        Height = height;
        m_pixels = new byte[width * height * 3];
        Rect(0, 0, width, height, background);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels, 3 bytes each, rows from the top.</summary>
    public ReadOnlySpan<byte> Pixels => m_pixels;

    public Rgb this[int x, int y]
    {
        // Has no bounds check, unlike Set: on any row but the last, x equal to Width reads the
        // first pixel of the next row.
        get
        {
            int at = ((y * Width) + x) * 3;
            return new Rgb(m_pixels[at], m_pixels[at + 1], m_pixels[at + 2]);
        }
    }

    public void Set(int x, int y, Rgb colour)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }

        // In a picture 10 wide, (2, 1) is pixel 12 and starts at byte 36.
        int at = ((y * Width) + x) * 3;
        m_pixels[at] = colour.R;
        m_pixels[at + 1] = colour.G;
        m_pixels[at + 2] = colour.B;
    }

    /// <summary>Fills the pixels from (x0, y0) up to, not including, (x1, y1); the corners may come in any order.</summary>
    public void Rect(int x0, int y0, int x1, int y1, Rgb colour)
    {
        if (x1 < x0)
        {
            (x0, x1) = (x1, x0);
        }

        if (y1 < y0)
        {
            (y0, y1) = (y1, y0);
        }

        // Clamping here keeps a rectangle far larger than the picture from looping over pixels Set
        // would drop.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                Set(x, y, colour);
            }
        }
    }

    /// <summary>A line <paramref name="thickness"/> pixels wide.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Rgb colour)
    {
        float length = MathF.Sqrt(((x1 - x0) * (x1 - x0)) + ((y1 - y0) * (y1 - y0)));
        // Two steps per pixel keep disc centres at most half a pixel apart; the minimum of 1
        // avoids dividing by zero when both ends coincide.
        int steps = Math.Max(1, (int)MathF.Ceiling(length * 2));
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            Disc(x0 + ((x1 - x0) * t), y0 + ((y1 - y0) * t), thickness / 2f, colour);
        }
    }

    public void Disc(float cx, float cy, float radius, Rgb colour)
    {
        int r = (int)MathF.Ceiling(radius);
        for (int y = (int)MathF.Floor(cy) - r; y <= (int)MathF.Ceiling(cy) + r; y++)
        {
            for (int x = (int)MathF.Floor(cx) - r; x <= (int)MathF.Ceiling(cx) + r; x++)
            {
                // Measures from the pixel's centre, so radius 1 at (5, 5) fills the 2x2 block from
                // (4, 4) to (5, 5).
                float dx = x + 0.5f - cx;
                float dy = y + 0.5f - cy;
                if ((dx * dx) + (dy * dy) <= radius * radius)
                {
                    Set(x, y, colour);
                }
            }
        }
    }

    /// <summary>Writes a text with its top-left corner at (x, y), each font pixel <paramref name="scale"/> pixels square.</summary>
    public void Text(int x, int y, string text, int scale, Rgb colour)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
        {
            for (int gy = 0; gy < PixelFont.GLYPH_HEIGHT; gy++)
            {
                for (int gx = 0; gx < PixelFont.GLYPH_WIDTH; gx++)
                {
                    if (PixelFont.IsSet(c, gx, gy))
                    {
                        Rect(x + (gx * scale), y + (gy * scale), x + ((gx + 1) * scale), y + ((gy + 1) * scale), colour);
                    }
                }
            }

            // Moves on even when the glyph set no pixel; y never changes, so the text stays on one
            // row.
            x += PixelFont.ADVANCE * scale;
        }
    }

    public void SavePng(string path) => PngWriter.Write(path, Width, Height, m_pixels);
}
