/*
 * Walks the raw bytes of a font file and answers with a message for the first thing wrong, or
 * null. FindProblem wraps the bytes in a fresh Walker, whose Check reads the table directory, then
 * the headers, then picks the character map; each step relies on the fields the one before has
 * filled. Every requested character is then mapped to a glyph, and the glyph's outline is walked,
 * recursively for composites. Any failure is thrown as a BadFontException and turned into the
 * returned message in one place. Positions are absolute file offsets held in long, so sums of
 * values from the file cannot wrap before they are compared with a limit.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// Checks a TrueType font before raylib's loader sees it. The loader (stb_truetype) trusts every
/// offset and count in the file, so most damaged fonts crash the process instead of failing. This
/// walks the same tables and the same glyphs the loader will, with every read checked: the table
/// directory, the head, hhea, maxp, hmtx, loca and glyf tables, the character map the loader picks,
/// and the outline of the glyph of each character asked for (components included, with their
/// loops and their depth), and that every outline stays inside its box, so the rasteriser's bitmap
/// holds it.
/// </summary>
internal static class TrueTypeCheck
{
    /// <summary>Larger files are refused unread: a font for the interface is a few hundred kilobytes.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    /// <summary>
    /// Counts the requested glyph itself: with eight glyphs already open in m_path, a ninth is
    /// refused unless its box is already known. This also bounds the recursion between CheckGlyph
    /// and ReadComposite.
    /// </summary>
    private const int MaxComponentDepth = 8;

    // A glyph's box may be this many line heights across, which holds any real glyph and keeps
    // the bitmaps the loader makes small at every size.
    private const int MaxGlyphLines = 2;

    /// <summary>What is wrong with the font for these characters, or null when raylib may load it.</summary>
    public static string? FindProblem(byte[] data, ReadOnlySpan<int> codepoints) => FindProblem(data, codepoints, out _);

    /// <summary>
    /// As <see cref="FindProblem(byte[], ReadOnlySpan{int})"/>, and for a good font the advance of
    /// each character in font units with the line height they are scaled by, for laying text
    /// out more exactly than the loader's whole pixels.
    /// </summary>
    public static string? FindProblem(byte[] data, ReadOnlySpan<int> codepoints, out FontAdvances? advances)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Set before any check, so the advances are non-null only when the returned message is
        // null.
        advances = null;
        if (data.Length > MaxFileBytes)
        {
            return $"the file is {data.Length} bytes, more than a font for the interface can be ({MaxFileBytes})";
        }

        // Only BadFontException becomes a message, so a new check must refuse through Bad; another
        // exception type would reach the caller as an exception.
        try
        {
            advances = new Walker(data).Check(codepoints);
            return null;
        }
        catch (BadFontException e)
        {
            return e.Message;
        }
    }

    private sealed class BadFontException(string message) : Exception(message);

    private sealed class Walker(byte[] data)
    {
        private readonly byte[] m_data = data;
        /// <summary>
        /// Each pair is a table's absolute offset and its length in bytes, already known to lie
        /// within the file once ReadDirectory has set it.
        /// </summary>
        private (long Offset, long Length) m_head;
        private (long Offset, long Length) m_hhea;
        private (long Offset, long Length) m_hmtx;
        private (long Offset, long Length) m_maxp;
        private (long Offset, long Length) m_loca;
        private (long Offset, long Length) m_glyf;
        private (long Offset, long Length) m_cmap;
        private int m_numGlyphs;
        private int m_locFormat;
        /// <summary>
        /// Ascent minus descent in font units, the yardstick for the largest glyph box and the
        /// widest advance accepted.
        /// </summary>
        private int m_lineHeight;
        /// <summary>
        /// How many hmtx entries carry an advance of their own; glyphs from this index on share the
        /// last one.
        /// </summary>
        private int m_longMetrics;
        /// <summary>
        /// Absolute position of the chosen character map; 0 means none has been found.
        /// </summary>
        private long m_indexMap;
        /// <summary>
        /// Boxes of glyphs that have passed. Without it, components shared by many composites would
        /// be walked again at every use, and the work could multiply with each level of nesting.
        /// </summary>
        private readonly Dictionary<int, Box> m_checked = new();
        /// <summary>
        /// The glyphs being read at this moment, outermost first in, for finding loops and depth.
        /// It is not unwound when a check throws, so a Walker must not be used again after a
        /// failure.
        /// </summary>
        private readonly Stack<int> m_path = new();

        public FontAdvances Check(ReadOnlySpan<int> codepoints)
        {
            ReadDirectory();
            ReadHeaders();
            FindCharacterMap();
            var advances = new Dictionary<int, int>(codepoints.Length);
            foreach (int codepoint in codepoints)
            {
                // A character the font lacks comes back as glyph 0 and is no problem in itself;
                // glyph 0 is then checked like any other.
                int glyph = GlyphOf(codepoint);
                if (glyph >= m_numGlyphs)
                {
                    throw Bad($"character U+{codepoint:X4} maps to glyph {glyph}, past the {m_numGlyphs} glyphs of the font");
                }

                CheckGlyph(glyph);
                // Entries are four bytes with the advance first. With 3 long metrics, glyph 1
                // reads at offset 4, while glyph 10 is held to entry 2 and reads at offset 8.
                int advance = U16(m_hmtx.Offset + (4L * Math.Min(glyph, m_longMetrics - 1)));
                // The limit is four line heights: a line of 2000 units allows advances up to 8000.
                if (advance > m_lineHeight * MaxGlyphLines * 2)
                {
                    throw Bad($"character U+{codepoint:X4} is {advance} units wide, far more than a line is high ({m_lineHeight})");
                }

                // Assigned by index rather than with Add, so a character asked for twice does not
                // throw.
                advances[codepoint] = advance;
            }

            return new FontAdvances(m_lineHeight, advances);
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write throw and the
        /// compiler knows the path ends there.
        /// </summary>
        private static BadFontException Bad(string what) => new(what);

        private void ReadDirectory()
        {
            uint version = U32(0);
            if (version == 0x4F54544F)
            {
                throw Bad("it has PostScript (CFF) outlines; the game's font must have TrueType outlines");
            }

            if (version == 0x74746366)
            {
                throw Bad("it is a font collection, not one font");
            }

            if (version is not (0x00010000 or 0x74727565))
            {
                throw Bad(string.Create(CultureInfo.InvariantCulture, $"it is not a TrueType font (it starts with 0x{version:X8})"));
            }

            int tables = U16(4);
            bool cmap = false, head = false, hhea = false, hmtx = false, maxp = false, loca = false, glyf = false;
            for (int i = 0; i < tables; i++)
            {
                // Records of 16 bytes follow a 12-byte header, so record 2 starts at 44. The four
                // bytes at +4 are not read.
                long record = 12 + (16L * i);
                uint tag = U32(record);
                long offset = U32(record + 8);
                long length = U32(record + 12);

                // The loader takes the first table of each name, so only those count.
                switch (tag)
                {
                    // The guard makes a repeated tag match no case, so a second table of the same
                    // name is skipped without its range being checked.
                    case 0x636D6170 when !cmap:
                        (cmap, m_cmap) = (true, Table("cmap", offset, length));
                        break;
                    case 0x68656164 when !head:
                        (head, m_head) = (true, Table("head", offset, length));
                        break;
                    case 0x68686561 when !hhea:
                        (hhea, m_hhea) = (true, Table("hhea", offset, length));
                        break;
                    case 0x686D7478 when !hmtx:
                        (hmtx, m_hmtx) = (true, Table("hmtx", offset, length));
                        break;
                    case 0x6D617870 when !maxp:
                        (maxp, m_maxp) = (true, Table("maxp", offset, length));
                        break;
                    case 0x6C6F6361 when !loca:
                        (loca, m_loca) = (true, Table("loca", offset, length));
                        break;
                    case 0x676C7966 when !glyf:
                        (glyf, m_glyf) = (true, Table("glyf", offset, length));
                        break;
                }
            }

            // Done after the loop because the tables may come in any order.
            foreach (var (found, name) in new[] { (cmap, "cmap"), (head, "head"), (hhea, "hhea"), (hmtx, "hmtx"), (maxp, "maxp"), (loca, "loca"), (glyf, "glyf") })
            {
                if (!found)
                {
                    throw Bad($"the {name} table is missing");
                }
            }
        }

        private (long Offset, long Length) Table(string name, long offset, long length)
        {
            // Both values come from 32-bit fields widened to long, so the sum cannot wrap to a
            // small number. A table ending exactly at the end of the file passes.
            if (offset + length > m_data.Length)
            {
                throw Bad($"the {name} table runs past the end of the file");
            }

            return (offset, length);
        }

        private void ReadHeaders()
        {
            // The sizes are checked before the fields are read: the checks in U16 and U32 only
            // know the end of the file, and would let a short table be read on into its neighbour.
            Need(m_head, 54, "head");
            Need(m_maxp, 6, "maxp");
            Need(m_hhea, 36, "hhea");
            if (U32(m_head.Offset + 12) != 0x5F0F3CF5)
            {
                throw Bad("the head table is damaged (its magic number is wrong)");
            }

            // Decides how GlyphOffset reads loca: 0 for 16-bit entries holding half the offset, 1
            // for 32-bit entries holding it whole.
            m_locFormat = I16(m_head.Offset + 50);
            if (m_locFormat is not (0 or 1))
            {
                throw Bad($"the head table names glyph location format {m_locFormat}; only 0 and 1 exist");
            }

            m_numGlyphs = U16(m_maxp.Offset + 4);
            if (m_numGlyphs == 0)
            {
                throw Bad("the font has no glyphs");
            }

            // Descent is normally negative, so subtracting it adds: 1900 - (-500) = 2400.
            m_lineHeight = I16(m_hhea.Offset + 4) - I16(m_hhea.Offset + 6);
            if (m_lineHeight < 16)
            {
                throw Bad($"its line is {m_lineHeight} units high (ascent minus descent); glyphs cannot be sized from that");
            }

            m_longMetrics = U16(m_hhea.Offset + 34);
            // Check uses the count minus one as an index, so it must be at least 1; a count above
            // the number of glyphs would make the second term of the hmtx size below negative.
            if (m_longMetrics < 1 || m_longMetrics > m_numGlyphs)
            {
                throw Bad($"the hhea table counts {m_longMetrics} glyph widths for {m_numGlyphs} glyphs");
            }

            // Four bytes for each long metric and two for each remaining glyph: 100 glyphs with 3
            // long metrics need 12 + 194 = 206 bytes.
            Need(m_hmtx, (4L * m_longMetrics) + (2L * (m_numGlyphs - m_longMetrics)), "hmtx");
            // One entry more than there are glyphs, since a glyph ends where the next begins;
            // CheckGlyph reads entry glyph + 1 even for the last glyph.
            Need(m_loca, (m_numGlyphs + 1L) * (m_locFormat == 0 ? 2 : 4), "loca");
        }

        private void Need((long Offset, long Length) table, long bytes, string name)
        {
            if (table.Length < bytes)
            {
                throw Bad($"the {name} table is {table.Length} bytes, too short for what it must hold ({bytes})");
            }
        }

        /// <summary>The Unicode map the loader picks: the last Windows Unicode or Unicode-platform entry.</summary>
        private void FindCharacterMap()
        {
            int count = U16(m_cmap.Offset + 2);
            m_indexMap = 0;
            for (int i = 0; i < count; i++)
            {
                long record = m_cmap.Offset + 4 + (8L * i);
                int platform = U16(record);
                int encoding = U16(record + 2);
                // There is no early exit: a later match replaces an earlier one.
                if (platform == 0 || (platform == 3 && encoding is 1 or 10))
                {
                    // The stored offset counts from the start of the cmap table, not of the file.
                    m_indexMap = m_cmap.Offset + U32(record + 4);
                }
            }

            if (m_indexMap == 0)
            {
                throw Bad("it has no Unicode character map");
            }

            int format = U16(m_indexMap);
            if (format is not (0 or 4 or 6 or 12 or 13))
            {
                throw Bad($"its character map has format {format}, which the loader cannot read");
            }
        }

        /// <summary>The glyph of a character, read the way the loader reads it.</summary>
        private int GlyphOf(int codepoint)
        {
            long map = m_indexMap;
            switch (U16(map))
            {
                case 0:
                {
                    // The length includes a 6-byte header, so 262 bytes cover characters 0 to 255
                    // and anything above gives glyph 0.
                    int bytes = U16(map + 2);
                    return codepoint < bytes - 6 ? U8(map + 6 + codepoint) : 0;
                }

                case 6:
                {
                    int first = U16(map + 6);
                    int count = U16(map + 8);
                    // A dense run of glyph numbers: with first 32 and count 95, character 65 is
                    // entry 33, read at map + 10 + 66.
                    return codepoint >= first && codepoint < first + count ? U16(map + 10 + ((codepoint - first) * 2L)) : 0;
                }

                case 4:
                    return GlyphOfSegments(map, codepoint);

                // Only formats 12 and 13 get here, since FindCharacterMap has refused those not
                // handled above.
                default:
                    return GlyphOfGroups(map, codepoint);
            }
        }

        private int GlyphOfSegments(long map, int codepoint)
        {
            // This format holds 16-bit characters only, so anything higher is unmapped.
            if (codepoint > 0xFFFF)
            {
                return 0;
            }

            // The counts are stored doubled, as byte sizes. The search steps below come from the
            // file and are not recomputed from the segment count, so wrong ones can lead the
            // search astray; each read on the way is still checked.
            int segments = U16(map + 6) >> 1;
            int searchRange = U16(map + 8) >> 1;
            int entrySelector = U16(map + 10);
            int rangeShift = U16(map + 12) >> 1;
            // The cap on entrySelector also bounds the number of rounds of the search loop.
            if (segments == 0 || entrySelector > 16)
            {
                throw Bad("its character map (format 4) is damaged");
            }

            long endCount = map + 14;
            long search = endCount;
            if (codepoint >= U16(search + (rangeShift * 2L)))
            {
                search += rangeShift * 2L;
            }

            // Starts one entry early, so that the loop stops on the last end code below the
            // character and the step forward after it lands on the segment wanted. With ends 90,
            // 122, 65535 (range 2, selector 1, shift 1 after halving), character 100 passes 90,
            // stops there, and becomes item 1, ending at 122.
            search -= 2;
            while (entrySelector > 0)
            {
                searchRange >>= 1;
                int end = U16(search + (searchRange * 2L));
                if (codepoint > end)
                {
                    search += searchRange * 2L;
                }

                entrySelector--;
            }

            search += 2;
            long item = (search - endCount) >> 1;
            // Search steps that do not fit the segment count can end outside the segments, and the
            // item indexes the arrays read below.
            if (item < 0 || item >= segments)
            {
                throw Bad("its character map (format 4) is damaged");
            }

            // Four arrays of one 16-bit value per segment follow each other: end codes, two spare
            // bytes, start codes, deltas, range offsets. Hence the bases at 2, 4 and 6 times the
            // segment count.
            int start = U16(map + 14 + (segments * 2L) + 2 + (2 * item));
            int last = U16(endCount + (2 * item));
            // The search only finds the first end at or after the character; a character in the
            // gap before that segment's start has no glyph.
            if (codepoint < start || codepoint > last)
            {
                return 0;
            }

            int offset = U16(map + 14 + (segments * 6L) + 2 + (2 * item));
            if (offset == 0)
            {
                // The sum is taken modulo 65536 by the cast: character 61472 with delta 4067 gives
                // 65539, which is glyph 3.
                return (ushort)(codepoint + I16(map + 14 + (segments * 4L) + 2 + (2 * item)));
            }

            // The range offset counts from the position of its own entry, so that position is
            // added back to reach the glyph number.
            return U16(offset + ((codepoint - start) * 2L) + map + 14 + (segments * 6L) + 2 + (2 * item));
        }

        private int GlyphOfGroups(long map, int codepoint)
        {
            bool ranges = U16(map) == 12;
            long groups = U32(map + 12);
            long low = 0;
            long high = groups;
            // Halves the interval from low up to but not including high, and relies on the groups
            // being in ascending order. A group count of 0 skips the loop and gives glyph 0.
            while (low < high)
            {
                long mid = low + ((high - low) >> 1);
                long group = map + 16 + (mid * 12);
                long start = U32(group);
                if (codepoint < start)
                {
                    high = mid;
                }
                else if (codepoint > U32(group + 4))
                {
                    low = mid + 1;
                }
                else
                {
                    long first = U32(group + 8);
                    // With a group starting at 65 and first glyph 40, character 67 is glyph 42 in
                    // format 12, but 40 in format 13, where the whole range shares one glyph.
                    long glyph = ranges ? first + codepoint - start : first;
                    // Held to int.MaxValue because a plain cast could turn a huge number negative,
                    // which would slip under the caller's test against the number of glyphs.
                    return glyph > int.MaxValue ? int.MaxValue : (int)glyph;
                }
            }

            return 0;
        }

        /// <summary>Checks a glyph's outline; returns the box its points really cover.</summary>
        private Box CheckGlyph(int glyph)
        {
            // Only finished glyphs are stored, so answering from here before the loop and depth
            // checks cannot hide a loop.
            if (m_checked.TryGetValue(glyph, out var known))
            {
                return known;
            }

            if (m_path.Contains(glyph))
            {
                throw Bad($"glyph {glyph} is made of itself");
            }

            if (m_path.Count >= MaxComponentDepth)
            {
                throw Bad($"glyph {glyph} is nested more than {MaxComponentDepth} components deep");
            }

            long start = GlyphOffset(glyph);
            long end = GlyphOffset(glyph + 1);
            if (start > end || end > m_glyf.Length)
            {
                throw Bad($"glyph {glyph} lies outside the glyf table");
            }

            Box drawn = Box.Empty;
            // Equal offsets mean a glyph with no outline, such as a space; it passes with an empty
            // box.
            if (start < end)
            {
                // The header is the contour count and four box values, two bytes each.
                if (end - start < 10)
                {
                    throw Bad($"glyph {glyph} is too short to have a header");
                }

                long g = m_glyf.Offset + start;
                long limit = m_glyf.Offset + end;
                var header = new Box(I16(g + 2), I16(g + 4), I16(g + 6), I16(g + 8));
                if (header.MinX > header.MaxX || header.MinY > header.MaxY)
                {
                    throw Bad($"glyph {glyph} has an inside-out box");
                }

                long most = (long)m_lineHeight * MaxGlyphLines;
                if (header.MaxX - header.MinX > most || header.MaxY - header.MinY > most)
                {
                    throw Bad($"glyph {glyph} is {header.MaxX - header.MinX} by {header.MaxY - header.MinY} units, far larger than a line ({m_lineHeight})");
                }

                // The sign picks the form: positive is a simple outline with that many contours,
                // negative a composite, and zero draws nothing.
                int contours = I16(g);
                m_path.Push(glyph);
                drawn = contours > 0 ? ReadSimple(glyph, g, limit, contours)
                    : contours < 0 ? ReadComposite(glyph, g, limit)
                    : Box.Empty;
                m_path.Pop();

                // The rasteriser's bitmap is sized by the header's box; a point outside it would be drawn outside the bitmap.
                if (!drawn.IsEmpty && !header.Holds(drawn, 2))
                {
                    throw Bad($"glyph {glyph} draws outside its own box");
                }
            }

            m_checked[glyph] = drawn;
            return drawn;
        }

        /// <summary>
        /// Offsets count from the start of glyf. In the short format a stored 150 means byte 300.
        /// </summary>
        private long GlyphOffset(int glyph) =>
            m_locFormat == 0 ? U16(m_loca.Offset + (glyph * 2L)) * 2L : U32(m_loca.Offset + (glyph * 4L));

        private Box ReadSimple(int glyph, long g, long limit, int contours)
        {
            long endPoints = g + 10;
            int previous = -1;
            int points = 0;
            for (int c = 0; c < contours; c++)
            {
                Within(endPoints + (2L * c), 2, limit, glyph);
                int last = U16(endPoints + (2L * c));
                // Strictly rising end points give each contour at least one point and make the
                // last one plus 1 the total.
                if (last <= previous)
                {
                    throw Bad($"glyph {glyph} has contours out of order");
                }

                previous = last;
                points = last + 1;
            }

            long at = endPoints + (2L * contours);
            Within(at, 2, limit, glyph);
            // Skips the instructions, whose length comes first. The new position is not checked
            // here; the first flag read below does that, as there is at least one point.
            at += 2 + U16(at);

            var flags = new byte[points];
            // The loop has no step of its own, since the inner loop advances i. A flag with bit 8
            // and a repeat byte of 3 fills four entries; repeats past the last point are dropped.
            for (int i = 0; i < points;)
            {
                Within(at, 1, limit, glyph);
                byte flag = m_data[at++];
                int repeat = 0;
                if ((flag & 8) != 0)
                {
                    Within(at, 1, limit, glyph);
                    repeat = m_data[at++];
                }

                for (int r = 0; r <= repeat && i < points; r++)
                {
                    flags[i++] = flag;
                }
            }

            var xs = new int[points];
            int x = 0;
            for (int i = 0; i < points; i++)
            {
                // Bit 2 means a one-byte step whose sign is bit 16: a byte of 50 moves by +50 with
                // it and -50 without. When bit 2 is clear, bit 16 means the coordinate is
                // unchanged, and otherwise a signed 16-bit step follows.
                if ((flags[i] & 2) != 0)
                {
                    Within(at, 1, limit, glyph);
                    x += (flags[i] & 16) != 0 ? m_data[at] : -m_data[at];
                    at++;
                }
                else if ((flags[i] & 16) == 0)
                {
                    Within(at, 2, limit, glyph);
                    x += I16(at);
                    at += 2;
                }

                // Kept until the second pass, because all the x steps are stored before the first
                // y step. The cast wraps to 16 bits, so 32768 becomes -32768.
                xs[i] = (short)x;
            }

            var box = Box.Empty;
            int y = 0;
            for (int i = 0; i < points; i++)
            {
                if ((flags[i] & 4) != 0)
                {
                    Within(at, 1, limit, glyph);
                    y += (flags[i] & 32) != 0 ? m_data[at] : -m_data[at];
                    at++;
                }
                else if ((flags[i] & 32) == 0)
                {
                    Within(at, 2, limit, glyph);
                    y += I16(at);
                    at += 2;
                }

                // Off-curve points count too. A quadratic curve stays within the hull of its
                // control points, so the box holds the curve as well.
                box = box.With(xs[i], (short)y);
            }

            // A contour that starts off the curve borrows its next point; a lone one would borrow past the end.
            int first = 0;
            for (int c = 0; c < contours; c++)
            {
                int last = U16(endPoints + (2L * c));
                if (first == last && (flags[first] & 1) == 0)
                {
                    throw Bad($"glyph {glyph} has a contour of one point off the curve");
                }

                first = last + 1;
            }

            return box;
        }

        /// <summary>
        /// Joins the boxes of the components after moving and scaling them. Transforming the four
        /// corners is enough, since a linear map keeps the contents between them; the result can be
        /// larger than the ink, never smaller.
        /// </summary>
        private Box ReadComposite(int glyph, long g, long limit)
        {
            var box = Box.Empty;
            long at = g + 10;
            bool more = true;
            // Each round moves at least six bytes on, so even a glyph whose continue bit (32) is
            // always set ends at its limit.
            while (more)
            {
                Within(at, 4, limit, glyph);
                int flags = U16(at);
                int part = U16(at + 2);
                at += 4;
                if ((flags & 2) == 0)
                {
                    throw Bad($"glyph {glyph} places a component by matching points, which the loader cannot do");
                }

                // Numbers above 32767 are refused even when the font has that many glyphs.
                if (part >= m_numGlyphs || part > short.MaxValue)
                {
                    throw Bad($"glyph {glyph} is made of glyph {part}, which does not exist");
                }

                float dx, dy;
                // Bit 1 chooses 16-bit offsets over signed bytes.
                if ((flags & 1) != 0)
                {
                    Within(at, 4, limit, glyph);
                    (dx, dy) = (I16(at), I16(at + 2));
                    at += 4;
                }
                else
                {
                    Within(at, 2, limit, glyph);
                    (dx, dy) = ((sbyte)m_data[at], (sbyte)m_data[at + 1]);
                    at += 2;
                }

                float a = 1, b = 0, c = 0, d = 1;
                if ((flags & 8) != 0)
                {
                    Within(at, 2, limit, glyph);
                    // Scales are fixed-point numbers in which 16384 is 1, so 8192 gives 0.5. Only
                    // one of the three forms is read, in this order; with none, the component
                    // keeps its size.
                    a = d = I16(at) / 16384f;
                    at += 2;
                }
                else if ((flags & 64) != 0)
                {
                    Within(at, 4, limit, glyph);
                    (a, d) = (I16(at) / 16384f, I16(at + 2) / 16384f);
                    at += 4;
                }
                else if ((flags & 128) != 0)
                {
                    Within(at, 8, limit, glyph);
                    (a, b, c, d) = (I16(at) / 16384f, I16(at + 2) / 16384f, I16(at + 4) / 16384f, I16(at + 6) / 16384f);
                    at += 8;
                }

                // The loader also scales each component by the length of its axes.
                float m = MathF.Sqrt((a * a) + (b * b));
                // The offsets are scaled along with the points: at a uniform scale of 0.5, x = 400
                // with dx = 100 gives 0.5 * (200 + 100) = 150.
                float n = MathF.Sqrt((c * c) + (d * d));
                var inner = CheckGlyph(part);
                if (!inner.IsEmpty)
                {
                    foreach (var (px, py) in inner.Corners())
                    {
                        box = box.With(m * ((a * px) + (c * py) + dx), n * ((b * px) + (d * py) + dy));
                    }
                }

                more = (flags & 32) != 0;
            }

            return box;
        }

        /// <summary>
        /// Holds a read to the glyph's own end, which is tighter than the file's end. The direct
        /// m_data reads in the outline code have no other check of their own and need this call
        /// first.
        /// </summary>
        private static void Within(long at, int bytes, long limit, int glyph)
        {
            if (at < 0 || at + bytes > limit)
            {
                throw Bad($"glyph {glyph} runs past its end");
            }
        }

        private int U8(long at)
        {
            Check(at, 1);
            return m_data[at];
        }

        private int U16(long at)
        {
            Check(at, 2);
            return BinaryPrimitives.ReadUInt16BigEndian(m_data.AsSpan((int)at));
        }

        private int I16(long at)
        {
            Check(at, 2);
            return BinaryPrimitives.ReadInt16BigEndian(m_data.AsSpan((int)at));
        }

        private uint U32(long at)
        {
            Check(at, 4);
            return BinaryPrimitives.ReadUInt32BigEndian(m_data.AsSpan((int)at));
        }

        /// <summary>
        /// Must come before the casts to int in the readers: once a position is known to lie within
        /// the array, the cast loses nothing.
        /// </summary>
        private void Check(long at, int bytes)
        {
            if (at < 0 || at + bytes > m_data.Length)
            {
                throw Bad("it is cut short or points past its own end");
            }
        }
    }

    /// <summary>
    /// Held in float because scaled component corners need not fall on whole units.
    /// </summary>
    private readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        /// <summary>
        /// Inside out on purpose, so the first With replaces all four sides: Empty.With(3, 4) is
        /// the box (3, 4, 3, 4). IsEmpty tests for that state, and a single point does not count as
        /// empty.
        /// </summary>
        public static Box Empty => new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

        public bool IsEmpty => MinX > MaxX;

        public Box With(float x, float y) => new(MathF.Min(MinX, x), MathF.Min(MinY, y), MathF.Max(MaxX, x), MathF.Max(MaxY, y));

        public bool Holds(Box inner, float slack) =>
            inner.MinX >= MinX - slack && inner.MinY >= MinY - slack && inner.MaxX <= MaxX + slack && inner.MaxY <= MaxY + slack;

        public (float X, float Y)[] Corners() => [(MinX, MinY), (MinX, MaxY), (MaxX, MinY), (MaxX, MaxY)];
    }
}
