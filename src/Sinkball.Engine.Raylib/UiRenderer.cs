using System.Numerics;
using Raylib_cs;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// Draws the interface over the 3D view: the graphics of every canvas in the scene's drawing
/// order, in screen pixels. Images are drawn tinted, whole, fitted or nine-sliced; colour
/// rectangles plain or with round corners (a nine-slice of a smooth round picture made here);
/// text in the game font at the exact pixel size it shows at, on whole pixels, with an optional
/// outline. Rectangles are drawn upright: interface elements are moved and scaled, never
/// turned. Graphics below a mask are cut to it with the scissor. Pictures of models are made
/// before the first frame that may show them (<see cref="Prepare"/>) and kept.
/// Nothing is allocated per frame once every picture and text size has been seen.
/// </summary>
public sealed unsafe class UiRenderer : IOverlayRenderer, IGraphicPainter, IDisposable
{
    // Pictures meant to be made ahead wait this many frames, so the game's first frames come quickly.
    private const int AheadAfterFrames = 30;

    // After the interface's scale changes (a resize), pictures of models are made again at the new
    // size once it has held this many frames, so a window dragged larger does not remake them every frame.
    private const int RemakeAfterFrames = 20;

    // Radius, in texels, of the round picture that rounded rectangles are cut from.
    internal const int RoundRadius = 128;
    internal const int RoundSize = (2 * RoundRadius) + 2;
    private const string RoundTextureName = "<rounded rectangle>";

    // Halved once, the round picture still keeps a texel between its corners for the middle to stretch.
    private const int MaxRoundDrop = 1;
    private const float LineAdvance = 1.15f;

    private readonly EngineLog m_log;
    private readonly List<Graphic> m_graphics = new();
    private readonly FontCache m_fonts;
    private readonly TextureCache m_textures;
    private readonly Dictionary<ModelPicture, PlacedPicture> m_modelPictures = new();
    private readonly List<PictureAtlas> m_atlases = new();
    private readonly HashSet<ModelPicture> m_modelFailed = new();
    private readonly ModelPictureMaker m_maker;
    private Scene? m_modelScene;
    private int m_modelPicturesSeen;
    private int m_aheadNext;
    private int m_filesAheadNext;
    private int m_prepares;
    private float m_drawScale = float.NaN;
    private bool m_trimmed;
    private float m_pictureScale = float.NaN;
    private int m_pictureScaleSince;
    private float m_sweptScale = float.NaN;
    private readonly HashSet<string> m_keptFiles = new(StringComparer.Ordinal);
    private bool m_scissor;
    private UiRect m_scissorRect;
    private Texture2D m_round;
    private int m_roundReduction = 1;
    private bool m_hasRound;
    private bool m_disposed;
    private int m_unloadRequestsSeen;

    /// <summary>Makes the renderer; the font is a resource path without its extension (.ttf), none for Raylib's own.</summary>
    public UiRenderer(EngineLog? log = null, string? fontResource = null)
    {
        m_log = log ?? Log.Current;
        m_fonts = new FontCache(m_log, fontResource);
        m_textures = new TextureCache(m_log);
        m_maker = new ModelPictureMaker(m_log);
    }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int GraphicsDrawn { get; private set; }

    /// <summary>Pictures of models made so far.</summary>
    public int ModelPicturesMade => m_modelPictures.Count;

    /// <summary>Times a picture file loaded smaller was loaded again larger, since it was shown larger than it had been loaded for.</summary>
    public int PictureReloads => m_textures.Reloads;

    /// <summary>Every texture the interface holds, as "name:WxH" (files by name, the atlases of pictures of models as "atlas"), for the run probe.</summary>
    public IEnumerable<string> DescribePictures()
    {
        foreach (string texture in m_textures.Describe())
        {
            yield return texture;
        }

        foreach (var atlas in m_atlases)
        {
            yield return $"atlas:{atlas.Layout.Width}x{atlas.Layout.Height}";
        }
    }

    /// <summary>Milliseconds spent making pictures of models in the last <see cref="Prepare"/>.</summary>
    public double LastPrepareMilliseconds { get; private set; }

