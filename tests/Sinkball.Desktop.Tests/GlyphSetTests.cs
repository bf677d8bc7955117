using System.Text;
using Sinkball.Engine.Raylib;

namespace Sinkball.Desktop.Tests;

/// <summary>The characters a font is made with: the ones its texts draw, read from their UTF-8.</summary>
public sealed class GlyphSetTests
{
    public static TheoryData<string, string, string> Texts() => new()
    {
        // text, characters it brings beyond the digits and '?', characters it must not bring
        { "LEVEL 69", "LEVE ", "abc" },
        { "Tap a shooter\0to fire", "Tapshoterfi ", "\n" },
        { "Café déjà", "Caféj ", "A" },
        { "5 × 3 — 中", "× ", "—中" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_brings_its_printable_Latin_1_characters_and_nothing_else(string text, string brought, string notBrought)
    {
        var glyphs = new GlyphSet();
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        Assert.False(glyphs.Covers(utf8));

        Assert.True(glyphs.AddText(utf8));
        Assert.True(glyphs.Covers(utf8));
        Assert.False(glyphs.AddText(utf8), "nothing is new the second time");
        foreach (char c in brought)
        {
            Assert.True(glyphs.Contains(c), $"'{c}' of \"{text}\" is in the set");
        }

        foreach (char c in notBrought)
        {
            Assert.False(glyphs.Contains(c), $"'{c}' is not in the set");
        }

        var codepoints = glyphs.ToArray();
        Assert.Equal(glyphs.Count, codepoints.Length);
        Assert.Equal(codepoints.Order(), codepoints);
        var listed = new int[256];
        Assert.Equal(codepoints, listed.AsSpan(0, glyphs.CopyTo(listed)).ToArray());

        // A set let go and taken for another size holds what a new one holds, nothing of its last text.
        Assert.Same(glyphs, glyphs.Reset());
        Assert.Equal(new GlyphSet().ToArray(), glyphs.ToArray());
        Assert.Equal(new GlyphSet().Count, glyphs.Count);
        Assert.False(glyphs.Covers(utf8));
    }

    [Fact]
    public void The_digits_and_the_stand_in_are_there_from_the_start_so_counts_never_make_the_font_again()
    {
        var glyphs = new GlyphSet();

        Assert.True(glyphs.Covers(Encoding.UTF8.GetBytes("0123456789")));
        Assert.True(glyphs.Covers(Encoding.UTF8.GetBytes("中")), "a character no font has is drawn as '?', which is there");
        Assert.False(glyphs.Covers(Encoding.UTF8.GetBytes("1 x")));
        Assert.Equal(11, glyphs.Count);
    }
}
