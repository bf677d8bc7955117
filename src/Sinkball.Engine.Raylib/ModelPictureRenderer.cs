using Raylib_cs;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Platform;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// Makes the texture of a <see cref="ModelPicture"/>: the model's template is built in a scene
/// of its own with the picture's stage, drawn by the game's renderer into a render texture
/// (larger than the picture by its supersampling) on a clear ground, read back, scaled down to
/// the picture's size and uploaded with mipmaps, as an ordinary see-through picture. Must run
/// outside the frame's drawing: a render texture cannot be begun inside another target.
/// </summary>
public static unsafe class ModelPictureRenderer
{
    /// <summary>The picture as a texture; false (with a warning naming it) when its model cannot be built.</summary>
    public static bool TryRender(ModelPicture picture, Resources resources, RaylibRenderer renderer, EngineLog log, out Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(log);
        texture = default;
        int scale = Math.Max(1, picture.Supersample);
        int width = picture.Width * scale;
        int height = picture.Height * scale;
        var studio = new Scene(new Screen(width, height), resources, null, log);
        var active = Scene.Active;
        try
        {
            // Creation work that looks for the loaded scene finds the studio, never the game.
            Scene.Active = studio;
            studio.Instantiate(picture.Stage);
            var builder = resources.LoadTemplate(picture.ModelTemplate);
            if (builder == null)
            {
                log.Warning($"picture of '{picture.ModelTemplate}': no such template; the image stays empty");
                return false;
            }

            studio.Instantiate(builder);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or ResourcePathException)
        {
            log.Warning($"picture of '{picture.ModelTemplate}' could not be built: {e.Message}; the image stays empty");
            return false;
        }
        finally
        {
            Scene.Active = active;
        }

        var target = RaylibApi.LoadRenderTexture(width, height);
        RaylibApi.BeginTextureMode(target);

        // Coverage adds up in alpha as it should (see-through parts over the model keep it solid),
        // and colour is laid down premultiplied over a black, empty ground.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RaylibApi.BeginBlendMode(BlendMode.CustomSeparate);
        renderer.DrawWorld(studio);
        RaylibApi.EndBlendMode();
        RaylibApi.EndTextureMode();

        var drawn = RaylibApi.LoadImageFromTexture(target.Texture);
        RaylibApi.UnloadRenderTexture(target);
        RaylibApi.ImageFormat(ref drawn, PixelFormat.UncompressedR8G8B8A8);
        RaylibApi.ImageFlipVertical(ref drawn);
        var image = RaylibApi.GenImageColor(picture.Width, picture.Height, new Color(0, 0, 0, 0));
        Shrink((Color*)drawn.Data, width, (Color*)image.Data, picture.Width, picture.Height, scale);
        RaylibApi.UnloadImage(drawn);
        Straighten((Color*)image.Data, picture.Width, picture.Height);

        texture = TextureMipmaps.LoadImage(image);
        RaylibApi.UnloadImage(image);
        RaylibApi.SetTextureFilter(texture, TextureFilter.Trilinear);
        RaylibApi.SetTextureWrap(texture, TextureWrap.Clamp);
        return true;
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Averages each block of scale x scale premultiplied texels into one: exact for premultiplied colour.</summary>
    private static void Shrink(Color* source, int sourceWidth, Color* target, int width, int height, int scale)
    {
        int n = scale * scale;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < scale; dy++)
                {
                    var row = source + (((y * scale) + dy) * sourceWidth) + (x * scale);
                    for (int dx = 0; dx < scale; dx++)
                    {
                        r += row[dx].R;
                        g += row[dx].G;
                        b += row[dx].B;
                        a += row[dx].A;
                    }
                }

                target[(y * width) + x] = new Color((byte)((r + (n / 2)) / n), (byte)((g + (n / 2)) / n), (byte)((b + (n / 2)) / n), (byte)((a + (n / 2)) / n));
            }
        }
    }

    /// <summary>
    /// Turns premultiplied colour into plain colour, as picture files are, and gives every empty
    /// texel the colour of its drawn neighbours, so filtering never pulls black into the edges.
    /// </summary>
    private static void Straighten(Color* pixels, int width, int height)
    {
        int count = width * height;
        for (int i = 0; i < count; i++)
        {
            var p = pixels[i];
            if (p.A > 0 && p.A < 255)
            {
                pixels[i] = new Color(Unmultiply(p.R, p.A), Unmultiply(p.G, p.A), Unmultiply(p.B, p.A), p.A);
            }
        }

        for (int pass = 0; pass < 2; pass++)
        {
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    var p = pixels[(y * width) + x];
                    if (p.A != 0 || (p.R | p.G | p.B) != 0)
                    {
                        continue;
                    }

                    int r = 0, g = 0, b = 0, found = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx;
                            int ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= width || ny >= height)
                            {
                                continue;
                            }

                            var q = pixels[(ny * width) + nx];
                            if (q.A != 0 || (q.R | q.G | q.B) != 0)
                            {
                                r += q.R;
                                g += q.G;
                                b += q.B;
                                found++;
                            }
                        }
                    }

                    if (found > 0)
                    {
                        // Alpha stays 0; only the colour a filter may blend in is set.
                        pixels[(y * width) + x] = new Color((byte)(r / found), (byte)(g / found), (byte)Math.Max(1, b / found), (byte)0);
                    }
                }
            }
        }
    }

    private static byte Unmultiply(byte value, byte alpha) => (byte)Math.Min(255, ((value * 255) + (alpha / 2)) / alpha);
}