    /// <summary>
    /// Makes the pictures of models the scene's images have named since the last call, all of
    /// them, so the frame shows them. In a frame with none to make (after the first frames,
    /// which are the start's) it does one piece of work ahead: a picture of a model meant to be
    /// made ahead, or else a picture file meant to be loaded ahead, which is then kept.
    /// </summary>
    public void Prepare(Scene scene, RaylibRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(renderer);
        ObjectDisposedException.ThrowIf(m_disposed, this);
        LastPrepareMilliseconds = 0;
        m_prepares++;
        if (scene != m_modelScene)
        {
            m_modelScene = scene;
            m_modelPicturesSeen = 0;
            m_aheadNext = 0;
            m_filesAheadNext = 0;
        }

        var wanted = scene.Ui.ModelPictures;
        float scale = PictureScale(scene);
        if (scale != m_pictureScale)
        {
            m_pictureScale = scale;
            m_pictureScaleSince = m_prepares;
        }

        if (m_sweptScale != scale && m_prepares - m_pictureScaleSince >= RemakeAfterFrames && m_modelPictures.Count > 0)
        {
            // The pictures made are gone over again, and those not at this size made anew, one a frame.
            m_sweptScale = scale;
            m_aheadNext = 0;
        }

        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (m_modelPicturesSeen < wanted.Count)
        {
            for (int i = m_modelPicturesSeen; i < wanted.Count; i++)
            {
                Make(wanted[i], scene, renderer);
            }

            m_modelPicturesSeen = wanted.Count;
            m_maker.Dispose();
        }
        else if (m_prepares > AheadAfterFrames)
        {
            MakeOneAhead(scene, renderer);
        }
        else
        {
            return;
        }

        LastPrepareMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void DrawOverlay(Scene scene, RaylibRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ObjectDisposedException.ThrowIf(m_disposed, this);
        if (scene.Resources.UnloadUnusedRequests != m_unloadRequestsSeen)
        {
            m_unloadRequestsSeen = scene.Resources.UnloadUnusedRequests;
            UnloadUnusedPictures(scene);
        }

        m_fonts.BeginFrame(scene.Resources);
        m_textures.BeginFrame();
        m_drawScale = PictureScale(scene);
        GraphicsDrawn = Paint(scene, m_graphics, this);

        // Immediate-mode labels are asked for once every frame drawn, whether or not they show, over everything.
        var labels = scene.Ui.Immediate.RunPass();
        for (int i = 0; i < labels.Count; i++)
        {
            DrawLabel(labels[i]);
        }
    }

    /// <summary>
    /// Hands every graphic of the scene's interface that shows (its colour not fully see-through)
    /// to the painter, in drawing order; returns how many. The scratch list is left empty.
    /// </summary>
    internal static int Paint(Scene scene, List<Graphic> scratch, IGraphicPainter painter)
    {
        scene.Ui.CollectGraphics(scratch);
        int painted = 0;
        for (int i = 0; i < scratch.Count; i++)
        {
            var graphic = scratch[i];
            var color = graphic.DrawColor;
            if (color.W <= 0f)
            {
                continue;
            }

            painter.Clip(graphic.ClipRect);
            if (graphic is UiImage image)
            {
                painter.Image(image, color);
            }
            else if (graphic is UiText text)
            {
                painter.Text(text, color);
            }

            painted++;
        }

        painter.Clip(null);

        // The list holds no objects between frames.
        scratch.Clear();
        return painted;
    }

    void IGraphicPainter.Image(UiImage image, Vector4 color) => DrawImage(image, color);

    void IGraphicPainter.Text(UiText text, Vector4 color) => DrawText(text, color);

    void IGraphicPainter.Clip(UiRect? clip) => Clip(clip);

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        m_fonts.Dispose();
        m_textures.Dispose();
        foreach (var atlas in m_atlases)
        {
            atlas.Dispose();
        }

        m_atlases.Clear();
        m_modelPictures.Clear();
        m_maker.Dispose();
        m_hasRound = false;
    }

    private void MakeOneAhead(Scene scene, RaylibRenderer renderer)
    {
        var registered = scene.Resources.ModelPictures;
        while (m_aheadNext < registered.Count)
        {
            var picture = registered[m_aheadNext++];
            if ((picture.MakeAhead || m_modelPictures.ContainsKey(picture)) && Make(picture, scene, renderer))
            {
                // What making it freed (the skin's pattern, the picture read back) goes back to the
                // system before the next is made (0.2 ms), so the pictures' freed memory does not pile up.
                NativeHeap.Trim();
                return;
            }
        }

        // The pictures are all made: the render target they were drawn in goes.
        m_maker.Dispose();
        var files = scene.Resources.PicturesToLoadAhead;
        var sizes = scene.Resources.PictureAheadSizes;
        while (m_filesAheadNext < files.Count)
        {
            var shown = sizes[m_filesAheadNext];
            var file = scene.Ui.FindPicture(files[m_filesAheadNext++]);
            if (file != null && m_keptFiles.Add(file) && m_textures.TryGet(file, AheadFit(shown, m_pictureScale), out _, out _))
            {
                return;
            }
        }

        // Everything ahead is made: what making it freed goes back to the system, once.
        if (!m_trimmed)
        {
            m_trimmed = true;
            NativeHeap.Trim();
        }
    }

