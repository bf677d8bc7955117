using Raylib_cs;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Platform;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// Makes the pixels of <see cref="ModelPicture"/>s: the model's template is built in a scene
/// of its own with the picture's stage, drawn by the game's renderer into a render texture
/// (larger than the picture by its supersampling) on a clear ground, read back and scaled down
/// to the size asked for, as an ordinary see-through picture with its edge copied one texel
/// outwards (for its cell in an atlas). Must run outside the frame's drawing: a render texture
/// cannot be begun inside another target. One render texture serves the pictures of a size made
/// one after another; disposing lets it go, and the maker makes another when it is next needed.
/// </summary>
public sealed unsafe class ModelPictureMaker : IDisposable
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly EngineLog m_log;
    private RenderTexture2D m_target;
    private bool m_hasTarget;

    public ModelPictureMaker(EngineLog log) => m_log = log ?? throw new ArgumentNullException(nameof(log));

    /// <summary>
    /// The picture at <paramref name="pictureWidth"/> x <paramref name="pictureHeight"/> pixels, with
    /// a border of <see cref="AtlasLayout.Border"/> texels each side, as an RGBA image the caller
    /// unloads; false (with a warning naming it) when its model cannot be built.
    /// </summary>
    public bool TryMake(ModelPicture picture, int pictureWidth, int pictureHeight, Resources resources, RaylibRenderer renderer, out Image image)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentOutOfRangeException.ThrowIfLessThan(pictureWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(pictureHeight, 1);
        image = default;
        // A picture made smaller than its size is drawn as finely as at its size, then averaged down further.
        int supersample = Math.Max(1, picture.Supersample);
        int scale = Math.Max(supersample, ((picture.Width * supersample) + pictureWidth - 1) / pictureWidth);
        int width = pictureWidth * scale;
        int height = pictureHeight * scale;
        var studio = new Scene(new Screen(width, height), resources, null, m_log);
        var active = Scene.Active;
        try
        {
            // Creation work that looks for the loaded scene finds the studio, never the game.
            Scene.Active = studio;
            studio.Instantiate(picture.Stage);
            var builder = resources.LoadTemplate(picture.ModelTemplate);
            if (builder == null)
            {
                m_log.Warning($"picture of '{picture.ModelTemplate}': no such template; the image stays empty");
                return false;
            }

            studio.Instantiate(builder);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or ResourcePathException)
        {
            m_log.Warning($"picture of '{picture.ModelTemplate}' could not be built: {e.Message}; the image stays empty");
            return false;
        }
        finally
        {
            Scene.Active = active;
        }

        var target = Target(width, height);
        RaylibApi.BeginTextureMode(target);

        // Coverage adds up in alpha as it should (see-through parts over the model keep it solid),
        // and colour is laid down premultiplied over a black, empty ground.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RaylibApi.BeginBlendMode(BlendMode.CustomSeparate);
        renderer.DrawWorld(studio);
        RaylibApi.EndBlendMode();
        RaylibApi.EndTextureMode();

        var drawn = RaylibApi.LoadImageFromTexture(target.Texture);
        renderer.ReleasePictureOnlyTextures();
        RaylibApi.ImageFormat(ref drawn, PixelFormat.UncompressedR8G8B8A8);
        const int B = AtlasLayout.Border;
        int outerWidth = pictureWidth + (2 * B);
        image = RaylibApi.GenImageColor(outerWidth, pictureHeight + (2 * B), new Color(0, 0, 0, 0));
        var pixels = (Color*)image.Data;
        Shrink((Color*)drawn.Data, width, height, pixels + (B * outerWidth) + B, outerWidth, pictureWidth, pictureHeight, scale);
        RaylibApi.UnloadImage(drawn);
        Straighten(pixels + (B * outerWidth) + B, outerWidth, pictureWidth, pictureHeight);
        CopyEdgeOutwards(pixels, outerWidth, pictureHeight + (2 * B));
        return true;
    }

    public void Dispose()
    {
        if (m_hasTarget)
        {
            RaylibApi.UnloadRenderTexture(m_target);
            m_hasTarget = false;
        }
    }

    /// <summary>
    /// Averages each block of scale x scale premultiplied texels into one (exact for premultiplied
    /// colour), reading the rows bottom up: render textures are stored upside down.
    /// </summary>
    private static void Shrink(Color* source, int sourceWidth, int sourceHeight, Color* target, int targetStride, int width, int height, int scale)
    {
        int n = scale * scale;
        int half = n / 2;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < scale; dy++)
                {
                    int sourceRow = sourceHeight - 1 - ((y * scale) + dy);
                    var row = source + (sourceRow * sourceWidth) + (x * scale);
                    for (int dx = 0; dx < scale; dx++)
                    {
                        r += row[dx].R;
                        g += row[dx].G;
                        b += row[dx].B;
                        a += row[dx].A;
                    }
                }

                target[(y * targetStride) + x] = new Color((byte)((r + half) / n), (byte)((g + half) / n), (byte)((b + half) / n), (byte)((a + half) / n));
            }
        }
    }

    /// <summary>
    /// Turns premultiplied colour into plain colour, as picture files are, and gives the empty
    /// texels the picture's mean colour, so filtering at the edges pulls in nothing darker.
    /// </summary>
    private static void Straighten(Color* pixels, int stride, int width, int height)
    {
        long r = 0, g = 0, b = 0, weight = 0;
        for (int y = 0; y < height; y++)
        {
            var row = pixels + (y * stride);
            for (int x = 0; x < width; x++)
            {
                var p = row[x];
                if (p.A == 0)
                {
                    continue;
                }

                r += p.R;
                g += p.G;
                b += p.B;
                weight += p.A;
                if (p.A < 255)
                {
                    row[x] = new Color(Unmultiply(p.R, p.A), Unmultiply(p.G, p.A), Unmultiply(p.B, p.A), p.A);
                }
            }
        }

        var mean = weight == 0 ? new Color(255, 255, 255, 0)
            : new Color((byte)Math.Min(255, r * 255 / weight), (byte)Math.Min(255, g * 255 / weight), (byte)Math.Min(255, b * 255 / weight), (byte)0);
        for (int y = 0; y < height; y++)
        {
            var row = pixels + (y * stride);
            for (int x = 0; x < width; x++)
            {
                if (row[x].A == 0)
                {
                    row[x] = mean;
                }
            }
        }
    }

    /// <summary>Copies the picture's outer texels into the border around it, as clamping at a texture's edge would read them.</summary>
    private static void CopyEdgeOutwards(Color* pixels, int width, int height)
    {
        const int B = AtlasLayout.Border;
        for (int y = B; y < height - B; y++)
        {
            var row = pixels + (y * width);
            for (int x = 0; x < B; x++)
            {
                row[x] = row[B];
                row[width - 1 - x] = row[width - 1 - B];
            }
        }

        for (int y = 0; y < B; y++)
        {
            Buffer.MemoryCopy(pixels + (B * width), pixels + (y * width), width * sizeof(Color), width * sizeof(Color));
            Buffer.MemoryCopy(pixels + ((height - 1 - B) * width), pixels + ((height - 1 - y) * width), width * sizeof(Color), width * sizeof(Color));
        }
    }

    private static byte Unmultiply(byte value, byte alpha) => (byte)Math.Min(255, ((value * 255) + (alpha / 2)) / alpha);

    private RenderTexture2D Target(int width, int height)
    {
        if (m_hasTarget && m_target.Texture.Width == width && m_target.Texture.Height == height)
        {
            return m_target;
        }

        Dispose();
        m_target = RaylibApi.LoadRenderTexture(width, height);
        m_hasTarget = true;
        return m_target;
    }
}
