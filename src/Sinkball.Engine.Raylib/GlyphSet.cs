namespace Sinkball.Engine.Raylib;

/// <summary>
/// The characters a font is rasterised with: the ones its texts have shown so far, out of the
/// printable Latin-1 the game's fonts cover, with the digits and '?' (Raylib's stand-in for a
/// missing glyph) from the start. A font of every character at every size costs megabytes of
/// atlas for glyphs that are never drawn; one of what is drawn costs little, and grows (the font
/// made again) on the rare frame a text brings a character it has not had.
/// </summary>
internal sealed class GlyphSet
{
    private readonly ulong[] m_bits = new ulong[4];

    public GlyphSet() => AddDefaults();

    public int Count { get; private set; }

    /// <summary>Whether every character of a UTF-8 text is in the set (ones no font has are not asked for).</summary>
    public bool Covers(ReadOnlySpan<byte> utf8)
    {
        for (int i = 0; i < utf8.Length; i++)
        {
            int c = Next(utf8, ref i);
            if (c > 0 && !Contains(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Adds the characters of a UTF-8 text (zero bytes end its lines); true when one was new.</summary>
    public bool AddText(ReadOnlySpan<byte> utf8)
    {
        bool added = false;
        for (int i = 0; i < utf8.Length; i++)
        {
            int c = Next(utf8, ref i);
            if (c > 0)
            {
                added |= Add(c);
            }
        }

        return added;
    }

    /// <summary>Puts the characters, in order, at the start of a span of at least <see cref="Count"/>; returns how many.</summary>
    public int CopyTo(Span<int> destination)
    {
        int n = 0;
        for (int c = 0; c < 256; c++)
        {
            if (Contains(c))
            {
                destination[n++] = c;
            }
        }

        return n;
    }

    /// <summary>Back to the characters of a new set, so that a set let go can serve another size.</summary>
    public GlyphSet Reset()
    {
        Array.Clear(m_bits);
        Count = 0;
        AddDefaults();
        return this;
    }

    /// <summary>The characters, in code order, as the font loader takes them.</summary>
    public int[] ToArray()
    {
        var codepoints = new int[Count];
        int n = 0;
        for (int c = 0; c < 256; c++)
        {
            if (Contains(c))
            {
                codepoints[n++] = c;
            }
        }

        return codepoints;
    }

    public bool Contains(int c) => c is >= 0 and < 256 && (m_bits[c >> 6] & (1UL << (c & 63))) != 0;

    private void AddDefaults()
    {
        Add('?');
        for (int c = '0'; c <= '9'; c++)
        {
            Add(c);
        }
    }

    private bool Add(int c)
    {
        if (!Printable(c) || Contains(c))
        {
            return false;
        }

        m_bits[c >> 6] |= 1UL << (c & 63);
        Count++;
        return true;
    }

    private static bool Printable(int c) => c is (>= 32 and < 127) or (>= 160 and < 256);

    /// <summary>
    /// The character starting at i (i left on its last byte): 0 for the end of a line, -1 for one
    /// outside printable Latin-1, which no font of the game has (Raylib draws '?' for it).
    /// A text is split into lines by zero bytes, so both are skipped.
    /// </summary>
    private static int Next(ReadOnlySpan<byte> utf8, ref int i)
    {
        byte b = utf8[i];
        if (b < 0x80)
        {
            return b == 0 ? 0 : Printable(b) ? b : -1;
        }

        // Latin-1 above ASCII is two bytes, C2 or C3 then one continuation byte.
        if ((b == 0xC2 || b == 0xC3) && i + 1 < utf8.Length && (utf8[i + 1] & 0xC0) == 0x80)
        {
            int c = ((b & 0x1F) << 6) | (utf8[++i] & 0x3F);
            return Printable(c) ? c : -1;
        }

        // Any other lead byte: skip its continuation bytes.
        while (i + 1 < utf8.Length && (utf8[i + 1] & 0xC0) == 0x80)
        {
            i++;
        }

        return -1;
    }
}