    /// <summary>
    /// The interface's screen pixels per reference pixel: the largest scale of the scene's
    /// canvases (1 without any). Pictures of models are made at their size times this, the size
    /// the interface shows them at, and no larger.
    /// </summary>
    internal static float PictureScale(Scene scene)
    {
        var canvases = scene.Ui.Canvases;
        float scale = 0f;
        for (int i = 0; i < canvases.Count; i++)
        {
            scale = MathF.Max(scale, canvases[i].ScaleFactor);
        }

        return scale > 0f ? scale : 1f;
    }

    /// <summary>
    /// The pixel size of a picture of <paramref name="size"/> reference pixels at a scale: the
    /// whole pixels that cover it, up to twice its size (a window larger than that shows it
    /// magnified rather than hold pictures of many megabytes each).
    /// </summary>
    internal static int PicturePixels(int size, float scale) =>
        Math.Clamp((int)MathF.Ceiling((size * (float.IsNaN(scale) ? 1f : scale)) - 0.01f), 1, Math.Max(1, size * MaxPictureScale));

    private const int MaxPictureScale = 2;

    /// <summary>
    /// How many top mipmap levels of a picture file a screen at this scale never reads: one for
    /// each halving of the reference size, as a picture shown at its size in reference pixels is
    /// shown that many times smaller. A picture shown larger is loaded again whole (see <see cref="ShownLarger"/>).
    /// </summary>
    internal static int DropLevels(float scale)
    {
        int levels = 0;
        if (float.IsNaN(scale))
        {
            return 0;
        }

        for (float s = scale; s <= 0.5001f && levels < 8; s *= 2f)
        {
            levels++;
        }

        return levels;
    }

    /// <summary>
    /// How small a picture file to load ahead may be: at the size it is said to be shown at, on
    /// this screen; without one, a level for each halving of the reference size.
    /// </summary>
    internal static PictureFit AheadFit(Vector2 shown, float scale)
    {
        if (shown == Vector2.Zero || float.IsNaN(scale))
        {
            return PictureFit.Levels(DropLevels(scale));
        }

        return new PictureFit(shown.X * scale, shown.Y * scale, 0f, 0f, PictureFit.AnyDrop);
    }

    /// <summary>
    /// How small a picture file may be loaded for an image drawn now into <paramref name="dest"/>
    /// at <paramref name="pixelScale"/> screen pixels per reference pixel, on a screen of
    /// <paramref name="scale"/>: where the image is drawn smaller than its screen shows it at rest
    /// (popping in, swelling), at its resting size, so that it is not loaded again as it grows back.
    /// </summary>
    internal static PictureFit DrawFit(Rectangle dest, float sliceBorder, float pixelScale, float scale, int maxDrop)
    {
        float grow = pixelScale > 0f && pixelScale < scale ? scale / pixelScale : 1f;
        return new PictureFit(dest.Width * grow, dest.Height * grow, sliceBorder, sliceBorder * pixelScale * grow, maxDrop);
    }

    /// <summary>True when a texture loaded smaller than its file would be magnified where the whole file would not: drawn larger than the texture, or its nine-slice corners larger than their texels.</summary>
    internal static bool ShownLarger(Texture2D texture, int reduction, Rectangle dest, float sourceBorder, float destBorder) =>
        dest.Width > texture.Width + 0.5f || dest.Height > texture.Height + 0.5f || (sourceBorder > 0f && destBorder > (sourceBorder / reduction) + 0.01f);

