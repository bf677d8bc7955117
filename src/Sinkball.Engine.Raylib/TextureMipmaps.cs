using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// Textures with their mipmaps made on the CPU and uploaded with them. GL's own mipmap making
/// (GenTextureMipmaps) runs on the draw path and, under software GL, first compiles a blit shader:
/// 140 ms for the font atlas there against 10 ms here, and most of it in the first frame.
/// </summary>
internal static class TextureMipmaps
{
    /// <summary>A picture file as a texture with mipmaps; an invalid texture when the file cannot be read.</summary>
    public static Texture2D LoadFile(string file) => LoadFile(file, PictureFit.Levels(0), out _);

    /// <summary>
    /// A picture file as a texture with mipmaps, with as many top levels left out as the fit
    /// allows for the file's size: the texture is the file halved that many times, and its levels
    /// are those the whole file's chain has below them. Returns how many times smaller the texture
    /// is than the file (1, 2, 4...) in <paramref name="reduction"/>.
    /// </summary>
    public static Texture2D LoadFile(string file, PictureFit fit, out int reduction)
    {
        reduction = 1;
        var image = RaylibApi.LoadImage(file);
        if (!RaylibApi.IsImageValid(image))
        {
            return default;
        }

        int drop = fit.DropFor(image.Width, image.Height);
        if (drop > 0)
        {
            // Halved a step at a time, as the mipmap chain itself is made, so the levels kept are the chain's own.
            for (int i = 0; i < drop; i++)
            {
                RaylibApi.ImageResize(ref image, Math.Max(1, image.Width / 2), Math.Max(1, image.Height / 2));
            }

            reduction = 1 << drop;
        }

        // The file's image is this method's own: its levels are made in it, not in a copy of it, so
        // the pictures loaded for the shop's skins hold one image less while they are made.
        RaylibApi.ImageMipmaps(ref image);
        var texture = Upload(image);
        RaylibApi.UnloadImage(image);
        return texture;
    }

    /// <summary>An image as a texture with mipmaps; the image is the caller's and is left as it was given.</summary>
    public static Texture2D LoadImage(Image image)
    {
        var copy = RaylibApi.ImageCopy(image);
        RaylibApi.ImageMipmaps(ref copy);
        var texture = Upload(copy);
        RaylibApi.UnloadImage(copy);
        return texture;
    }

    /// <summary>An image with its mipmaps made as a texture, settled (see <see cref="Settle"/>).</summary>
    private static Texture2D Upload(Image withMipmaps)
    {
        var texture = RaylibApi.LoadTextureFromImage(withMipmaps);
        if (withMipmaps.Mipmaps > 1)
        {
            Settle(texture);
        }

        return texture;
    }

    /// <summary>
    /// Draws nothing with the texture (an empty, see-through quad in the batch), so the driver
    /// puts it together at the next flush. Mesa keeps the top level of a texture uploaded level by
    /// level in a buffer of its own, beside the whole chain, until the texture is first drawn:
    /// three quarters more memory for every picture loaded ahead and not shown yet.
    /// </summary>
    public static void Settle(Texture2D texture)
    {
        if (texture.Id == 0)
        {
            return;
        }

        RaylibApi.DrawTexturePro(texture, new Rectangle(0, 0, 1, 1), default, Vector2.Zero, 0f, new Color(0, 0, 0, 0));
    }

    /// <summary>Replaces a texture by one with mipmaps, made from its top level (the font atlas, which Raylib makes as a texture).</summary>
    public static void Add(ref Texture2D texture)
    {
        var image = RaylibApi.LoadImageFromTexture(texture);
        if (!RaylibApi.IsImageValid(image))
        {
            return;
        }

        var replacement = LoadImage(image);
        RaylibApi.UnloadImage(image);
        if (RaylibApi.IsTextureValid(replacement))
        {
            RaylibApi.UnloadTexture(texture);
            texture = replacement;
        }
    }
}
