/*
 * Tests TrueTypeCheck.FindProblem from both sides: the shipped font must pass, and each damaged
 * copy must be refused for the expected reason. Damages pairs the name of a damage with words from
 * the message, and Damage applies it to a copy of the font. To find the bytes to change, it looks
 * up tables through Record and Table, glyphs through ForEachGlyph and the character map through
 * SegmentMap. TrueType numbers are big-endian, hence the explicit readers and writers.
 */
using System.Buffers.Binary;
using Sinkball.Engine.Raylib;

namespace Sinkball.Desktop.Tests;

/// <summary>The check a font passes before raylib's loader, which crashes on most damaged fonts, is handed it.</summary>
public sealed class FontCheckTests
{
    /// <summary>
    /// Shared by the tests, so it must stay unchanged; Damage works on a clone.
    /// </summary>
    private static readonly byte[] s_font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "Comfortaa-Bold.ttf"));

    /// <summary>
    /// The first string must match a case in Damage. A name without one would return an intact
    /// font, and the test would fail for want of a problem.
    /// </summary>
    public static TheoryData<string, string> Damages() => new()
    {
        { "cut", "past the end of the file" },
        { "otto", "PostScript (CFF) outlines" },
        { "table past the end", "runs past the end of the file" },
        { "flat line", "line is 0 units high" },
        { "no widths", "counts 0 glyph widths" },
        { "head magic", "magic number is wrong" },
        { "loca past glyf", "outside the glyf table" },
        { "segment search", "character map (format 4)" },
        { "boxes too small", "draws outside its own box" },
        { "boxes too large", "far larger than a line" },
        { "contours out of order", "contours out of order" },
        { "made of itself", "is made of itself" },
    };

    [Fact]
    public void The_shipped_font_passes_with_every_character_the_game_draws()
    {
        Assert.Null(TrueTypeCheck.FindProblem(s_font, FontFile.Codepoints, out var advances));

        // The advances are the font's own: a space is narrower than an M.
        Assert.InRange(advances!.Pixels(' ', 100), 10, 40);
        Assert.True(advances.Pixels('M', 100) > advances.Pixels(' ', 100));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_with_what_is_wrong(string damage, string reason)
    {
        byte[] font = Damage(damage);

        string? problem = TrueTypeCheck.FindProblem(font, FontFile.Codepoints);

        Assert.NotNull(problem);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    private static byte[] Damage(string damage)
    {
        var font = (byte[])s_font.Clone();
        var span = font.AsSpan();
        switch (damage)
        {
            case "cut":
                // The table directory sits at the front and survives the cut, so it still points
                // to tables that are gone.
                return font[..(font.Length / 3)];
            case "otto":
                // These four bytes spell OTTO, the signature of an OpenType font with CFF
                // outlines.
                BinaryPrimitives.WriteUInt32BigEndian(span, 0x4F54544F);
                break;
            case "table past the end":
                // Offset 12 of a directory record is the table's length. Since glyf does not start
                // at 0, a length equal to the whole file must overrun it.
                BinaryPrimitives.WriteUInt32BigEndian(span[(Record(font, "glyf") + 12)..], (uint)font.Length);
                break;
            case "flat line":
                // Copies the ascender at offset 4 over the descender at 6, so the line height,
                // their difference, becomes 0.
                BinaryPrimitives.WriteInt16BigEndian(span[(Table(font, "hhea") + 6)..], BinaryPrimitives.ReadInt16BigEndian(span[(Table(font, "hhea") + 4)..]));
                break;
            case "no widths":
                // Offset 34 of hhea is the number of entries in the width table.
                BinaryPrimitives.WriteUInt16BigEndian(span[(Table(font, "hhea") + 34)..], 0);
                break;
            case "head magic":
                BinaryPrimitives.WriteUInt32BigEndian(span[(Table(font, "head") + 12)..], 0);
                break;
            case "loca past glyf":
                // Entry index + 1 is where a glyph ends, so each outlined glyph now ends far
                // outside the table. ForEachGlyph has read the offsets beforehand, so these writes
                // do not disturb its loop.
                ForEachGlyph(font, (index, start, _) => SetLoca(font, index + 1, 0x7FFF_FFF0));
                break;
            case "segment search":
                // The loader walks a binary search as the map's header says; a wrong header walks off the map.
                BinaryPrimitives.WriteUInt16BigEndian(span[(SegmentMap(font) + 12)..], 0xFFFE);
                break;
            case "boxes too small":
                // Sets xMax, at offset 6, to xMin, at offset 2. The box has no width while the
                // outline keeps its points.
                ForEachGlyph(font, (_, start, _) => BinaryPrimitives.WriteInt16BigEndian(font.AsSpan()[(start + 6)..], BinaryPrimitives.ReadInt16BigEndian(font.AsSpan()[(start + 2)..])));
                break;
            case "boxes too large":
                // Offset 8 is yMax; 32767 is the largest value it can hold.
                ForEachGlyph(font, (_, start, _) => BinaryPrimitives.WriteInt16BigEndian(font.AsSpan()[(start + 8)..], short.MaxValue));
                break;
            case "contours out of order":
                ForEachGlyph(font, (_, start, _) =>
                {
                    // The contour end points start at offset 10, two bytes each, and must rise.
                    // Making the second equal to the first needs at least two contours.
                    if (BinaryPrimitives.ReadInt16BigEndian(font.AsSpan()[start..]) >= 2)
                    {
                        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan()[(start + 12)..], BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan()[(start + 10)..]));
                    }
                });
                break;
            case "made of itself":
                // Every glyph turned into one component placed by offsets: itself.
                ForEachGlyph(font, (index, start, length) =>
                {
                    // The new glyph takes 16 bytes: a 10-byte header, flags, a glyph index and two
                    // one-byte offsets. A shorter glyph is left alone, as the writes would spill
                    // into the next.
                    if (length >= 16)
                    {
                        // A negative contour count marks a glyph built from components.
                        BinaryPrimitives.WriteInt16BigEndian(font.AsSpan()[start..], -1);
                        // This flag alone says that the arguments are x and y offsets, one byte
                        // each, and that no further component follows.
                        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan()[(start + 10)..], 0x0002);
                        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan()[(start + 12)..], (ushort)index);
                        font[start + 14] = 0;
                        font[start + 15] = 0;
                    }
                });
                break;
        }

        return font;
    }

    private static int Record(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so the third one starts at 12 + 32 =
            // 44.
            int record = 12 + (16 * i);
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
            {
                return record;
            }
        }

        throw new InvalidDataException("no " + tag);
    }

    /// <summary>
    /// Offset 8 of the record holds the table's position, counted from the start of the file.
    /// </summary>
    private static int Table(byte[] font, string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(Record(font, tag) + 8));

    /// <summary>
    /// The format field in head is 1 for 32-bit glyph offsets and 0 for 16-bit ones.
    /// </summary>
    private static bool LongLoca(byte[] font) => BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(Table(font, "head") + 50)) == 1;

    private static void SetLoca(byte[] font, int index, long offset)
    {
        int loca = Table(font, "loca");
        if (LongLoca(font))
        {
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(loca + (index * 4)), (uint)offset);
        }
        else
        {
            // The short format stores half the offset, so 200 is written as 100. Larger values are
            // capped at 0xFFFF, where the cast would otherwise wrap them round to a small offset.
            BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(loca + (index * 2)), (ushort)Math.Min(offset / 2, 0xFFFF));
        }
    }

    /// <summary>Calls back with each glyph that has an outline: its index, where it starts in the file, and its length.</summary>
    private static void ForEachGlyph(byte[] font, Action<int, int, int> each)
    {
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(Table(font, "maxp") + 4));
        int loca = Table(font, "loca");
        int glyf = Table(font, "glyf");
        bool wide = LongLoca(font);
        // One entry more than there are glyphs, because glyph i runs from entry i to entry i + 1.
        var offsets = new long[glyphs + 1];
        for (int i = 0; i <= glyphs; i++)
        {
            offsets[i] = wide ? BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + (i * 4))) : BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + (i * 2))) * 2L;
        }

        for (int i = 0; i < glyphs; i++)
        {
            // Twelve bytes hold the header and one contour end point. Glyphs without an outline,
            // whose two offsets are equal, are skipped.
            if (offsets[i + 1] - offsets[i] >= 12)
            {
                each(i, glyf + (int)offsets[i], (int)(offsets[i + 1] - offsets[i]));
            }
        }
    }

    /// <summary>The format 4 map the loader picks (the last Unicode one).</summary>
    private static int SegmentMap(byte[] font)
    {
        int cmap = Table(font, "cmap");
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        int map = 0;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + (8 * i);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(record));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(record + 2));
            // Accepts platform 0, or platform 3 with encoding 1 or 10, the Unicode maps. The loop
            // does not stop at a match, so the last one wins.
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
            {
                map = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 4));
            }
        }

        // The offset that the segment search damage writes to has its meaning only in format 4, so
        // another format must fail here.
        Assert.Equal(4, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(map)));
        return map;
    }
}