    /// <summary>Makes one picture unless it is made at this size or failed already; true when it was made now.</summary>
    private bool Make(ModelPicture picture, Scene scene, RaylibRenderer renderer)
    {
        float scale = float.IsNaN(m_pictureScale) ? PictureScale(scene) : m_pictureScale;
        int width = PicturePixels(picture.Width, scale);
        int height = PicturePixels(picture.Height, scale);
        bool placed = m_modelPictures.TryGetValue(picture, out var old);
        if ((placed && old.Width == width && old.Height == height) || m_modelFailed.Contains(picture))
        {
            return false;
        }

        if (!m_maker.TryMake(picture, width, height, scene.Resources, renderer, out var image))
        {
            m_modelFailed.Add(picture);
            return false;
        }

        var (left, top, keptWidth, keptHeight) = ContentPixels(picture, width, height);
        if (keptWidth != width || keptHeight != height)
        {
            int cut = CountOutside(image, left, top, keptWidth, keptHeight);
            if (cut > 0)
            {
                m_log.Warning($"picture of '{picture.ModelTemplate}': {cut} pixels of the model lie outside its stage's content and are cut off");
            }

            // The kept part with the pixels around it as its border: drawn, it samples what the whole picture has there.
            var kept = RaylibApi.ImageFromImage(image, new Rectangle(left, top, keptWidth + (2 * AtlasLayout.Border), keptHeight + (2 * AtlasLayout.Border)));
            RaylibApi.UnloadImage(image);
            image = kept;
        }

        var atlas = AtlasWithRoom(keptWidth, keptHeight, scene.Resources.ModelPictures.Count);
        if (atlas == null || !atlas.Layout.TryTake(out int cell))
        {
            RaylibApi.UnloadImage(image);
            m_log.Warning($"picture of '{picture.ModelTemplate}': no texture could be made for it; the image stays empty");
            m_modelFailed.Add(picture);
            return false;
        }

        atlas.Put(cell, image);
        RaylibApi.UnloadImage(image);

        // Drawn once with nothing now, so the driver's first draw from the atlas (its shader for this sampling) is not the shop's opening frame.
        TextureMipmaps.Settle(atlas.Texture);
        m_modelPictures[picture] = new PlacedPicture(atlas, cell, width, height, left, top);
        if (placed)
        {
            Release(old);
        }

        return true;
    }

    /// <summary>
    /// The part of a picture made at <paramref name="width"/> x <paramref name="height"/> pixels
    /// that is kept: the whole pixels covering its content (all of it without one).
    /// </summary>
    internal static (int Left, int Top, int Width, int Height) ContentPixels(ModelPicture picture, int width, int height)
    {
        if (picture.Content is not { } content)
        {
            return (0, 0, width, height);
        }

        float sx = (float)width / picture.Width;
        float sy = (float)height / picture.Height;
        int left = Math.Clamp((int)MathF.Floor((content.X * sx) + 0.001f), 0, width - 1);
        int top = Math.Clamp((int)MathF.Floor((content.Y * sy) + 0.001f), 0, height - 1);
        int right = Math.Clamp((int)MathF.Ceiling((content.Right * sx) - 0.001f), left + 1, width);
        int bottom = Math.Clamp((int)MathF.Ceiling((content.Bottom * sy) - 0.001f), top + 1, height);
        return (left, top, right - left, bottom - top);
    }

    /// <summary>Pixels of a bordered picture, not see-through, outside the part from (left, top) of this size (in the picture's own pixels).</summary>
    private static int CountOutside(Image bordered, int left, int top, int width, int height)
    {
        const int B = AtlasLayout.Border;
        var pixels = (Color*)bordered.Data;
        int cut = 0;
        for (int y = B; y < bordered.Height - B; y++)
        {
            for (int x = B; x < bordered.Width - B; x++)
            {
                bool inside = x - B >= left && x - B < left + width && y - B >= top && y - B < top + height;
                if (!inside && pixels[(y * bordered.Width) + x].A != 0)
                {
                    cut++;
                }
            }
        }

        return cut;
    }

    /// <summary>An atlas of cells of this size with a free one, made (for as many pictures as are registered) when none has room.</summary>
    private PictureAtlas? AtlasWithRoom(int width, int height, int pictures)
    {
        foreach (var atlas in m_atlases)
        {
            var layout = atlas.Layout;
            if (layout.CellWidth == width && layout.CellHeight == height && layout.Used < layout.Capacity)
            {
                return atlas;
            }
        }

        var made = new PictureAtlas(width, height, Math.Max(1, pictures));
        if (!made.IsValid)
        {
            made.Dispose();
            return null;
        }

        m_atlases.Add(made);
        return made;
    }

    /// <summary>Gives a picture's old cell back; an atlas left with none goes.</summary>
    private void Release(PlacedPicture placed)
    {
        placed.Atlas.Layout.Give(placed.Cell);
        if (placed.Atlas.Layout.Used == 0)
        {
            m_atlases.Remove(placed.Atlas);
            placed.Atlas.Dispose();
        }
    }

