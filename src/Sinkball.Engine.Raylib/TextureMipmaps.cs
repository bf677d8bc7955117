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
    public static Texture2D LoadFile(string file)
    {
        var image = RaylibApi.LoadImage(file);
        if (!RaylibApi.IsImageValid(image))
        {
            return default;
        }

        var texture = LoadImage(image);
        RaylibApi.UnloadImage(image);
        return texture;
    }

    /// <summary>An image as a texture with mipmaps; the image is the caller's and is left as it was given.</summary>
    public static Texture2D LoadImage(Image image)
    {
        var copy = RaylibApi.ImageCopy(image);
        RaylibApi.ImageMipmaps(ref copy);
        var texture = RaylibApi.LoadTextureFromImage(copy);
        RaylibApi.UnloadImage(copy);
        return texture;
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
