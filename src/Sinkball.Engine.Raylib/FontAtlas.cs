using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// A font made from a TrueType file at one size with the given characters: Raylib rasterises the
/// glyphs, and the atlas is laid out here with room for every one. Raylib's own atlas is sized
/// for glyphs no taller than the font size and copies a taller one (an accented capital) past its
/// end when it lands in the last row, which a font of a few characters makes likely.
/// </summary>
internal static unsafe class FontAtlas
{
    // As Raylib's loader pads: the text drawing reads this far round each glyph.
    private const int Padding = 4;

    /// <summary>The font, or one that is not valid when the file gives no glyphs.</summary>
    public static Font Load(byte[] data, int fontSize, ReadOnlySpan<int> codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            glyphs = RaylibApi.LoadFontData(file, data.Length, fontSize, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return default;
        }

        int count = codepoints.Length;
        long area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width + (2 * Padding);
            area += (long)w * (glyphs[i].Image.Height + (2 * Padding));
            widest = Math.Max(widest, w);
        }

        int width = 64;
        while ((long)width * width < area || width < widest)
        {
            width *= 2;
        }

        // Rows left to right, each as tall as its tallest glyph.
        var recs = (Rectangle*)RaylibApi.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = Padding, y = Padding, rowHeight = 0;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width;
            int h = glyphs[i].Image.Height;
            if (x + w + Padding > width)
            {
                x = Padding;
                y += rowHeight + (2 * Padding);
                rowHeight = 0;
            }

            recs[i] = new Rectangle(x, y, w, h);
            rowHeight = Math.Max(rowHeight, h);
            x += w + (2 * Padding);
        }

        int height = 32;
        while (height < y + rowHeight + Padding)
        {
            height *= 2;
        }

        // Grey and alpha, as Raylib's atlas is: white everywhere, the glyphs' coverage in alpha.
        var pixels = (byte*)RaylibApi.MemAlloc((uint)(width * height * 2));
        for (int p = 0; p < width * height; p++)
        {
            pixels[p * 2] = 255;
        }

        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var source = (byte*)image.Data;
            if (source == null)
            {
                continue;
            }

            int left = (int)recs[i].X;
            int top = (int)recs[i].Y;
            for (int row = 0; row < image.Height; row++)
            {
                for (int column = 0; column < image.Width; column++)
                {
                    pixels[((((top + row) * width) + left + column) * 2) + 1] = source[(row * image.Width) + column];
                }
            }
        }

        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var font = new Font
        {
            BaseSize = fontSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = RaylibApi.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        RaylibApi.UnloadImage(atlas);
        return font;
    }
}