    /// <summary>Sets the scissor to a clip rectangle (whole pixels that cover it), or clears it for null.</summary>
    private void Clip(UiRect? clip)
    {
        if (clip is not { } rect)
        {
            if (m_scissor)
            {
                RaylibApi.EndScissorMode();
                m_scissor = false;
            }

            return;
        }

        if (m_scissor && rect == m_scissorRect)
        {
            return;
        }

        m_scissor = true;
        m_scissorRect = rect;
        int left = (int)MathF.Floor(rect.X);
        int top = (int)MathF.Floor(rect.Y);
        int right = (int)MathF.Ceiling(rect.Right);
        int bottom = (int)MathF.Ceiling(rect.Bottom);
        RaylibApi.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    // Keeps the pictures some image of the scene still shows or may show again (hidden ones too).
    private void UnloadUnusedPictures(Scene scene)
    {
        var keep = new HashSet<string>(m_keptFiles, StringComparer.Ordinal) { RoundTextureName };
        foreach (var root in scene.Roots)
        {
            foreach (var image in root.GetComponentsInChildren<UiImage>(includeInactive: true))
            {
                if (image.PictureFile is { } file)
                {
                    keep.Add(file);
                }
            }
        }

        int gone = m_textures.UnloadExcept(keep);
        if (gone > 0)
        {
            m_log.Info($"unloaded {gone} pictures no longer used");
        }
    }

    private static Rectangle ToRectangle(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Draws a picture in nine parts: corners at their shape (border source texels shown as
    /// border screen pixels), edges stretched along, the centre stretched both ways. Borders
    /// shrink together when the rectangle is smaller than two of them.
    /// </summary>
    private static void DrawNineSlice(Texture2D texture, float sourceBorder, Rectangle dest, float destBorder, Color tint)
    {
        Span<Rectangle> sources = stackalloc Rectangle[9];
        Span<Rectangle> dests = stackalloc Rectangle[9];
        int cells = UiGeometry.NineSlice(texture.Width, texture.Height, sourceBorder, dest, destBorder, sources, dests);
        if (cells == 0)
        {
            RaylibApi.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, tint);
            return;
        }

        for (int i = 0; i < cells; i++)
        {
            RaylibApi.DrawTexturePro(texture, sources[i], dests[i], Vector2.Zero, 0f, tint);
        }
    }

    private void DrawImage(UiImage image, Vector4 color)
    {
        var rect = image.RectTransform.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var dest = ToRectangle(rect);
        var tint = RaylibConvert.ToColor(color);
        float scale = image.RectTransform.PixelScale;
        if (image.Picture == null)
        {
            if (image.CornerRadius > 0f)
            {
                float corner = image.CornerRadius * scale;
                var round = RoundTexture(corner);
                DrawNineSlice(round, (float)RoundRadius / m_roundReduction, dest, corner, tint);
            }
            else
            {
                RaylibApi.DrawRectangleRec(dest, tint);
            }

            return;
        }

        var model = image.ModelPicture;
        if (model != null)
        {
            // Whole or fitted: a picture of a model has no border to keep in a nine-slice.
            if (m_modelPictures.TryGetValue(model, out var placed))
            {
                if (image.PreserveAspect)
                {
                    dest = UiGeometry.Fit(dest, model.Width, model.Height);
                }

                // The cell holds the part of the picture its content covers: drawn where that part lies.
                var layout = placed.Atlas.Layout;
                float sx = dest.Width / placed.Width;
                float sy = dest.Height / placed.Height;
                var part = new Rectangle(dest.X + (placed.Left * sx), dest.Y + (placed.Top * sy), layout.CellWidth * sx, layout.CellHeight * sy);
                RaylibApi.DrawTexturePro(placed.Atlas.Texture, placed.Atlas.Source(placed.Cell), part, Vector2.Zero, 0f, tint);
            }

            return;
        }

        var file = image.PictureFile;
        if (file == null || !m_textures.TryGet(file, DrawFit(dest, image.SliceBorder, scale, m_drawScale, PictureFit.AnyDrop), out var texture, out int reduction))
        {
            return;
        }

        if (image.PreserveAspect)
        {
            dest = UiGeometry.Fit(dest, texture.Width, texture.Height);
        }

        if (reduction > 1 && ShownLarger(texture, reduction, dest, image.SliceBorder, image.SliceBorder * scale))
        {
            // Loaded again for where it is shown now, at least a level larger: an image that keeps
            // swelling (or a window made larger) loads it at most as many times as levels were left out.
            int maxDrop = System.Numerics.BitOperations.Log2((uint)reduction) - 1;
            if (!m_textures.TryReload(file, DrawFit(dest, image.SliceBorder, scale, m_drawScale, maxDrop), out texture, out reduction))
            {
                return;
            }
        }

        if (image.SliceBorder > 0f)
        {
            DrawNineSlice(texture, image.SliceBorder / reduction, dest, image.SliceBorder * scale, tint);
        }
        else
        {
            RaylibApi.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, tint);
        }
    }

    /// <summary>An immediate-mode label: its text from the top left of its rectangle, at its size in screen pixels, on whole pixels.</summary>
    private void DrawLabel(in GuiLabel label)
    {
        var style = label.Style;
        if (style.FontSize < 1 || style.TextColor.W <= 0f)
        {
            return;
        }

        var bytes = label.Text.Utf8Buffer;
        int end = Array.IndexOf(bytes, (byte)0);
        var font = m_fonts.Get(style.FontSize, bytes.AsSpan(0, end < 0 ? bytes.Length : end), out _);
        var at = new Vector2(MathF.Round(label.Rect.X), MathF.Round(label.Rect.Y));
        fixed (byte* utf8 = label.Text.Utf8Buffer)
        {
            RaylibApi.DrawTextEx(font, (sbyte*)utf8, at, style.FontSize, 0f, RaylibConvert.ToColor(style.TextColor));
        }
    }

    /// <summary>
    /// Where each character of a text's first line starts, for an input field's caret and its
    /// presses: the line is measured up to every character boundary (cut short there for the
    /// measure and put back at once). Done only when the text or its pixel size changed.
    /// </summary>
    private static void MeasureCharacterStops(UiText text, Font font, int pixelSize)
    {
        var buffer = text.Utf8Buffer;
        int length = text.LineCount == 0 ? 0 : Array.IndexOf(buffer, (byte)0);
        if (length < 0)
        {
            length = 0;
        }

        var stops = text.CharacterStops;
        if (stops.Length != length + 1)
        {
            stops = new float[length + 1];
            text.CharacterStops = stops;
        }

        fixed (byte* utf8 = buffer)
        {
            for (int i = 0; i <= length; i++)
            {
                // A byte 10xxxxxx continues a character: no caret stands before it.
                if (i < length && (buffer[i] & 0xC0) == 0x80)
                {
                    stops[i] = -1f;
                    continue;
                }

                if (i == 0)
                {
                    stops[i] = 0f;
                    continue;
                }

                byte kept = buffer[i];
                buffer[i] = 0;
                stops[i] = RaylibApi.MeasureTextEx(font, (sbyte*)utf8, pixelSize, 0f).X;
                buffer[i] = kept;
            }
        }

        text.CharacterStopsVersion = text.Version;
        text.CharacterStopsPixelSize = pixelSize;
    }

    /// <summary>
    /// An input field's caret in its text: a bar on whole pixels, as tall as the letters, in the
    /// middle of the blank between the ink of the characters either side of it (their advances
    /// leave that blank uneven, so the bare boundary would put the bar against one of them).
    /// </summary>
    private static void DrawCaret(UiText text, Font font, float left, float top, int pixelSize, float scale)
    {
        var stops = text.CharacterStops;
        int at = text.CaretByte;
        bool known = at >= 0 && at < stops.Length && stops[at] >= 0f;
        float boundary = left + (known ? stops[at] : 0f);
        int width = Math.Max(1, (int)MathF.Round(text.CaretWidth * scale));
        float clear = Math.Max(1f, MathF.Round(width * 0.5f));
        float x = boundary;
        if (known)
        {
            float fontScale = font.BaseSize > 0 ? pixelSize / (float)font.BaseSize : 1f;
            var buffer = text.Utf8Buffer;
            int before = at - 1;
            while (before >= 0 && stops[before] < 0f)
            {
                before--;
            }

            bool hasBefore = before >= 0;
            bool hasAfter = at < buffer.Length && buffer[at] != 0;
            float inkEnd = hasBefore ? left + stops[before] + InkRight(font, buffer, before, fontScale) : boundary;
            float inkStart = hasAfter ? boundary + InkLeft(font, buffer, at, fontScale) : boundary;
            x = hasBefore && hasAfter ? ((inkEnd + inkStart) * 0.5f) - (width * 0.5f)
                : hasBefore ? Math.Max(boundary, inkEnd + clear)
                : hasAfter ? Math.Min(boundary, inkStart - clear - width)
                : boundary;
        }

        float y = MathF.Round(top + (pixelSize * 0.06f));
        float height = MathF.Round(pixelSize * 0.9f);
        RaylibApi.DrawRectangleRec(new Rectangle(MathF.Round(x), y, width, height), RaylibConvert.ToColor(text.CaretColor));
    }

    /// <summary>Where the ink of the character at a byte of the text begins, from its pen position.</summary>
    private static float InkLeft(Font font, byte[] buffer, int at, float fontScale)
    {
        int index = GlyphAt(font, buffer, at);
        return index < 0 ? 0f : font.Glyphs[index].OffsetX * fontScale;
    }

    /// <summary>Where the ink of the character at a byte of the text ends, from its pen position.</summary>
    private static float InkRight(Font font, byte[] buffer, int at, float fontScale)
    {
        int index = GlyphAt(font, buffer, at);
        return index < 0 ? 0f : (font.Glyphs[index].OffsetX + font.Recs[index].Width) * fontScale;
    }

    private static int GlyphAt(Font font, byte[] buffer, int at)
    {
        if (font.GlyphCount <= 0 || at < 0 || at >= buffer.Length)
        {
            return -1;
        }

        int size = 0;
        int codepoint;
        fixed (byte* utf8 = buffer)
        {
            codepoint = RaylibApi.GetCodepoint((sbyte*)(utf8 + at), &size);
        }

        int index = RaylibApi.GetGlyphIndex(font, codepoint);
        return index >= 0 && index < font.GlyphCount ? index : -1;
    }

    private void DrawText(UiText text, Vector4 color)
    {
        int lines = text.LineCount;
        if (lines == 0 && text.CaretByte < 0)
        {
            return;
        }

        int pixelSize = PixelSize(text);
        if (pixelSize == 0)
        {
            return;
        }

        var rect = text.RectTransform.ScreenRect;
        var buffer = text.Utf8Buffer;
        var font = m_fonts.Get(pixelSize, buffer.AsSpan(0, text.Utf8Length), out bool exactFont, out bool complete);
        if (!complete)
        {
            // Its size is still to be made (one a frame): a frame or two without the text reads
            // better than one with question marks in place of its letters.
            return;
        }

        if (text.MeasuredVersion != text.Version || text.MeasuredPixelSize != pixelSize || text.MeasuredWidths.Length < lines)
        {
            if (text.MeasuredWidths.Length < lines)
            {
                text.MeasuredWidths = new float[lines];
            }

            fixed (byte* utf8 = buffer)
            {
                for (int i = 0; i < lines; i++)
                {
                    text.MeasuredWidths[i] = RaylibApi.MeasureTextEx(font, (sbyte*)(utf8 + text.LineStart(i)), pixelSize, 0f).X;
                }
            }

            text.MeasuredVersion = text.Version;

            // A stand-in font's measure lasts this frame only; the next measures again.
            text.MeasuredPixelSize = exactFont ? pixelSize : 0;
        }

        if (text.WantsCharacterStops && (text.CharacterStopsVersion != text.Version || text.CharacterStopsPixelSize != pixelSize))
        {
            MeasureCharacterStops(text, font, pixelSize);
        }

        // An empty field still has a line for its caret to stand in.
        float top = FirstLineTop(rect, pixelSize, Math.Max(lines, 1), out float advance);
        float scale = text.RectTransform.PixelScale;
        float outline = text.Outline * scale;
        var outlineColor = text.OutlineColor;
        outlineColor.W *= color.W;
        var fill = RaylibConvert.ToColor(color);
        var edge = RaylibConvert.ToColor(outlineColor);

        fixed (byte* utf8 = buffer)
        {
            for (int i = 0; i < lines; i++)
            {
                var line = (sbyte*)(utf8 + text.LineStart(i));
                var at = new Vector2(LineLeft(text, rect, text.MeasuredWidths[i]), top + (i * advance));
                if (i == 0)
                {
                    text.DrawnLeft = at.X;
                }

                if (outline > 0f && outlineColor.W > 0f)
                {
                    DrawOutline(font, line, at, pixelSize, outline, edge);
                }

                RaylibApi.DrawTextEx(font, line, at, pixelSize, 0f, fill);
            }
        }

        if (text.CaretByte >= 0)
        {
            // An empty field's caret stands where its text would begin.
            float left = lines > 0 ? text.DrawnLeft : LineLeft(text, rect, 0f);
            text.DrawnLeft = left;
            DrawCaret(text, font, left, top, pixelSize, scale);
        }
    }

    /// <summary>The pixel height a text is drawn at on screen now, so its glyphs land one to one on pixels; 0 when too small to draw.</summary>
    internal static int PixelSize(UiText text)
    {
        int size = (int)MathF.Round(text.FontSize * text.RectTransform.PixelScale);
        return size < 1 ? 0 : size;
    }

    /// <summary>Where the first line of a text starts, on a whole pixel, so its block of lines is centred in the rectangle; and the step between lines.</summary>
    internal static float FirstLineTop(UiRect rect, int pixelSize, int lines, out float advance)
    {
        advance = MathF.Round(pixelSize * LineAdvance);
        float blockHeight = pixelSize + ((lines - 1) * advance);
        return MathF.Round(rect.Y + ((rect.Height - blockHeight) * 0.5f));
    }

    /// <summary>The screen x a line of a width starts at, on a whole pixel, by the text's alignment.</summary>
    private static float LineLeft(UiText text, UiRect rect, float width) => MathF.Round(text.Align switch
    {
        TextAlign.Left => rect.X,
        TextAlign.Right => rect.Right - width,
        _ => rect.X + ((rect.Width - width) * 0.5f),
    });

    /// <summary>An outline is the text drawn around itself: a ring of copies, and an inner ring when it is wide.</summary>
    private static void DrawOutline(Font font, sbyte* line, Vector2 at, int pixelSize, float width, Color color)
    {
        int steps = Math.Clamp((int)MathF.Ceiling(width * 3f), 8, 24);
        for (int ring = width > 2.5f ? 2 : 1; ring >= 1; ring--)
        {
            float r = ring == 1 ? width : width * 0.5f;
            for (int s = 0; s < steps; s++)
            {
                float angle = s * (MathF.Tau / steps);
                var offset = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
                RaylibApi.DrawTextEx(font, line, at + offset, pixelSize, 0f, color);
            }
        }
    }

    /// <summary>
    /// A white rounded square with a smooth edge, made once: its corners become any rectangle's
    /// round corners. It is made without the mipmap levels this screen never reads for corners of
    /// up to <see cref="RoundRadius"/> reference pixels; a larger corner makes it again whole.
    /// </summary>
    private Texture2D RoundTexture(float corner)
    {
        bool magnified = m_hasRound && m_roundReduction > 1 && corner > ((float)RoundRadius / m_roundReduction) + 0.01f;
        if (!m_hasRound || magnified)
        {
            int drop = magnified ? 0 : Math.Min(DropLevels(m_drawScale), MaxRoundDrop);
            m_round = MakeRoundTexture(drop);
            m_roundReduction = 1 << drop;
            m_textures.Add(RoundTextureName, m_round);
            m_hasRound = true;
        }

        return m_round;
    }

    /// <summary>The round picture whole (<see cref="RoundSize"/> texels a side).</summary>
    internal static Texture2D MakeRoundTexture() => MakeRoundTexture(0);

    /// <summary>
    /// A white rounded square with soft edges, corners of radius <see cref="RoundRadius"/>: rounded
    /// rectangles are nine-sliced from it. Its top <paramref name="drop"/> levels are left out
    /// (at most <see cref="MaxRoundDrop"/>), halved as its mipmap chain is.
    /// </summary>
    internal static Texture2D MakeRoundTexture(int drop)
    {
        const int Size = RoundSize;
        var image = RaylibApi.GenImageColor(Size, Size, new Color(255, 255, 255, 0));
        var pixels = (Color*)image.Data;
        const float Half = Size * 0.5f;
        const float InnerHalf = Half - RoundRadius;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Distance from the pixel centre to the square the corners are drawn around.
                float qx = MathF.Max(MathF.Abs(x + 0.5f - Half) - InnerHalf, 0f);
                float qy = MathF.Max(MathF.Abs(y + 0.5f - Half) - InnerHalf, 0f);
                float outside = MathF.Sqrt((qx * qx) + (qy * qy)) - RoundRadius;
                float alpha = Math.Clamp(0.5f - outside, 0f, 1f);
                pixels[(y * Size) + x] = new Color((byte)255, (byte)255, (byte)255, (byte)MathF.Round(alpha * 255f));
            }
        }

        for (int i = 0; i < Math.Clamp(drop, 0, MaxRoundDrop); i++)
        {
            RaylibApi.ImageResize(ref image, Math.Max(1, image.Width / 2), Math.Max(1, image.Height / 2));
        }

        var texture = TextureMipmaps.LoadImage(image);
        RaylibApi.UnloadImage(image);
        RaylibApi.SetTextureFilter(texture, TextureFilter.Trilinear);
        RaylibApi.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
