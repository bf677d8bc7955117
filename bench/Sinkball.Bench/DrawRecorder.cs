/*
 * Turns the state of a scene into a DrawRecording that DirectDrawer can replay without the
 * engine's scene. RecordFrame is called once per measured frame, after the step, and appends to
 * shared lists; a FrameRecord keeps the start and count of its part of each list. Meshes, strings,
 * textures and pictures are stored once and referred to by index, through lookup tables that live
 * as long as the recorder. The 3D part is read from the scene's registries, while the interface
 * arrives through the IGraphicPainter callbacks that UiRenderer.Paint makes.
 */
using System.Numerics;
using Raylib_cs;
using Sinkball.Engine.Raylib;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using Sinkball.Game;
using EngineCamera = Sinkball.Engine.Rendering.Camera;
using Material = Sinkball.Engine.Rendering.Material;

namespace Sinkball.Bench;

/// <summary>
/// Writes down what the window host's renderer would draw for a scene, in the order it draws
/// it: opaque shapes, opaque tubes, see-through shapes, see-through tubes, then the texts; with
/// the same choice of what is skipped and the same matrices. Kept beside the renderer on
/// purpose: when the renderer changes what it draws, this has to follow.
/// </summary>
internal sealed class DrawRecorder : IGraphicPainter
{
    /// <summary>
    /// Where each tube's latest mesh stands in Recording.Tubes, and the version it was built from.
    /// </summary>
    private readonly Dictionary<TubeRenderer, (int Index, int Version)> m_tubes = new();
    private readonly Dictionary<string, int> m_strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_uiPictures = new(StringComparer.Ordinal);
    /// <summary>
    /// Runs parallel to Recording.UiPictures: both are appended in the same step, so one index
    /// serves both.
    /// </summary>
    private readonly List<(int Width, int Height)> m_uiPictureSizes = new();
    /// <summary>
    /// Working list handed to UiRenderer.Paint, kept as a field so that it can be reused from frame
    /// to frame.
    /// </summary>
    private readonly List<Graphic> m_graphics = new();
    private readonly Dictionary<ModelPicture, int> m_modelPictures = new();
    /// <summary>
    /// The clip recorded last, or null for none; Clip compares with it and skips repeats.
    /// </summary>
    private UiRect? m_clip;

    /// <summary>
    /// Grows with each RecordFrame; read it once the last frame has been recorded.
    /// </summary>
    public DrawRecording Recording { get; } = new();

    public void RecordFrame(Scene scene)
    {
        var r = Recording;
        // These belong to the whole recording, so the first value found is kept for later frames.
        r.AssetsRoot ??= scene.Resources.AssetsRoot;
        r.FontFile ??= scene.Resources.FindFile(GameLook.Font, ".ttf");
        r.Resources ??= scene.Resources;
        var camera = EngineCamera.Main(scene);
        var frame = new FrameRecord
        {
            Background = RaylibConvert.ToColor(camera?.BackgroundColor ?? GameLook.Background),
            FirstCall = r.Calls.Count,
            FirstText = r.Texts.Count,
            FirstUi = r.UiItems.Count,
        };

        // Without a camera the frame keeps HasCamera unset and holds only the background and the
        // interface.
        if (camera != null)
        {
            var registry = scene.Renderables;
            var eye = camera.Transform.Position;
            frame.HasCamera = true;
            // Raylib wants a target point rather than a direction, so the target is the point one
            // unit ahead of the eye. Each vector is converted to the right-handed space that the
            // model matrices use as well.
            frame.View = new Camera3D(
                RenderSpace.ToRightHanded(eye),
                RenderSpace.ToRightHanded(eye + camera.Transform.Forward),
                RenderSpace.ToRightHanded(camera.Transform.Up),
                camera.FieldOfView,
                CameraProjection.Perspective);
            frame.Near = camera.NearClip;
            frame.Far = camera.FarClip;
            frame.Lights = SceneLights.From(registry.Lights, eye);
            // Opaque geometry goes first so that the see-through passes blend over a finished
            // picture; the registries are walked twice and InPass picks the members of each pass.
            Shapes(registry.Shapes, transparent: false);
            Tubes(registry.Tubes, transparent: false);
            Shapes(registry.Shapes, transparent: true);
            Tubes(registry.Tubes, transparent: true);
            Texts(registry.Texts, camera);
            r.ShapeCountMax = Math.Max(r.ShapeCountMax, registry.Shapes.Count);
        }

        Interface(scene);
        // The counts are what was added since the starts were noted: a start of 120 and a list of
        // 200 give 80 calls. They have to be taken after Interface and before the next frame.
        frame.CallCount = r.Calls.Count - frame.FirstCall;
        frame.TextCount = r.Texts.Count - frame.FirstText;
        frame.UiCount = r.UiItems.Count - frame.FirstUi;
        r.Frames.Add(frame);
    }

