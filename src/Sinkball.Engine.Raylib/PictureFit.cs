namespace Sinkball.Engine.Raylib;

/// <summary>
/// How much smaller than its file a picture may be loaded: it must still cover
/// <see cref="Width"/> x <see cref="Height"/> screen pixels (where it is shown) and its nine-slice
/// corners, <see cref="SourceBorder"/> file texels shown as <see cref="DestBorder"/> pixels, and
/// at most <see cref="MaxDrop"/> top mipmap levels go. A texture never magnified is sampled by
/// trilinear filtering from the very levels the whole file's chain has there, so leaving out the
/// levels above them changes no pixel and saves three quarters of the memory a level.
/// </summary>
internal readonly record struct PictureFit(float Width, float Height, float SourceBorder, float DestBorder, int MaxDrop)
{
    // As many levels as a picture of 256 texels has: more is never needed.
    public const int AnyDrop = 8;

    /// <summary>Leaves out this many levels, wherever the picture is shown (pictures not shown yet).</summary>
    public static PictureFit Levels(int drop) => new(0f, 0f, 0f, 0f, drop);

    /// <summary>How many top levels a file of this size can leave out: the largest count whose texture is not magnified where it is shown.</summary>
    public int DropFor(int width, int height)
    {
        int drop = 0;
        while (drop < MaxDrop && Keeps(width, height, drop + 1))
        {
            drop++;
        }

        return drop;
    }

    /// <summary>True when the file, halved <paramref name="drop"/> times (as its mipmap chain is), still covers the fit.</summary>
    private bool Keeps(int width, int height, int drop)
    {
        int w = width >> drop;
        int h = height >> drop;

        // The same tolerance as a texture is checked with when it is drawn (UiRenderer.ShownLarger).
        return w >= 1 && h >= 1 && w + 0.5f >= Width && h + 0.5f >= Height
            && (SourceBorder <= 0f || DestBorder <= (SourceBorder / (1 << drop)) + 0.01f);
    }
}
