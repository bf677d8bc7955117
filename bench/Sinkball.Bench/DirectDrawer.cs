/*
 * Replays a DrawRecording in a Raylib window of its own. The constructor opens the window, uploads
 * the meshes, textures and fonts the recording names, and has PlaceInterface work out the position
 * of each interface call, so that DrawFrame has only draw calls left to make. Indices stored in
 * the recording point into arrays built here in the same order: tubes, textures, pictures and
 * strings. DrawFrame draws the 3D calls, then the 3D texts, then the interface of one frame.
 * SaveLastFrame reads the render texture, so it needs a frame drawn through that texture first.
 * Dispose frees the GPU objects and closes the window last.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Sinkball.Engine.Raylib;
using Sinkball.Engine.Rendering;
using RaylibApi = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Sinkball.Bench;

/// <summary>
/// Draws a recording with plain Raylib calls, in a window opened the way the host opens its own:
/// the same unit meshes, the same lit shader and font, one DrawMesh per shape, one DrawTextEx per
/// text. This is the yardstick: the least a frame of the same picture can cost here.
/// </summary>
internal sealed unsafe class DirectDrawer : IDisposable
{
    /// <summary>
    /// Spacing for the 3D texts; measuring and drawing must both use it, or the centring in
    /// DrawTexts shifts. Interface text uses 0 instead.
    /// </summary>
    private const float FontSpacing = 1f;

    private readonly DrawRecording m_recording;
    /// <summary>
    /// Indexed by the numeric value of MeshKind. Tubes have no unit mesh and come from m_tubes.
    /// </summary>
    private readonly Mesh[] m_meshes = new Mesh[5];
    private readonly Mesh[] m_tubes;
    private readonly Texture2D[] m_textures;
    /// <summary>
    /// Recorded strings as zero-terminated UTF-8, converted once so that drawing a frame encodes
    /// and allocates nothing for its text.
    /// </summary>
    private readonly byte[][] m_utf8;
    /// <summary>
    /// Width of each string in m_font at FontBaseSize, for the 3D texts; interface text is measured
    /// separately in PlaceText.
    /// </summary>
    private readonly float[] m_widths;
    private readonly LitShader m_lit;
    private readonly LitShader m_litTextured;
    private RlMaterial m_material;
    private RlMaterial m_texturedMaterial;
    private readonly Font m_font;
    private readonly bool m_ownsFont;
    private RenderTexture2D m_target;
    private readonly Texture2D[] m_uiPictures;
    private readonly Texture2D[] m_modelPictures;
    private readonly Texture2D m_round;
    /// <summary>
    /// Maps a pixel size to its index in m_uiFonts; PlaceText fills both together.
    /// </summary>
    private readonly Dictionary<int, int> m_fontBySize = new();
    private readonly List<Font> m_uiFonts = new();
    /// <summary>
    /// Interface primitives of all frames in one array; frame f owns m_uiCount[f] entries starting
    /// at m_uiFirst[f].
    /// </summary>
    private readonly UiPrimitive[] m_ui;
    private readonly int[] m_uiFirst;
    private readonly int[] m_uiCount;

    public DirectDrawer(DrawRecording recording, int width, int height)
    {
        m_recording = recording;
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibApi.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        RaylibApi.InitWindow(width, height, "Sinkball direct");
        if (!RaylibApi.IsWindowReady())
        {
            throw new InvalidOperationException("could not open a window (is there a display?)");
        }

        // Zero turns off Raylib's own frame limiter, so no sleep of its making ends up in the
        // frame times.
        RaylibApi.SetTargetFPS(0);
        m_meshes[(int)MeshKind.Cube] = RaylibApi.GenMeshCube(1f, 1f, 1f);
        m_meshes[(int)MeshKind.Sphere] = RaylibApi.GenMeshSphere(0.5f, 16, 24);
        m_meshes[(int)MeshKind.Cylinder] = RaylibApi.GenMeshCylinder(0.5f, 1f, 24);
        m_meshes[(int)MeshKind.Plane] = RaylibApi.GenMeshPlane(1f, 1f, 1, 1);
        m_meshes[(int)MeshKind.Torus] = UnitTorus.Generate();
        m_lit = LitShader.Load(textured: false) ?? throw new InvalidOperationException("the lit shader did not compile");
        m_litTextured = LitShader.Load(textured: true) ?? throw new InvalidOperationException("the lit shader did not compile");
        m_material = RaylibApi.LoadMaterialDefault();
        m_material.Shader = m_lit.Shader;
        m_texturedMaterial = RaylibApi.LoadMaterialDefault();
        m_texturedMaterial.Shader = m_litTextured.Shader;

        m_tubes = new Mesh[recording.Tubes.Count];
        for (int i = 0; i < m_tubes.Length; i++)
        {
            m_tubes[i] = GpuTube.Upload(recording.Tubes[i]);
        }

        m_textures = new Texture2D[recording.TexturePaths.Count];
        for (int i = 0; i < m_textures.Length; i++)
        {
            // A texture without a file keeps the default value with Id 0. DrawCalls then draws the
            // shape untextured, and Dispose skips the entry.
            string? file = recording.AssetsRoot == null ? null : Path.Combine(recording.AssetsRoot, recording.TexturePaths[i] + ".png");
            if (file != null && File.Exists(file))
            {
                var texture = TextureMipmaps.LoadFile(file);
                RaylibApi.SetTextureFilter(texture, TextureFilter.Trilinear);
                RaylibApi.SetTextureWrap(texture, TextureWrap.Repeat);
                m_textures[i] = texture;
            }
        }

        if (recording.FontFile != null && RaylibRenderer.TryLoadFont(File.ReadAllBytes(recording.FontFile), out var font))
        {
            m_font = font;
            m_ownsFont = true;
        }
        else
        {
            // The default font belongs to Raylib, so m_ownsFont stays false and Dispose leaves it
            // alone.
            m_font = RaylibApi.GetFontDefault();
        }

        m_utf8 = new byte[recording.Strings.Count][];
        m_widths = new float[recording.Strings.Count];
        for (int i = 0; i < m_utf8.Length; i++)
        {
            // Raylib reads C strings, so the terminating zero is encoded along with the text.
            byte[] bytes = Encoding.UTF8.GetBytes(recording.Strings[i] + "\0");
            m_utf8[i] = bytes;
            fixed (byte* p = bytes)
            {
                m_widths[i] = RaylibApi.MeasureTextEx(m_font, (sbyte*)p, RaylibRenderer.FontBaseSize, FontSpacing).X;
            }
        }

        m_target = RaylibApi.LoadRenderTexture(width, height);

        m_uiPictures = new Texture2D[recording.UiPictures.Count];
        for (int i = 0; i < m_uiPictures.Length; i++)
        {
            var texture = TextureMipmaps.LoadFile(recording.UiPictures[i]);
            RaylibApi.SetTextureFilter(texture, TextureFilter.Trilinear);
            RaylibApi.SetTextureWrap(texture, TextureWrap.Clamp);
            m_uiPictures[i] = texture;
        }

        m_round = UiRenderer.MakeRoundTexture();

        // Pictures of models are made once before anything is measured, by the renderer's own maker, as the window host makes them.
        m_modelPictures = new Texture2D[recording.ModelPictures.Count];
        // The renderer and the maker live only inside this block; their using declarations release
        // them before the first frame is drawn.
        if (m_modelPictures.Length > 0)
        {
            var log = new Sinkball.Engine.Logging.EngineLog(console: false, memory: true);
            using var renderer = new RaylibRenderer(log);
            using var maker = new ModelPictureMaker(log);
            for (int i = 0; i < m_modelPictures.Length; i++)
            {
                var picture = recording.ModelPictures[i];
                // The crop starts AtlasLayout.Border pixels in from the left and top and keeps
                // Width by Height, which removes the maker's border. A picture that cannot be made
                // keeps Id 0.
                if (maker.TryMake(picture, picture.Width, picture.Height, recording.Resources!, renderer, out var image))
                {
                    // Each picture a texture of its own at its full size, as a plain Raylib program would keep it.
                    RaylibApi.ImageCrop(ref image, new Rectangle(AtlasLayout.Border, AtlasLayout.Border, picture.Width, picture.Height));
                    m_modelPictures[i] = TextureMipmaps.LoadImage(image);
                    RaylibApi.UnloadImage(image);
                    RaylibApi.SetTextureFilter(m_modelPictures[i], TextureFilter.Trilinear);
                    RaylibApi.SetTextureWrap(m_modelPictures[i], TextureWrap.Clamp);
                }
            }
        }

        // PlaceInterface must come last: it fills these two arrays and copies texture handles into
        // the primitives, so strings, pictures, the round texture and model pictures have to be
        // loaded by now.
        m_uiFirst = new int[recording.Frames.Count];
        m_uiCount = new int[recording.Frames.Count];
        m_ui = PlaceInterface(recording);
    }

    /// <summary>Interface calls (rectangles, picture parts, text draws with outline copies) over all recorded frames.</summary>
    public int InterfaceCalls => m_ui.Length;

    /// <summary>Draws one recorded frame and shows it; through a render texture copied to the window when asked, as the host does.</summary>
    public void DrawFrame(int index, bool throughTexture)
    {
        var frame = m_recording.Frames[index];
        // BeginDrawing waits until the texture is finished in the other case, so the window pass
        // then holds only the copy.
        if (throughTexture)
        {
            RaylibApi.BeginTextureMode(m_target);
        }
        else
        {
            RaylibApi.BeginDrawing();
        }

        RaylibApi.ClearBackground(frame.Background);
        if (frame.HasCamera)
        {
            // BeginMode3D builds its projection from the current clip planes, so they have to be
            // set before it.
            Rlgl.SetClipPlanes(frame.Near, frame.Far);
            RaylibApi.BeginMode3D(frame.View);
            // Both shaders get the lights because each call in the frame may pick either of them.
            m_lit.SetLights(frame.Lights);
            m_litTextured.SetLights(frame.Lights);
            DrawCalls(frame.FirstCall, frame.CallCount);
            DrawTexts(frame.FirstText, frame.TextCount);
            RaylibApi.EndMode3D();
        }

        // Outside 3D mode the coordinates are window pixels, and coming last puts the interface
        // over the 3D view. A frame without a camera has only its background and this.
        DrawInterface(m_uiFirst[index], m_uiCount[index]);

        if (throughTexture)
        {
            RaylibApi.EndTextureMode();
            RaylibApi.BeginDrawing();
            RaylibApi.ClearBackground(Color.Black);
            int w = m_target.Texture.Width;
            int h = m_target.Texture.Height;
            // A render texture is stored bottom row first, so the negative source height turns it
            // upright: 540x960 is read as (0, 0, 540, -960).
            RaylibApi.DrawTextureRec(m_target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
        }

        RaylibApi.EndDrawing();
    }

    /// <summary>Saves the last frame drawn through the render texture as an opaque PNG, as the host saves its screenshots.</summary>
    public void SaveLastFrame(string path)
    {
        // The pixels come from m_target, not from the window. The flip undoes the bottom-up row
        // order, and the RGB format drops whatever alpha blending left behind.
        var image = RaylibApi.LoadImageFromTexture(m_target.Texture);
        RaylibApi.ImageFlipVertical(ref image);
        RaylibApi.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        RaylibApi.ExportImage(image, path);
        RaylibApi.UnloadImage(image);
    }

    public void Dispose()
    {
        // The unload calls need the window's graphics context, which is why CloseWindow stands at
        // the very end.
        RaylibApi.UnloadRenderTexture(m_target);
        foreach (var texture in m_uiPictures)
        {
            RaylibApi.UnloadTexture(texture);
        }

        RaylibApi.UnloadTexture(m_round);
        foreach (var texture in m_modelPictures)
        {
            // Id 0 marks a picture that the maker could not produce, so there is nothing to
            // unload.
            if (texture.Id != 0)
            {
                RaylibApi.UnloadTexture(texture);
            }
        }

        foreach (var font in m_uiFonts)
        {
            RaylibApi.UnloadFont(font);
        }

        foreach (var mesh in m_tubes)
        {
            RaylibApi.UnloadMesh(mesh);
        }

        foreach (var mesh in m_meshes)
        {
            RaylibApi.UnloadMesh(mesh);
        }

        foreach (var texture in m_textures)
        {
            if (texture.Id != 0)
            {
                RaylibApi.UnloadTexture(texture);
            }
        }

        if (m_ownsFont)
        {
            RaylibApi.UnloadFont(m_font);
        }

        m_lit.Dispose();
        m_litTextured.Dispose();
        // Only the map arrays are freed. UnloadMaterial would also unload the shader and the
        // textures in the maps, and those are released separately here.
        RaylibApi.MemFree(m_material.Maps);
        RaylibApi.MemFree(m_texturedMaterial.Maps);
        RaylibApi.CloseWindow();
    }

    private void DrawCalls(int first, int count)
    {
        var calls = m_recording.Calls;
        for (int i = first; i < first + count; i++)
        {
            var call = calls[i];
            // Falls back to the plain shader both for -1, a material without a texture, and for a
            // texture whose file was not found.
            bool textured = call.Texture >= 0 && m_textures[call.Texture].Id != 0;
            var material = textured ? m_texturedMaterial : m_material;
            // The material is copied as a struct, but Maps is a pointer, so this writes into the
            // shared map array. Each call must therefore set its own colour, and its texture when
            // it has one, or it would inherit those of the call before.
            material.Maps[0].Color = call.Color;
            if (textured)
            {
                material.Maps[0].Texture = m_textures[call.Texture];
                // DrawMesh draws at once rather than joining a batch, so the surface values set
                // here hold for exactly the next mesh.
                m_litTextured.SetSurface(call.Gloss, call.Unlit, call.Metallic, call.Glow);
            }
            else
            {
                m_lit.SetSurface(call.Gloss, call.Unlit, call.Metallic, call.Glow);
            }

            var mesh = call.Mesh == MeshKind.Tube ? m_tubes[call.Tube] : m_meshes[(int)call.Mesh];
            RaylibApi.DrawMesh(mesh, material, call.Model);
        }
    }

    private void DrawTexts(int first, int count)
    {
        // Leaves early so that a frame without texts pays for no batch flushes or state changes.
        if (count == 0)
        {
            return;
        }

        // Raylib batches quads, and render state applies when a batch is sent. Whatever is pending
        // has to go out before culling and depth writes change, and the texts have to go out below
        // before the state is restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // The outline copies and the fill lie in one plane; without depth writes they do not
        // compete with each other, and later copies simply cover earlier ones.
        Rlgl.DisableDepthMask();
        var texts = m_recording.Texts;
        for (int i = first; i < first + count; i++)
        {
            var text = texts[i];
            var place = text.Place;
            fixed (byte* utf8 = m_utf8[text.Text])
            {
                Rlgl.PushMatrix();
                // Passes the matrix as sixteen consecutive floats starting at M11; place is a
                // local copy, so its address can be taken without pinning.
                Rlgl.MultMatrixf(&place.M11);
                // The text's origin is its centre, so drawing starts half a width left and half a
                // height up: a width of 100 starts at -50.
                var at = new Vector2(-m_widths[text.Text] * 0.5f, -RaylibRenderer.FontBaseSize * 0.5f);
                if (text.Outline > 0f)
                {
                    var ring = RaylibRenderer.OutlineRing;
                    // The ring goes down first and the fill after it, so the fill covers the inner
                    // part of the outline.
                    for (int s = 0; s < ring.Length; s++)
                    {
                        RaylibApi.DrawTextEx(m_font, (sbyte*)utf8, at + (ring[s] * text.Outline), RaylibRenderer.FontBaseSize, FontSpacing, text.OutlineColor);
                    }
                }

                RaylibApi.DrawTextEx(m_font, (sbyte*)utf8, at, RaylibRenderer.FontBaseSize, FontSpacing, text.Color);
                Rlgl.PopMatrix();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Turns the recorded interface into finished Raylib calls: text measured and placed, outlines as their ring of copies.</summary>
    private UiPrimitive[] PlaceInterface(DrawRecording recording)
    {
        // One recorded item can become many primitives because of outlines, so the ranges in the
        // recording do not fit the result and each frame's start and count are noted anew.
        var result = new List<UiPrimitive>();
        byte[]? fontData = recording.FontFile == null ? null : File.ReadAllBytes(recording.FontFile);
        var codepoints = FontCache.Codepoints;
        for (int f = 0; f < recording.Frames.Count; f++)
        {
            var frame = recording.Frames[f];
            m_uiFirst[f] = result.Count;
            for (int i = frame.FirstUi; i < frame.FirstUi + frame.UiCount; i++)
            {
                var item = recording.UiItems[i];
                switch (item.Kind)
                {
                    case UiItemKind.Rectangle:
                        result.Add(new UiPrimitive { Kind = UiItemKind.Rectangle, Dest = item.Dest, Color = item.Tint });
                        break;
                    case UiItemKind.Picture:
                        // The picture number carries its kind. RoundPicture is tested first, then
                        // numbers from ModelPictureBase downwards mean model pictures
                        // (ModelPictureBase - 2 is model picture 2), and the rest index
                        // m_uiPictures directly.
                        var texture = item.Picture == DrawRecording.RoundPicture ? m_round
                            : item.Picture <= DrawRecording.ModelPictureBase ? m_modelPictures[DrawRecording.ModelPictureBase - item.Picture]
                            : m_uiPictures[item.Picture];
                        result.Add(new UiPrimitive { Kind = UiItemKind.Picture, Texture = texture, Source = item.Source, Dest = item.Dest, Color = item.Tint });
                        break;
                    case UiItemKind.Text:
                        PlaceText(item, fontData, codepoints, result);
                        break;
                    case UiItemKind.Clip:
                        result.Add(new UiPrimitive { Kind = UiItemKind.Clip, Dest = item.Dest });
                        break;
                }
            }

            m_uiCount[f] = result.Count - m_uiFirst[f];
        }

        return result.ToArray();
    }

    private void PlaceText(UiItem item, byte[]? fontData, int[] codepoints, List<UiPrimitive> into)
    {
        // The first use of a pixel size rasterizes the font at that size, so glyphs are drawn
        // unscaled; later items of the same size reuse it. This happens during construction,
        // outside the drawing of frames.
        if (!m_fontBySize.TryGetValue(item.PixelSize, out int fontIndex))
        {
            var font = fontData == null
                ? RaylibApi.GetFontDefault()
                : RaylibApi.LoadFontFromMemory(".ttf", fontData, item.PixelSize, codepoints, codepoints.Length);
            RaylibApi.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fontIndex = m_uiFonts.Count;
            m_uiFonts.Add(font);
            m_fontBySize[item.PixelSize] = fontIndex;
        }

        float width;
        fixed (byte* utf8 = m_utf8[item.Text])
        {
            // Size and spacing must match the DrawTextEx call in DrawInterface, or right-aligned
            // and centred text lands off its place.
            width = RaylibApi.MeasureTextEx(m_uiFonts[fontIndex], (sbyte*)utf8, item.PixelSize, 0f).X;
        }

        var rect = item.Dest;
        // With a rectangle at X 10, 200 wide, and a text 80 wide, left gives 10, right gives 130
        // and centred gives 70.
        float x = item.Align switch
        {
            Engine.Ui.TextAlign.Left => rect.X,
            Engine.Ui.TextAlign.Right => rect.X + rect.Width - width,
            _ => rect.X + ((rect.Width - width) * 0.5f),
        };
        // A whole-pixel x keeps the glyphs sharp; the top is taken as it was recorded.
        var at = new Vector2(MathF.Round(x), item.Top);
        var line = new UiPrimitive { Kind = UiItemKind.Text, Font = fontIndex, Utf8 = item.Text, PixelSize = item.PixelSize, At = at, Color = item.Tint };
        if (item.Outline > 0f)
        {
            float w = item.Outline;
            // About three copies per pixel of outline, within 8 to 24: an outline of 2 asks for 6
            // and gets 8, 4 gets 12, and 10 asks for 30 and gets 24.
            int steps = Math.Clamp((int)MathF.Ceiling(w * 3f), 8, 24);
            // Above 2.5 pixels a second ring at half the radius fills the gap between glyph and
            // outer ring. An outline of 4 makes two rings of 12 copies, which with the fill is 25
            // primitives; an outline of 2 makes 9.
            for (int ring = w > 2.5f ? 2 : 1; ring >= 1; ring--)
            {
                float r = ring == 1 ? w : w * 0.5f;
                for (int s = 0; s < steps; s++)
                {
                    float angle = s * (MathF.Tau / steps);
                    var copy = line;
                    copy.At = at + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
                    copy.Color = item.OutlineColor;
                    into.Add(copy);
                }
            }
        }

        // Added after the copies because primitives are drawn in list order and the fill has to be
        // on top.
        into.Add(line);
    }

    private void DrawInterface(int first, int count)
    {
        for (int i = first; i < first + count; i++)
        {
            // Taken by reference so the struct is not copied for each primitive.
            ref readonly var p = ref m_ui[i];
            switch (p.Kind)
            {
                case UiItemKind.Rectangle:
                    RaylibApi.DrawRectangleRec(p.Dest, p.Color);
                    break;
                case UiItemKind.Picture:
                    RaylibApi.DrawTexturePro(p.Texture, p.Source, p.Dest, Vector2.Zero, 0f, p.Color);
                    break;
                case UiItemKind.Clip:
                    // A clip with neither width nor height is how the recorder writes down that
                    // clipping ends.
                    if (p.Dest.Width <= 0f && p.Dest.Height <= 0f)
                    {
                        RaylibApi.EndScissorMode();
                    }
                    else
                    {
                        RaylibApi.BeginScissorMode((int)p.Dest.X, (int)p.Dest.Y, (int)p.Dest.Width, (int)p.Dest.Height);
                    }

                    break;
                // PlaceInterface emits four kinds, so what reaches this branch is text, drawn in
                // the font made for its pixel size.
                default:
                    fixed (byte* utf8 = m_utf8[p.Utf8])
                    {
                        RaylibApi.DrawTextEx(m_uiFonts[p.Font], (sbyte*)utf8, p.At, p.PixelSize, 0f, p.Color);
                    }

                    break;
            }
        }
    }
}
