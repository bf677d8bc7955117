using Raylib_cs;

namespace Sinkball.Engine.Raylib;

/// <summary>Where the pieces of an interface picture go on screen: aspect fitting and nine-slice cells.</summary>
internal static class UiGeometry
{
    /// <summary>The largest rectangle of a picture's aspect ratio that fits in a rectangle, centred.</summary>
    public static Rectangle Fit(Rectangle box, float width, float height)
    {
        if (width <= 0f || height <= 0f || box.Width <= 0f || box.Height <= 0f)
        {
            return box;
        }

        float aspect = width / height;
        if (box.Width / box.Height > aspect)
        {
            float w = box.Height * aspect;
            return new Rectangle(box.X + ((box.Width - w) * 0.5f), box.Y, w, box.Height);
        }

        float h = box.Width / aspect;
        return new Rectangle(box.X, box.Y + ((box.Height - h) * 0.5f), box.Width, h);
    }

    /// <summary>
    /// The nine cells of a picture of size (sw, sh) stretched over dest with fixed corners: fills
    /// the spans with source and destination rectangles and returns how many cells there are
    /// (0 when there is no border, and the whole picture is simply stretched).
    /// </summary>
    public static int NineSlice(float sw, float sh, float sourceBorder, Rectangle dest, float destBorder, Span<Rectangle> sources, Span<Rectangle> dests)
    {
        float sb = MathF.Min(sourceBorder, MathF.Min(sw, sh) * 0.5f);
        float db = MathF.Min(destBorder, MathF.Min(dest.Width, dest.Height) * 0.5f);
        if (sb <= 0f || db <= 0f)
        {
            return 0;
        }

        Span<float> sx = stackalloc float[] { 0f, sb, sw - sb, sw };
        Span<float> sy = stackalloc float[] { 0f, sb, sh - sb, sh };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + db, dest.X + dest.Width - db, dest.X + dest.Width };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + db, dest.Y + dest.Height - db, dest.Y + dest.Height };
        int count = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float dw = dx[col + 1] - dx[col];
                float dh = dy[row + 1] - dy[row];
                float srcW = sx[col + 1] - sx[col];
                float srcH = sy[row + 1] - sy[row];
                if (dw <= 0f || dh <= 0f || srcW <= 0f || srcH <= 0f)
                {
                    continue;
                }

                sources[count] = new Rectangle(sx[col], sy[row], srcW, srcH);
                dests[count] = new Rectangle(dx[col], dy[row], dw, dh);
                count++;
            }
        }

        return count;
    }
}
