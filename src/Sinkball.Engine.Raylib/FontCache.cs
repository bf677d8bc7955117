using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Logging;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// The game font for interface text, rasterised at each pixel size it is drawn at, so glyphs
/// land one to one on screen pixels and stay sharp at any window size. Sizes are made on
/// demand, at most one a frame (a size that is still missing borrows the nearest one for that
/// frame, which is what a text that is being scaled by a bump sees), and sizes not drawn for a
/// while are let go. Each size holds only the characters drawn at it (see <see cref="GlyphSet"/>).
/// The font file is read once.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MaxPixelSize = 400;
    private const int KeepFrames = 600;
    private const int KeepAtLeast = 8;
    private const int SmallTextPixels = 16;

    private static readonly int[] s_codepoints = MakeCodepoints();

    private readonly EngineLog m_log;
    private readonly string? m_resource;
    private readonly Dictionary<int, (Font Font, int LastUsed, GlyphSet Glyphs)> m_sizes = new();
    // Sized ahead for many more sizes than an interface draws, so that letting sizes go (the first
    // time, often well into play) makes no garbage.
    private readonly List<int> m_dropScratch = new(64);

    // A size made again after it was let go (a bump's sizes come and go) makes no garbage: the
    // sets of sizes let go are kept for the next, and the characters are listed in one array.
    private readonly Stack<GlyphSet> m_freeGlyphs = new(64);
    private readonly int[] m_codepoints = new int[256];

    // Sizes made again this frame: texts drawn with the old font earlier in the frame are still
    // in Raylib's batch, so the old one goes at the start of the next frame.
    private readonly List<Font> m_retired = new();
    private CheckedFont? m_file;
    private bool m_fileChecked;
    private int m_frame;
    private int m_loadsThisFrame;

    /// <summary>The characters every font is made with: printable ASCII and Latin-1, which covers the interface's text with room for accents.</summary>
    internal static int[] Codepoints => s_codepoints;

    public FontCache(EngineLog log, string? resource)
    {
        m_log = log;
        m_resource = resource;
    }

    public void BeginFrame(Resources resources)
    {
        m_frame++;
        m_loadsThisFrame = 0;
        foreach (var font in m_retired)
        {
            RaylibApi.UnloadFont(font);
        }

        m_retired.Clear();
        if (!m_fileChecked)
        {
            m_fileChecked = true;
            ReadFile(resources);
        }

        if (m_frame % 120 == 0)
        {
            DropUnused();
        }
    }

    /// <summary>
    /// A font to draw a UTF-8 text of this pixel height with (pass the same height to draw calls);
    /// <paramref name="exact"/> is false when it is a stand-in for this frame (another size, or
    /// without some of the text's characters), so a measure taken with it is not one to keep.
    /// </summary>
    public Font Get(int pixelSize, ReadOnlySpan<byte> text, out bool exact) => Get(pixelSize, text, out exact, out _);

    /// <summary>
    /// As <see cref="Get(int, ReadOnlySpan{byte}, out bool)"/>; <paramref name="complete"/> is false
    /// when the font given lacks some of the text's characters, which it would draw as '?'.
    /// </summary>
    public Font Get(int pixelSize, ReadOnlySpan<byte> text, out bool exact, out bool complete)
    {
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        exact = true;
        complete = true;
        if (m_file == null)
        {
            return RaylibApi.GetFontDefault();
        }

        ref var held = ref CollectionsMarshal.GetValueRefOrNullRef(m_sizes, pixelSize);
        if (!Unsafe.IsNullRef(ref held))
        {
            held.LastUsed = m_frame;
            if (held.Glyphs.Covers(text))
            {
                return held.Font;
            }

            // A character new at this size: the size is made again with it, when a load is free.
            if (m_loadsThisFrame == 0)
            {
                var glyphs = held.Glyphs;
                glyphs.AddText(text);
                var old = held.Font;
                m_loadsThisFrame++;
                if (Load(pixelSize, glyphs, out var grown))
                {
                    m_retired.Add(old);
                    return grown;
                }

                return RaylibApi.GetFontDefault();
            }

            exact = false;
            complete = false;
            return held.Font;
        }

        if (m_loadsThisFrame == 0 || m_sizes.Count == 0)
        {
            var glyphs = m_freeGlyphs.Count > 0 ? m_freeGlyphs.Pop().Reset() : new GlyphSet();
            glyphs.AddText(text);
            m_loadsThisFrame++;
            if (Load(pixelSize, glyphs, out var loaded))
            {
                return loaded;
            }

            return RaylibApi.GetFontDefault();
        }

        m_loadsThisFrame++;
        exact = false;
        int nearest = Nearest(pixelSize);
        if (nearest > 0)
        {
            ref var borrowed = ref CollectionsMarshal.GetValueRefOrNullRef(m_sizes, nearest);
            borrowed.LastUsed = m_frame;
            complete = borrowed.Glyphs.Covers(text);
            return borrowed.Font;
        }

        return RaylibApi.GetFontDefault();
    }

    public void Dispose()
    {
        foreach (var held in m_sizes.Values)
        {
            RaylibApi.UnloadFont(held.Font);
        }

        m_sizes.Clear();
        foreach (var font in m_retired)
        {
            RaylibApi.UnloadFont(font);
        }

        m_retired.Clear();
    }

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        return list.ToArray();
    }

    private void ReadFile(Resources resources) => m_file = m_resource == null ? null : FontFile.Read(resources, m_resource, m_log);

    private unsafe bool Load(int pixelSize, GlyphSet glyphs, out Font font)
    {
        // Small text is rasterised at twice its size and drawn down, so that its advances are
        // kept to half a pixel; whole pixels at, say, 8 px squeeze the words together until the
        // spaces between them are gone.
        int rasterSize = pixelSize < SmallTextPixels ? pixelSize * 2 : pixelSize;

        // Accented capitals stand taller than the line and Raylib warns about each of them at
        // every size; that says nothing useful, so only errors are let through while loading
        // (the window host runs Raylib at warning level).
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Error);
        int count = glyphs.CopyTo(m_codepoints);
        font = FontAtlas.Load(m_file!.Data, rasterSize, m_codepoints.AsSpan(0, count));
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!RaylibApi.IsFontValid(font) || font.Texture.Id == RaylibApi.GetFontDefault().Texture.Id)
        {
            m_log.Warning($"font {m_resource} could not be made at {pixelSize} px: interface text uses the default font");
            m_file = null;
            return false;
        }

        // Raylib cuts each advance down to a whole pixel; the nearest one keeps words even.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            ref var glyph = ref font.Glyphs[i];
            int advance = m_file.Advances.Pixels(glyph.Value, rasterSize);
            if (advance >= 0)
            {
                glyph.AdvanceX = advance;
            }
        }

        // Drawn one to one, so plain bilinear filtering is what keeps the edges smooth and sharp.
        RaylibApi.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        m_sizes[pixelSize] = (font, m_frame, glyphs);
        return true;
    }

    /// <summary>The held size closest to a wanted one, preferring larger (scaling down blurs less than up).</summary>
    private int Nearest(int pixelSize)
    {
        int best = 0;
        float bestCost = float.MaxValue;
        foreach (var pair in m_sizes)
        {
            float ratio = pair.Key / (float)pixelSize;
            float cost = ratio >= 1f ? ratio - 1f : (1f / ratio) - 1f + 0.25f;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = pair.Key;
            }
        }

        return best;
    }

    private void DropUnused()
    {
        if (m_sizes.Count <= KeepAtLeast)
        {
            return;
        }

        m_dropScratch.Clear();
        foreach (var pair in m_sizes)
        {
            if (m_frame - pair.Value.LastUsed > KeepFrames)
            {
                m_dropScratch.Add(pair.Key);
            }
        }

        foreach (var size in m_dropScratch)
        {
            RaylibApi.UnloadFont(m_sizes[size].Font);
            m_freeGlyphs.Push(m_sizes[size].Glyphs);
            m_sizes.Remove(size);
        }

        m_dropScratch.Clear();
    }
}