    private void Shapes(IReadOnlyList<ShapeRenderer> shapes, bool transparent)
    {
        // Allocated once outside the loop and overwritten by each shape, since stackalloc inside
        // the loop would use more stack with every pass.
        Span<UnitMesh> meshes = stackalloc UnitMesh[ShapeDraws.MaxParts];
        Span<Matrix4x4> worlds = stackalloc Matrix4x4[ShapeDraws.MaxParts];
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (!ShapeDraws.InPass(shape.Visible, shape.Material, transparent))
            {
                continue;
            }

            // One shape can consist of several unit meshes, and each becomes a draw call of its
            // own with the shape's material.
            int parts = ShapeDraws.Parts(shape, meshes, worlds);
            for (int k = 0; k < parts; k++)
            {
                // The cast relies on UnitMesh and MeshKind having the same numeric values for the
                // same mesh; -1 says that no tube is meant.
                Add((MeshKind)meshes[k], -1, worlds[k], shape.Material);
            }
        }
    }

    private void Tubes(IReadOnlyList<TubeRenderer> tubes, bool transparent)
    {
        for (int i = 0; i < tubes.Count; i++)
        {
            var tube = tubes[i];
            if (!ShapeDraws.InPass(tube.Visible, tube.Material, transparent))
            {
                continue;
            }

            // A changed version appends a new mesh instead of replacing the old one, because calls
            // of earlier frames still point at the old index.
            if (!m_tubes.TryGetValue(tube, out var known) || known.Version != tube.Version)
            {
                var mesh = tube.BuildMesh();
                known = (Recording.Tubes.Count, tube.Version);
                Recording.Tubes.Add(mesh);
                m_tubes[tube] = known;
            }

            // An empty mesh is kept in the list, so it is not rebuilt while the version stays the
            // same, but it gets no draw call.
            if (Recording.Tubes[known.Index].TriangleCount > 0)
            {
                Add(MeshKind.Tube, known.Index, tube.Transform.LocalToWorldMatrix, tube.Material);
            }
        }
    }

    private void Add(MeshKind mesh, int tube, Matrix4x4 world, Material material)
    {
        // Stays -1 for a material without a texture, which DirectDrawer draws with the plain
        // shader.
        int texture = -1;
        if (material.TexturePath != null)
        {
            if (!m_textures.TryGetValue(material.TexturePath, out texture))
            {
                texture = Recording.TexturePaths.Count;
                Recording.TexturePaths.Add(material.TexturePath);
                m_textures[material.TexturePath] = texture;
            }
        }

        // The material's values are copied now, so a later change to the material does not alter
        // frames already recorded.
        Recording.Calls.Add(new DrawCall
        {
            Mesh = mesh,
            Tube = tube,
            Texture = texture,
            Model = RaylibConvert.ToModelMatrix(world),
            Color = RaylibConvert.ToColor(material.Color),
            Gloss = material.Gloss,
            Unlit = material.Unlit,
            Metallic = material.Metallic,
            Glow = material.Glow,
        });
    }

    private void Texts(IReadOnlyList<Text3D> texts, EngineCamera camera)
    {
        // The camera's axes are the same for each text of the frame, so they are read once;
        // TextPlace takes them to work out the text's matrix.
        var cameraRight = camera.Transform.Right;
        var cameraUp = camera.Transform.Up;
        var cameraBack = -camera.Transform.Forward;
        for (int i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            string value = text.Text;
            // Hidden, empty and fully transparent texts leave no call.
            if (!text.Visible || value.Length == 0 || text.Color.W <= 0f)
            {
                continue;
            }

            var edge = text.OutlineColor;
            // The outline fades with its text: an outline alpha of 0.5 on a text alpha of 0.5
            // gives 0.25. The vector is a copy, so the text itself is unchanged.
            edge.W *= text.Color.W;
            // The outline is stored in units of the base font size, the units DirectDrawer draws
            // in, and as 0 when it would not show, which spares the ring of copies.
            Recording.Texts.Add(new TextCall
            {
                Text = StringIndex(value),
                Place = RaylibRenderer.TextPlace(text, cameraRight, cameraUp, cameraBack),
                Color = RaylibConvert.ToColor(text.Color),
                Outline = text.Outline > 0f && edge.W > 0f ? text.Outline * RaylibRenderer.FontBaseSize : 0f,
                OutlineColor = RaylibConvert.ToColor(edge),
            });
        }
    }

    /// <summary>The interface over the 3D view, as the interface renderer draws it.</summary>
    private void Interface(Scene scene)
    {
        // Paint calls back into Image, Text and Clip below, and the order of those calls becomes
        // the order of the recorded items.
        UiRenderer.Paint(scene, m_graphics, this);

        // The immediate-mode labels of the frame's pass, drawn after the canvases as the renderer draws them.
        var labels = scene.Ui.Immediate.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            // Labels have no outline here, so that field keeps its zero, and their top is rounded
            // to a whole pixel.
            Recording.UiItems.Add(new UiItem
            {
                Kind = UiItemKind.Text,
                Text = StringIndex(label.Text.Text),
                PixelSize = label.Style.FontSize,
                Dest = new Rectangle(label.Rect.X, label.Rect.Y, label.Rect.Width, label.Rect.Height),
                Align = TextAlign.Left,
                Top = MathF.Round(label.Rect.Y),
                Tint = RaylibConvert.ToColor(label.Style.TextColor),
            });
        }
    }

    void IGraphicPainter.Image(UiImage image, Vector4 color) => Image(image, color);

    void IGraphicPainter.Text(UiText text, Vector4 color) => Text(text, color);

    void IGraphicPainter.Clip(UiRect? clip) => Clip(clip);

    /// <summary>A scissor change where the renderer makes one, in the same whole pixels.</summary>
    private void Clip(UiRect? clip)
    {
        // Only a change is recorded, so a run of graphics under the same clip costs one scissor
        // call.
        if (clip == m_clip)
        {
            return;
        }

        m_clip = clip;
        // This empty rectangle stands for no clip; DirectDrawer ends scissor mode when it meets
        // one.
        var dest = new Rectangle(0, 0, 0, 0);
        if (clip is { } rect)
        {
            // Rounds outwards so that partly covered pixels stay visible: X 10.4 and Right 50.2
            // give left 10 and width 51 - 10 = 41. The Max keeps an inverted rectangle from
            // getting a negative size.
            float left = MathF.Floor(rect.X);
            float top = MathF.Floor(rect.Y);
            dest = new Rectangle(left, top, Math.Max(0f, MathF.Ceiling(rect.Right) - left), Math.Max(0f, MathF.Ceiling(rect.Bottom) - top));
        }

        Recording.UiItems.Add(new UiItem { Kind = UiItemKind.Clip, Dest = dest });
    }

    private void Image(UiImage image, Vector4 color)
    {
        var rect = image.RectTransform.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var dest = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        var tint = RaylibConvert.ToColor(color);
        // Converts corner radii and slice borders from the interface's units to screen pixels; the
        // rectangle is in pixels already.
        float scale = image.RectTransform.PixelScale;
        // An image without a picture is a plain fill, or, with a corner radius, the shared round
        // texture cut into nine so that its corners keep their shape.
        if (image.Picture == null)
        {
            if (image.CornerRadius > 0f)
            {
                NineSlice(DrawRecording.RoundPicture, UiRenderer.RoundSize, UiRenderer.RoundSize, UiRenderer.RoundRadius, dest, image.CornerRadius * scale, tint);
            }
            else
            {
                Recording.UiItems.Add(new UiItem { Kind = UiItemKind.Rectangle, Dest = dest, Tint = tint });
            }

            return;
        }

        int picture;
        int w;
        int h;
        if (image.ModelPicture is { } model)
        {
            if (!m_modelPictures.TryGetValue(model, out int k))
            {
                k = Recording.ModelPictures.Count;
                Recording.ModelPictures.Add(model);
                m_modelPictures[model] = k;
            }

            // Model pictures are numbered downwards from ModelPictureBase, the first one being the
            // base itself, which keeps them apart from file pictures counted up from 0.
            // DirectDrawer undoes the same subtraction.
            picture = DrawRecording.ModelPictureBase - k;
            (w, h) = (model.Width, model.Height);
        }
        else
        {
            var file = image.PictureFile;
            // An image whose file is missing draws nothing, and checking first means DirectDrawer
            // is given only files that existed while recording.
            if (file == null || !File.Exists(file))
            {
                return;
            }

            if (!m_uiPictures.TryGetValue(file, out picture))
            {
                picture = Recording.UiPictures.Count;
                Recording.UiPictures.Add(file);
                m_uiPictureSizes.Add(PngSize.Read(file));
                m_uiPictures[file] = picture;
            }

            (w, h) = m_uiPictureSizes[picture];
        }

        // The fitted rectangle replaces dest before slicing, so the borders follow the picture's
        // real place.
        if (image.PreserveAspect)
        {
            dest = UiGeometry.Fit(dest, w, h);
        }

        if (image.SliceBorder > 0f)
        {
            // The border is passed twice: in the picture's own pixels for the source, and scaled
            // to screen pixels for the destination.
            NineSlice(picture, w, h, image.SliceBorder, dest, image.SliceBorder * scale, tint);
        }
        else
        {
            Recording.UiItems.Add(new UiItem { Kind = UiItemKind.Picture, Picture = picture, Source = new Rectangle(0, 0, w, h), Dest = dest, Tint = tint });
        }
    }

    private void NineSlice(int picture, float sw, float sh, float sourceBorder, Rectangle dest, float destBorder, Color tint)
    {
        Span<Rectangle> sources = stackalloc Rectangle[9];
        Span<Rectangle> dests = stackalloc Rectangle[9];
        int cells = UiGeometry.NineSlice(sw, sh, sourceBorder, dest, destBorder, sources, dests);
        // With no cells to draw, the whole picture is stretched over the destination as a single
        // item.
        if (cells == 0)
        {
            Recording.UiItems.Add(new UiItem { Kind = UiItemKind.Picture, Picture = picture, Source = new Rectangle(0, 0, sw, sh), Dest = dest, Tint = tint });
            return;
        }

        for (int i = 0; i < cells; i++)
        {
            Recording.UiItems.Add(new UiItem { Kind = UiItemKind.Picture, Picture = picture, Source = sources[i], Dest = dests[i], Tint = tint });
        }
    }

    private void Text(UiText text, Vector4 color)
    {
        if (text.LineCount == 0)
        {
            return;
        }

        int pixelSize = UiRenderer.PixelSize(text);
        // A text whose pixel size comes out as 0 has nothing to show, and no font could be made
        // for it.
        if (pixelSize == 0)
        {
            return;
        }

        var rect = text.RectTransform.ScreenRect;
        // Carriage returns are dropped so that both line-ending styles split alike. Empty lines
        // stay in the array, which keeps the index equal to the line's position.
        string[] lines = text.Text.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n');
        float top = UiRenderer.FirstLineTop(rect, pixelSize, lines.Length, out float advance);
        float outline = text.Outline * text.RectTransform.PixelScale;
        var outlineColor = text.OutlineColor;
        // Multiplied by the alpha the painter passed in, so the outline fades together with the
        // fill.
        outlineColor.W *= color.W;
        for (int i = 0; i < lines.Length; i++)
        {
            // Each line is an item of its own with the full rectangle for alignment; only the top
            // moves. With a first top of 100 and an advance of 30, the third line stands at 160.
            Recording.UiItems.Add(new UiItem
            {
                Kind = UiItemKind.Text,
                Text = StringIndex(lines[i]),
                PixelSize = pixelSize,
                Dest = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height),
                Align = text.Align,
                Top = top + (i * advance),
                Outline = outline > 0f && outlineColor.W > 0f ? outline : 0f,
                OutlineColor = RaylibConvert.ToColor(outlineColor),
                Tint = RaylibConvert.ToColor(color),
            });
        }
    }

    /// <summary>
    /// Gives equal strings one shared index, for 3D texts and interface texts alike, so
    /// DirectDrawer encodes each distinct string once.
    /// </summary>
    private int StringIndex(string value)
    {
        if (!m_strings.TryGetValue(value, out int index))
        {
            index = Recording.Strings.Count;
            Recording.Strings.Add(value);
            m_strings[value] = index;
        }

        return index;
    }
}
