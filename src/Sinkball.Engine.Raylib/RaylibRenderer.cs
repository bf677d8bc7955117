using System.Numerics;
using Raylib_cs;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;
using EngineCamera = Sinkball.Engine.Rendering.Camera;
using EngineMaterial = Sinkball.Engine.Rendering.Material;
using RaylibApi = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// Draws a scene into the current render target: the main camera's view of the registered
/// shapes, tubes and texts, lit by the scene's lights, then any overlays (the interface).
/// Needs the window's GL context; the unit meshes, shaders and font are made once.
/// Nothing is allocated per frame once every texture and tube has been seen.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    /// <summary>Pixel height the font's glyphs are rasterised at; drawn text is scaled from it.</summary>
    public const int FontBaseSize = 96;

    private const float FontSpacing = 1f;
    private const int OutlineSteps = 12;

    // Directions of the outline's copies round the text, made once.
    private static readonly Vector2[] s_outlineRing = MakeRing(OutlineSteps);
    private const int TubeKeepFrames = 120;

    private readonly EngineLog m_log;
    // Shapes on their own, textured or not, as copies and merged, are all drawn with one program
    // (see LitShader.LoadShared); balls drawn as squares with another.
    private readonly LitShader? m_lit;
    private StaticShapes? m_static;
    private StaticLayer? m_layer;
    private readonly StillBounds m_stillBounds = new();
    private readonly StillBounds m_onScreen = new();
    private readonly LitShader? m_litSpheres;
    private readonly SphereSprites? m_sprites;

    // Outlines of 3D texts in one call a frame, once the window has run two seconds: the shader is
    // compiled after the start's work (the first frames, the pictures made ahead and the memory
    // they freed given back), so the driver's room for it adds neither to the first frame nor to
    // the start's peak of memory. Until then, or without it, each text draws its ring of copies.
    internal const int OutlinesFromFrame = 120;
    private TextOutlines? m_outlines = new();
    private bool m_outlinesTried;
    private Matrix4x4[] m_textPlaces = new Matrix4x4[64];
    private bool[] m_textOutlined = new bool[64];
    private RlMaterial m_spheresMaterial;

    // What the still shapes' picture was made with: the merged meshes' versions, the view and the light.
    private readonly List<int> m_layerVersions = new(16);
    private Camera3D m_layerView;
    private Vector2 m_layerClip;
    private SceneLights m_layerLights;
    private Color m_layerBackground;

    // The view the merged shapes were last worked out in, and how many times it has changed.
    private Vector3 m_viewEye = new(float.NaN);
    private Vector3 m_viewForward;
    private float m_viewFocal;
    private long m_viewCount;

    // The frame of the merged shapes that Prepare worked out for the next Draw, none when it did not.
    private int m_staticFrame = -1;

    // The scene whose still shapes are merged: the window's (pictures drawn from other scenes are not).
    private Scene? m_staticScene;

    // Which shapes a frame offers to the merged meshes, and draws: all, or only those outside them.
    private readonly StillWalk m_walk = new();

    // The frame of the merged shapes whose draw walks only the rest rather than every shape; -1 when none does.
    private int m_restFrame = -1;
    private readonly ShapeBatches m_batches = new();
    private readonly Dictionary<string, Texture2D> m_textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_missingTextures = new(StringComparer.Ordinal);

    // Textures a frame of the window has drawn; the others were loaded for pictures only.
    private readonly HashSet<string> m_framedTextures = new(StringComparer.Ordinal);
    private readonly List<string> m_releaseScratch = new();
    private bool m_inFrame;
    private readonly List<GpuTube> m_tubes = new();

    // Dropped tubes, their meshes unloaded, kept to serve the next tube that shows: boards built
    // again from the same pieces then make no garbage for their tracks.
    private readonly Stack<GpuTube> m_spareTubes = new();
    private readonly List<IOverlayRenderer> m_overlays = new();
    private readonly Mesh m_cube;
    private readonly Mesh m_sphere;
    private readonly Mesh m_cylinder;
    private readonly Mesh m_plane;
    private readonly Mesh m_torus;
    private readonly Mesh m_sphereSmall;
    private readonly Mesh m_sphereMedium;
    private readonly Mesh m_cylinderSmall;
    private readonly Mesh m_cylinderMedium;

    // What the frame's camera needs for the detail of round meshes (see Detail).
    private Vector3 m_eye;
    private Vector3 m_forward;
    private float m_focalPixels;
    private RlMaterial m_material;
    private RlMaterial m_texturedMaterial;
    private RlMaterial m_instancedMaterial;
    private RlMaterial m_mergedMaterial;
    private Font m_font;
    private byte[]? m_fontData;
    private readonly GlyphSet m_fontGlyphs = new();
    private bool m_fontReady;
    private bool m_ownsFont;
    private Resources? m_resources;
    private int m_frame;
    private bool m_merging;
    private bool m_layerDrawn;

    // The still shapes' picture is set up in the window's second frame, not before the first:
    // nothing is merged before shapes have settled for half a second, and the first frame comes sooner.
    private bool m_stillPictureTried;
    private int m_stillTubes;
    private bool m_disposed;

    /// <summary>Makes the renderer; the font is a resource path without its extension (.ttf), none for Raylib's own.</summary>
    public RaylibRenderer(EngineLog? log = null, string? fontResource = null)
    {
        m_log = log ?? Log.Current;
        FontResource = fontResource;
        m_cube = RaylibApi.GenMeshCube(1f, 1f, 1f);
        m_sphere = MeshWeld.Indexed(RaylibApi.GenMeshSphere(0.5f, 16, 24));
        m_cylinder = UnitCylinder.Generate();
        m_plane = RaylibApi.GenMeshPlane(1f, 1f, 1, 1);
        m_torus = UnitTorus.Generate();
        m_sphereSmall = MeshWeld.Indexed(RaylibApi.GenMeshSphere(0.5f, 8, 12));
        m_sphereMedium = MeshWeld.Indexed(RaylibApi.GenMeshSphere(0.5f, 12, 18));
        m_cylinderSmall = UnitCylinder.Generate(12);
        m_cylinderMedium = UnitCylinder.Generate(18);

        m_lit = LitShader.LoadShared();
        m_litSpheres = LitShader.Load(textured: false, spheres: true);
        if (m_lit == null)
        {
            m_log.Warning("the lit shader did not compile: shapes are drawn flat");
        }

        m_material = RaylibApi.LoadMaterialDefault();
        m_texturedMaterial = RaylibApi.LoadMaterialDefault();
        m_instancedMaterial = RaylibApi.LoadMaterialDefault();
        if (m_lit is { CanCopy: true })
        {
            m_instancedMaterial.Shader = m_lit.CopiesShader;
        }

        m_spheresMaterial = RaylibApi.LoadMaterialDefault();
        if (m_litSpheres != null)
        {
            m_spheresMaterial.Shader = m_litSpheres.Shader;
            m_sprites = new SphereSprites();
        }

        m_mergedMaterial = RaylibApi.LoadMaterialDefault();
        if (m_lit is { CanCopy: true })
        {
            // Shapes are followed from the first frame, so they settle as soon as they would have.
            m_static = new StaticShapes(UnitMeshData());
        }

        if (m_lit != null)
        {
            // Merged shapes too are drawn with the shared lit program.
            m_material.Shader = m_lit.Shader;
            m_texturedMaterial.Shader = m_lit.Shader;
            m_mergedMaterial.Shader = m_lit.Shader;
        }
    }

    /// <summary>The window frame (1-based) in which the still shapes' picture was set up (with its copy shader where the driver cannot blit it); 0 before, or when shapes are not merged.</summary>
    public int StillShadersFrame { get; private set; }

    /// <summary>The window frame (1-based) that first drew balls as sprites; 0 before.</summary>
    public int SpritesFrame { get; private set; }

    /// <summary>The window frame from which the outlines of 3D texts are drawn in one call; 0 before, or when their shader did not compile.</summary>
    public int OutlinesFrame { get; private set; }

    /// <summary>Frames whose still shapes were copied in from their picture.</summary>
    public int StillPictureFrames { get; private set; }

    /// <summary>The still shapes' picture (for tests); null before the first frame or where the driver has none.</summary>
    internal StaticLayer? StillPicture => m_layer;

    /// <summary>The font of 3D texts, by resource path without its extension; none draws Raylib's own.</summary>
    public string? FontResource { get; }

    /// <summary>What the target shows where no camera draws.</summary>
    public Vector4 ClearColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>The directions, round a text, of the copies that draw its outline.</summary>
    internal static ReadOnlySpan<Vector2> OutlineRing => s_outlineRing;

    public void AddOverlay(IOverlayRenderer overlay) => m_overlays.Add(overlay);

    public void RemoveOverlay(IOverlayRenderer overlay) => m_overlays.Remove(overlay);

    /// <summary>
    /// Work a frame needs done before any drawing starts (each overlay's, such as making
    /// pictures in textures of their own). The host calls it before it begins the frame.
    /// </summary>
    public void Prepare(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ObjectDisposedException.ThrowIf(m_disposed, this);
        m_resources = scene.Resources;
        for (int i = 0; i < m_overlays.Count; i++)
        {
            m_overlays[i].Prepare(scene, this);
        }

        PrepareStatic(scene);
    }

    /// <summary>Draws the scene into the current target (the window or a render texture) at its size.</summary>
    public void Draw(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ObjectDisposedException.ThrowIf(m_disposed, this);
        m_frame++;
        if (!m_outlinesTried && m_frame >= OutlinesFromFrame)
        {
            m_outlinesTried = true;
            if (m_outlines!.Compile(s_outlineRing))
            {
                OutlinesFrame = m_frame;
            }
            else
            {
                m_outlines.Dispose();
                m_outlines = null;
            }
        }

        m_inFrame = true;
        DrawWorld(scene, merging: m_staticScene == scene && m_static != null && m_staticFrame == m_static.Frame);
        m_staticFrame = -1;
        m_inFrame = false;
        for (int i = 0; i < m_overlays.Count; i++)
        {
            m_overlays[i].DrawOverlay(scene, this);
        }

        if (m_frame % 60 == 0)
        {
            DropUnusedTubes();
        }
    }

    /// <summary>Draws only the 3D view of a scene, cleared to its camera's background, without the overlays.</summary>
    public void DrawWorld(Scene scene) => DrawWorld(scene, merging: false);

    private void DrawWorld(Scene scene, bool merging)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ObjectDisposedException.ThrowIf(m_disposed, this);
        m_resources = scene.Resources;
        var camera = EngineCamera.Main(scene);
        RaylibApi.ClearBackground(RaylibConvert.ToColor(camera?.BackgroundColor ?? ClearColor));

        if (camera != null)
        {
            var registry = scene.Renderables;
            var view = View(camera);
            Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
            RaylibApi.BeginMode3D(view);
            SetLights(registry.LightList, m_eye);
            m_merging = merging;
            if (merging)
            {
                // The still shapes first: their picture copied in whole, or their merged meshes.
                if (m_layer != null && m_layer.Current && LayerFits(m_layer) && m_layer.Draw())
                {
                    m_layerDrawn = true;
                    StillPictureFrames++;
                }
                else
                {
                    DrawStatic();
                }
            }

            // The merged shapes are opaque: what else is drawn, in either pass, is in the rest.
            var shapes = merging && m_restFrame == m_static!.Frame ? m_walk.Rest : registry.ShapeList;
            DrawShapes(shapes, transparent: false);
            m_merging = false;
            DrawTubes(registry.TubeList, transparent: false);
            m_layerDrawn = false;
            DrawShapes(shapes, transparent: true);
            DrawTubes(registry.TubeList, transparent: true);
            DrawTexts(registry.TextList, camera);
            RaylibApi.EndMode3D();
        }
    }

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        foreach (var tube in m_tubes)
        {
            tube.Unload();
            tube.Owner.RendererCache = null;
        }

        m_tubes.Clear();
        ReleaseStatic();
        foreach (var texture in m_textures.Values)
        {
            RaylibApi.UnloadTexture(texture);
        }

        m_textures.Clear();
        if (m_ownsFont)
        {
            RaylibApi.UnloadFont(m_font);
        }

        RaylibApi.UnloadMesh(m_cube);
        RaylibApi.UnloadMesh(m_sphere);
        RaylibApi.UnloadMesh(m_cylinder);
        RaylibApi.UnloadMesh(m_plane);
        RaylibApi.UnloadMesh(m_torus);
        RaylibApi.UnloadMesh(m_sphereSmall);
        RaylibApi.UnloadMesh(m_sphereMedium);
        RaylibApi.UnloadMesh(m_cylinderSmall);
        RaylibApi.UnloadMesh(m_cylinderMedium);
        m_lit?.Dispose();
        m_litSpheres?.Dispose();
        m_sprites?.Dispose();
        m_outlines?.Dispose();
        m_layer?.Dispose();

        // The materials only own their map arrays; the shaders were ours and are gone already.
        RaylibApi.MemFree(m_material.Maps);
        RaylibApi.MemFree(m_texturedMaterial.Maps);
        RaylibApi.MemFree(m_instancedMaterial.Maps);
        RaylibApi.MemFree(m_mergedMaterial.Maps);
        RaylibApi.MemFree(m_spheresMaterial.Maps);
    }

    private static Vector2[] MakeRing(int steps)
    {
        var ring = new Vector2[steps];
        for (int s = 0; s < steps; s++)
        {
            float angle = s * (MathF.Tau / steps);
            ring[s] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        return ring;
    }

    private void SetLights(List<Light> lights, Vector3 eye)
    {
        var result = SceneLights.From(lights, eye);
        m_lit?.SetLights(result);
        m_litSpheres?.SetLights(result);
    }

    private void DrawShapes(List<ShapeRenderer> shapes, bool transparent)
    {
        Span<UnitMesh> meshes = stackalloc UnitMesh[ShapeDraws.MaxParts];
        Span<Matrix4x4> worlds = stackalloc Matrix4x4[ShapeDraws.MaxParts];

        // Opaque untextured shapes are gathered by mesh and surface and drawn a batch a call:
        // under depth testing their order does not change the picture. See-through ones keep
        // their order, which does.
        bool batching = !transparent && m_lit is { CanCopy: true };
        bool merging = batching && m_merging;

        // The window's first frame draws its balls as meshes, with the shader the other shapes use:
        // the driver makes a shader ready on its first use, which for the balls' would hold up the
        // first frame by several milliseconds. Pictures drawn outside the window's frames keep them.
        bool sprites = batching && m_sprites != null && (m_frame > 1 || !m_inFrame);
        m_batches.Begin();
        m_sprites?.Begin();
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var material = shape.Material;
            if (!ShapeDraws.InPass(shape.Visible, material, transparent))
            {
                continue;
            }

            // Drawn already with the still shapes (see PrepareStatic).
            if (merging && shape.RendererCache is StaticEntry entry && entry.Shape == shape && entry.Chunk != null && entry.SeenFrame == m_static!.Frame)
            {
                continue;
            }

            int parts = ShapeDraws.Parts(shape, meshes, worlds);
            if (batching && material.TexturePath == null)
            {
                var color = RaylibConvert.ToColor(material.Color);
                if (sprites && SphereSprites.Suits(shape, material, worlds[0], out var centre, out float radius)
                    && m_sprites!.Add(RenderSpace.ToRightHanded(centre), radius, RenderSpace.ToRightHanded(m_eye), color, material.Gloss, material.Unlit))
                {
                    continue;
                }

                for (int k = 0; k < parts; k++)
                {
                    m_batches.Of(Detail(meshes[k], worlds[k]), color, material).Add(RaylibConvert.ToModelMatrix(worlds[k]));
                }

                continue;
            }

            var rl = Prepare(material);
            for (int k = 0; k < parts; k++)
            {
                RaylibApi.DrawMesh(Mesh(Detail(meshes[k], worlds[k])), rl, RaylibConvert.ToModelMatrix(worlds[k]));
            }
        }

        if (batching)
        {
            DrawBatches();
        }

        if (sprites)
        {
            m_sprites!.Draw(m_spheresMaterial);
            if (SpritesFrame == 0 && m_inFrame && m_sprites.Count > 0)
            {
                SpritesFrame = m_frame;
            }
        }
    }

    /// <summary>The camera as Raylib's, with the values the detail of round meshes needs taken from it.</summary>
    private Camera3D View(EngineCamera camera)
    {
        var eye = camera.Transform.Position;
        m_eye = eye;
        m_forward = camera.Transform.Forward;
        m_focalPixels = RaylibApi.GetRenderHeight() / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        return new Camera3D(
            RenderSpace.ToRightHanded(eye),
            RenderSpace.ToRightHanded(eye + camera.Transform.Forward),
            RenderSpace.ToRightHanded(camera.Transform.Up),
            camera.FieldOfView,
            CameraProjection.Perspective);
    }

    /// <summary>
    /// Before the window's frame: sorts out which opaque shapes have stayed still (plain surfaces of
    /// one mesh, lit or flat, without metal or glow, which the merged shader draws), makes their
    /// merged meshes again where one changed, and their picture again when anything in it did.
    /// </summary>
    private void PrepareStatic(Scene scene)
    {
        m_staticFrame = -1;
        if (m_static == null || m_lit is not { CanCopy: true })
        {
            return;
        }

        if (!m_stillPictureTried && m_frame >= 1)
        {
            MakeStillPicture();
        }

        if (m_staticScene != scene)
        {
            // Another scene in the window: what was merged of the last one goes.
            m_staticScene = scene;
            ReleaseStatic();
        }

        var camera = EngineCamera.Main(scene);
        if (camera == null)
        {
            return;
        }

        var view = View(camera);
        if (m_eye != m_viewEye || m_forward != m_viewForward || m_focalPixels != m_viewFocal)
        {
            // The detail of round meshes goes with the view: shapes are worked out again in full.
            m_viewEye = m_eye;
            m_viewForward = m_forward;
            m_viewFocal = m_focalPixels;
            m_viewCount++;
        }

        // Most frames change nothing merged: then only the shapes outside the merged meshes are
        // offered, and a board's still pieces cost nothing, however many there are.
        m_walk.Begin(scene.Renderables, m_viewCount);
        m_onScreen.Begin(view, camera.NearClip, camera.FarClip, RaylibApi.GetRenderWidth(), RaylibApi.GetRenderHeight());
        Span<UnitMesh> meshes = stackalloc UnitMesh[ShapeDraws.MaxParts];
        Span<Matrix4x4> worlds = stackalloc Matrix4x4[ShapeDraws.MaxParts];
        m_static.BeginFrame(RenderSpace.ToRightHanded(m_eye), m_walk.Carried);
        var shapes = m_walk.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            m_walk.Offered(shape, Offer(shape, meshes, worlds));
        }

        m_static.EndFrame();
        m_restFrame = m_static.Frame;

        // Tubes that stay still (the tracks) go in the picture too: a tube joining it, or one
        // leaving it, makes it again.
        bool changed = false;
        int stillTubes = 0;
        var tubes = scene.Renderables.TubeList;
        for (int i = 0; i < tubes.Count; i++)
        {
            var tube = tubes[i];
            if (!ShapeDraws.InPass(tube.Visible, tube.Material, transparent: false))
            {
                continue;
            }

            var gpu = TubeCache(tube);
            gpu.LastUsedFrame = m_frame;
            if (gpu.Version != tube.Version)
            {
                gpu.Rebuild();
            }

            gpu.Observe(tube.Material);
            if (gpu.HasMesh && gpu.StableFrames >= StaticShapes.SettleFrames)
            {
                changed |= gpu.StillFrame != m_static.Frame - 1;
                gpu.StillFrame = m_static.Frame;
                stillTubes++;
            }
        }

        changed |= stillTubes != m_stillTubes;
        m_stillTubes = stillTubes;
        var chunks = m_static.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            if (chunks[i].GpuVersion != chunks[i].Version)
            {
                Upload(chunks[i]);
            }

            if (i == m_layerVersions.Count)
            {
                m_layerVersions.Add(-1);
            }

            changed |= m_layerVersions[i] != chunks[i].Version;
            m_layerVersions[i] = chunks[i].Version;
        }

        m_staticFrame = m_static.Frame;
        if (m_layer != null)
        {
            var lights = SceneLights.From(scene.Renderables.LightList, m_eye);
            var background = RaylibConvert.ToColor(camera.BackgroundColor);
            var clip = new Vector2(camera.NearClip, camera.FarClip);
            // The window's size: a picture made in between may have left Rlgl's idea of the target at its own.
            int width = RaylibApi.GetRenderWidth();
            int height = RaylibApi.GetRenderHeight();
            changed |= !m_layer.Current || m_layer.TargetWidth != width || m_layer.TargetHeight != height
                || !SameView(view, m_layerView) || clip != m_layerClip || !SameLights(lights, m_layerLights)
                || background.R != m_layerBackground.R || background.G != m_layerBackground.G || background.B != m_layerBackground.B || background.A != m_layerBackground.A;
            if (changed)
            {
                m_layer.Current = false;
                if (width > 0 && height > 0 && FindStillBounds(view, camera, tubes, width, height).Width > 0
                    && m_layer.Ensure(m_stillBounds.Width, m_stillBounds.Height))
                {
                    m_layer.Begin(m_stillBounds.Left, m_stillBounds.Bottom, width, height);
                    RaylibApi.ClearBackground(background);
                    Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
                    RaylibApi.BeginMode3D(view);
                    m_layer.TurnView();
                    SetLights(scene.Renderables.LightList, m_eye);
                    DrawStatic();
                    DrawStillTubes(tubes);
                    RaylibApi.EndMode3D();
                    m_layer.End();
                    m_layer.Current = true;
                    m_layerView = view;
                    m_layerClip = clip;
                    m_layerLights = lights;
                    m_layerBackground = background;
                }
            }
        }
    }

    /// <summary>Offers a shape to the merged meshes: true when they draw it this frame.</summary>
    private bool Offer(ShapeRenderer shape, Span<UnitMesh> meshes, Span<Matrix4x4> worlds)
    {
        var material = shape.Material;
        if (!ShapeDraws.InPass(shape.Visible, material, transparent: false)
            || material.TexturePath != null || material.Metallic != 0f || material.Glow != 0f)
        {
            return false;
        }

        // Most of a board is just as it was: its world matrix need not be worked out again.
        var color = RaylibConvert.ToColor(material.Color);
        if (m_static!.TakeUnchanged(shape, m_viewCount, color, material.Gloss, material.Unlit, out bool taken))
        {
            return taken;
        }

        // Round balls are never merged: they are drawn as squares (see SphereSprites), still or not.
        if (ShapeDraws.Parts(shape, meshes, worlds) != 1
            || (m_sprites != null && SphereSprites.Suits(shape, material, worlds[0], out _, out _)))
        {
            return false;
        }

        // A shape reaching past the window (the ground round a board) would make the still shapes'
        // picture as large as the window: it is drawn each frame with the moving ones instead.
        var box = m_static.Box(meshes[0]);
        if (!m_onScreen.Inside(box.Min, box.Max, RenderSpace.ToRightHanded(worlds[0])))
        {
            return false;
        }

        return m_static.Take(shape, Detail(meshes[0], worlds[0]), worlds[0], color, material.Gloss, material.Unlit, m_viewCount);
    }

    /// <summary>
    /// Whether the picture has the size of the frame's target: the window, or the host's texture
    /// for a screenshot, made at the screen size, which is the window's unless the screen is scaled.
    /// </summary>
    private static bool LayerFits(StaticLayer layer) =>
        layer.TargetWidth == RaylibApi.GetRenderWidth() && layer.TargetHeight == RaylibApi.GetRenderHeight()
        && RaylibApi.GetScreenWidth() == layer.TargetWidth && RaylibApi.GetScreenHeight() == layer.TargetHeight;

    /// <summary>Works out the part of the window the picture of the still shapes (merged meshes and still tubes) must cover.</summary>
    private StillBounds FindStillBounds(in Camera3D view, EngineCamera camera, List<TubeRenderer> tubes, int width, int height)
    {
        m_stillBounds.Begin(view, camera.NearClip, camera.FarClip, width, height);
        var chunks = m_static!.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            if (chunks[i].GpuVersion == chunks[i].Version && chunks[i].Gpu.VaoId != 0)
            {
                m_stillBounds.Add(chunks[i].Positions);
            }
        }

        for (int i = 0; i < tubes.Count; i++)
        {
            if (tubes[i].RendererCache is GpuTube gpu && gpu.StillFrame == m_static.Frame)
            {
                m_stillBounds.Add(gpu.BoundsMin, gpu.BoundsMax, RenderSpace.ToRightHanded(tubes[i].Transform.LocalToWorldMatrix));
            }
        }

        m_stillBounds.End();
        return m_stillBounds;
    }

    private void DrawStillTubes(List<TubeRenderer> tubes)
    {
        for (int i = 0; i < tubes.Count; i++)
        {
            var tube = tubes[i];
            if (tube.RendererCache is GpuTube gpu && gpu.StillFrame == m_static!.Frame)
            {
                RaylibApi.DrawMesh(gpu.Mesh, Prepare(tube.Material), RaylibConvert.ToModelMatrix(tube.Transform.LocalToWorldMatrix));
            }
        }
    }

    private static bool SameView(in Camera3D a, in Camera3D b) =>
        a.Position == b.Position && a.Target == b.Target && a.Up == b.Up && a.FovY == b.FovY && a.Projection == b.Projection;

    private static bool SameLights(in SceneLights a, in SceneLights b) =>
        a.Direction0 == b.Direction0 && a.Color0 == b.Color0 && a.Direction1 == b.Direction1 && a.Color1 == b.Color1
        && a.Ambient == b.Ambient && a.ViewPosition == b.ViewPosition;

    /// <summary>Copies of the unit meshes' triangles, for merging still shapes (the GPU meshes keep their CPU arrays).</summary>
    private MeshData?[] UnitMeshData()
    {
        var meshes = new MeshData?[(int)UnitMesh.CylinderMedium + 1];
        for (int i = 0; i < meshes.Length; i++)
        {
            meshes[i] = MeshData.From(Mesh((UnitMesh)i));
        }

        return meshes;
    }

    /// <summary>Draws the merged meshes of still shapes (uploaded by PrepareStatic).</summary>
    private void DrawStatic()
    {
        // Merged shapes carry their surface per corner, and none has metal or glow.
        m_lit!.SetKind(copies: false, merged: true);
        m_lit.SetSurface(0f, false);
        var chunks = m_static!.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (chunk.GpuVersion == chunk.Version && chunk.Gpu.VaoId != 0)
            {
                RaylibApi.DrawMesh(chunk.Gpu, m_mergedMaterial, Matrix4x4.Identity);
            }
        }
    }

    private static void Upload(StaticChunk chunk)
    {
        if (chunk.Gpu.VaoId != 0)
        {
            RaylibApi.UnloadMesh(chunk.Gpu);
            chunk.Gpu = default;
        }

        chunk.GpuVersion = chunk.Version;
        int corners = chunk.VertexCount;
        if (corners == 0)
        {
            return;
        }

        var mesh = new Mesh(corners, chunk.IndexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        chunk.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        chunk.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        chunk.Colors.CopyTo(mesh.ColorsAs<Color>());
        chunk.Surfaces.CopyTo(mesh.TexCoordsAs<Vector2>());
        chunk.Indices.CopyTo(mesh.IndicesAs<ushort>());
        RaylibApi.UploadMesh(ref mesh, false);

        // The GPU has its copy; the chunk keeps its own arrays to be made again from. Only the
        // index list stays, since Raylib draws a mesh by its indices only while it has them.
        RaylibApi.MemFree(mesh.Vertices);
        RaylibApi.MemFree(mesh.Normals);
        RaylibApi.MemFree(mesh.Colors);
        RaylibApi.MemFree(mesh.TexCoords);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
        mesh.TexCoords = null;
        chunk.Gpu = mesh;
    }

    private void MakeStillPicture()
    {
        m_stillPictureTried = true;
        StillShadersFrame = m_frame + 1;
        m_layer = StaticLayer.Create();
    }

    private void ReleaseStatic()
    {
        if (m_static == null)
        {
            return;
        }

        var chunks = m_static.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            if (chunks[i].Gpu.VaoId != 0)
            {
                RaylibApi.UnloadMesh(chunks[i].Gpu);
                chunks[i].Gpu = default;
            }

            chunks[i].GpuVersion = -1;
        }

        m_static.Reset();
        m_walk.Forget();
        m_restFrame = -1;
        m_layerVersions.Clear();
        m_stillTubes = 0;
        if (m_layer != null)
        {
            m_layer.Current = false;
        }
    }

    private void DrawBatches()
    {
        for (int b = 0; b < m_batches.Count; b++)
        {
            var batch = m_batches[b];
            if (batch.Count == 1)
            {
                // One copy draws cheaper the plain way than through an instance buffer.
                m_material.Maps[0].Color = batch.Color;
                m_lit!.SetKind(copies: false, merged: false);
                m_lit.SetSurface(batch.Gloss, batch.Unlit, batch.Metallic, batch.Glow);
                RaylibApi.DrawMesh(Mesh(batch.Mesh), m_material, batch.Worlds[0]);
                continue;
            }

            m_instancedMaterial.Maps[0].Color = batch.Color;
            m_lit!.SetKind(copies: true, merged: false);
            m_lit.SetSurface(batch.Gloss, batch.Unlit, batch.Metallic, batch.Glow);
            fixed (Matrix4x4* models = batch.Worlds)
            {
                RaylibApi.DrawMeshInstanced(Mesh(batch.Mesh), m_instancedMaterial, models, batch.Count);
            }
        }
    }

    /// <summary>
    /// A sphere or cylinder no finer round than it shows: a polygon of N corners round a circle
    /// of r pixels strays r(1 - cos(pi / N)) from it, and below a third of a pixel that cannot
    /// be seen. 24 corners keep that up to 40 pixels across the radius, 18 up to 22, 12 up to 10.
    /// </summary>
    private UnitMesh Detail(UnitMesh mesh, in Matrix4x4 world)
    {
        if (mesh is not (UnitMesh.Sphere or UnitMesh.Cylinder))
        {
            return mesh;
        }

        float depth = Vector3.Dot(world.Translation - m_eye, m_forward);
        if (depth <= 0.01f)
        {
            return mesh;
        }

        // Rows of a System.Numerics matrix are the shape's axes in the world; the unit meshes are 1 across.
        float across = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
        if (mesh == UnitMesh.Sphere)
        {
            across = MathF.Max(across, new Vector3(world.M21, world.M22, world.M23).Length());
        }

        float radiusPixels = 0.5f * across * m_focalPixels / depth;

        bool sphere = mesh == UnitMesh.Sphere;
        return radiusPixels <= 10f ? (sphere ? UnitMesh.SphereSmall : UnitMesh.CylinderSmall)
            : radiusPixels <= 22f ? (sphere ? UnitMesh.SphereMedium : UnitMesh.CylinderMedium)
            : mesh;
    }

    private Mesh Mesh(UnitMesh mesh) => mesh switch
    {
        UnitMesh.Cube => m_cube,
        UnitMesh.Sphere => m_sphere,
        UnitMesh.Cylinder => m_cylinder,
        UnitMesh.Torus => m_torus,
        UnitMesh.SphereSmall => m_sphereSmall,
        UnitMesh.SphereMedium => m_sphereMedium,
        UnitMesh.CylinderSmall => m_cylinderSmall,
        UnitMesh.CylinderMedium => m_cylinderMedium,
        _ => m_plane,
    };

    private void DrawTubes(List<TubeRenderer> tubes, bool transparent)
    {
        for (int i = 0; i < tubes.Count; i++)
        {
            var tube = tubes[i];
            var material = tube.Material;
            if (!ShapeDraws.InPass(tube.Visible, material, transparent))
            {
                continue;
            }

            // Drawn already in the still shapes' picture (see PrepareStatic).
            var gpu = TubeCache(tube);
            if (!transparent && m_layerDrawn && gpu.StillFrame == m_static!.Frame)
            {
                continue;
            }

            gpu.LastUsedFrame = m_frame;
            if (gpu.Version != tube.Version)
            {
                gpu.Rebuild();
            }

            if (gpu.HasMesh)
            {
                var rl = Prepare(material);
                RaylibApi.DrawMesh(gpu.Mesh, rl, RaylibConvert.ToModelMatrix(tube.Transform.LocalToWorldMatrix));
            }
        }
    }

    private GpuTube TubeCache(TubeRenderer tube)
    {
        if (tube.RendererCache is not GpuTube gpu)
        {
            gpu = m_spareTubes.Count > 0 ? m_spareTubes.Pop() : new GpuTube();
            gpu.Attach(tube);
            tube.RendererCache = gpu;
            m_tubes.Add(gpu);
        }

        return gpu;
    }

    private void DropUnusedTubes()
    {
        for (int i = m_tubes.Count - 1; i >= 0; i--)
        {
            var gpu = m_tubes[i];
            if (m_frame - gpu.LastUsedFrame > TubeKeepFrames)
            {
                gpu.Unload();
                gpu.Owner.RendererCache = null;
                m_tubes.RemoveAt(i);
                m_spareTubes.Push(gpu);
            }
        }
    }

    private void DrawTexts(List<Text3D> texts, EngineCamera camera)
    {
        if (texts.Count == 0)
        {
            return;
        }

        GrowFont(texts);
        EnsureFont();

        // Glyph quads are drawn from both sides and do not hide each other; state changes need
        // the batch flushed around them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var cameraRight = camera.Transform.Right;
        var cameraUp = camera.Transform.Up;
        var cameraBack = -camera.Transform.Forward;
        if (m_textPlaces.Length < texts.Count)
        {
            m_textPlaces = new Matrix4x4[Math.Max(texts.Count, m_textPlaces.Length * 2)];
            m_textOutlined = new bool[m_textPlaces.Length];
        }

        // The outlines first, all in one call, then the texts over them (the copies of a text's
        // ring were drawn before its fill, as they are now, but a text no longer covers the outline
        // of one drawn before it: 3D texts are not laid over each other).
        var outlines = m_outlines is { Ready: true } ? m_outlines : null;
        outlines?.Begin();
        for (int i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            m_textOutlined[i] = false;
            if (!text.Visible || text.Utf8Length == 0 || text.Color.W <= 0f)
            {
                continue;
            }

            fixed (byte* utf8 = text.Utf8Buffer)
            {
                if (text.MeasuredVersion != text.Version)
                {
                    text.MeasuredWidth = RaylibApi.MeasureTextEx(m_font, (sbyte*)utf8, FontBaseSize, FontSpacing).X;
                    text.MeasuredVersion = text.Version;
                }

                var place = TextPlace(text, cameraRight, cameraUp, cameraBack);
                m_textPlaces[i] = place;
                if (outlines != null && text.Outline > 0f && text.OutlineColor.W > 0f)
                {
                    var at = new Vector2(-text.MeasuredWidth * 0.5f, -FontBaseSize * 0.5f);
                    m_textOutlined[i] = outlines.Add(m_font, (sbyte*)utf8, text.Utf8Length, at, FontSpacing, text.Outline * FontBaseSize, EdgeColor(text), place);
                }
            }
        }

        outlines?.Draw(m_font.Texture);
        for (int i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (!text.Visible || text.Utf8Length == 0 || text.Color.W <= 0f)
            {
                continue;
            }

            fixed (byte* utf8 = text.Utf8Buffer)
            {
                var place = m_textPlaces[i];
                Rlgl.PushMatrix();

                // rlMultMatrixf reads sixteen floats column by column, which is exactly how a
                // System.Numerics row-vector matrix lies in memory.
                Rlgl.MultMatrixf(&place.M11);
                var at = new Vector2(-text.MeasuredWidth * 0.5f, -FontBaseSize * 0.5f);
                if (text.Outline > 0f && text.OutlineColor.W > 0f && !m_textOutlined[i])
                {
                    // A ring of copies behind the text; with the depth mask off the last drawn shows on top.
                    var edgeColor = EdgeColor(text);
                    float radius = text.Outline * FontBaseSize;
                    for (int s = 0; s < OutlineSteps; s++)
                    {
                        var offset = new Vector2(s_outlineRing[s].X * radius, s_outlineRing[s].Y * radius);
                        RaylibApi.DrawTextEx(m_font, (sbyte*)utf8, at + offset, FontBaseSize, FontSpacing, edgeColor);
                    }
                }

                RaylibApi.DrawTextEx(m_font, (sbyte*)utf8, at, FontBaseSize, FontSpacing, RaylibConvert.ToColor(text.Color));
                Rlgl.PopMatrix();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static Color EdgeColor(Text3D text)
    {
        var edge = text.OutlineColor;
        edge.W *= text.Color.W;
        return RaylibConvert.ToColor(edge);
    }

    /// <summary>
    /// The matrix that puts a 3D text's font pixels (x right, y down, centred by the caller) in the
    /// world, in Raylib's right-handed space: facing the camera, or lying flat on its object.
    /// </summary>
    internal static Matrix4x4 TextPlace(Text3D text, Vector3 cameraRight, Vector3 cameraUp, Vector3 cameraBack)
    {
        var transform = text.Transform;
        float scale = text.Size * transform.LossyScale.Y / FontBaseSize;
        var right = text.Billboard ? cameraRight : transform.Right;
        var up = text.Billboard ? cameraUp : transform.Forward;
        var normal = text.Billboard ? cameraBack : transform.Up;
        var position = transform.TransformPoint(text.Offset);
        var place = new Matrix4x4(
            right.X * scale, right.Y * scale, right.Z * scale, 0f,
            -up.X * scale, -up.Y * scale, -up.Z * scale, 0f,
            normal.X * scale, normal.Y * scale, normal.Z * scale, 0f,
            position.X, position.Y, position.Z, 1f);
        return RenderSpace.ToRightHanded(place);
    }

    /// <summary>Points the shared Raylib material at the engine material's colour, texture and surface values.</summary>
    private RlMaterial Prepare(EngineMaterial material)
    {
        Texture2D texture = default;
        bool textured = material.TexturePath != null && TryGetTexture(material.TexturePath, out texture);
        var rl = textured ? m_texturedMaterial : m_material;
        rl.Maps[0].Color = RaylibConvert.ToColor(material.Color);
        if (textured)
        {
            rl.Maps[0].Texture = texture;
        }

        m_lit?.SetKind(copies: false, merged: false, textured);
        m_lit?.SetSurface(material.Gloss, material.Unlit, material.Metallic, material.Glow);

        return rl;
    }

    /// <summary>
    /// Unloads the textures that only pictures have drawn (the patterns of skins photographed for
    /// the shop), once those pictures are read back: a frame that needs one loads it again.
    /// </summary>
    internal void ReleasePictureOnlyTextures()
    {
        m_releaseScratch.Clear();
        foreach (var pair in m_textures)
        {
            if (!m_framedTextures.Contains(pair.Key))
            {
                RaylibApi.UnloadTexture(pair.Value);
                m_releaseScratch.Add(pair.Key);
            }
        }

        foreach (string path in m_releaseScratch)
        {
            m_textures.Remove(path);
        }

        m_releaseScratch.Clear();
    }

    private bool TryGetTexture(string path, out Texture2D texture)
    {
        if (m_inFrame)
        {
            m_framedTextures.Add(path);
        }

        if (m_textures.TryGetValue(path, out texture))
        {
            return true;
        }

        if (m_missingTextures.Contains(path))
        {
            return false;
        }

        string? file = null;
        try
        {
            file = m_resources?.FindFile(path, ".png") ?? m_resources?.FindFile(path);
        }
        catch (ResourcePathException e)
        {
            m_log.Warning($"texture '{path}' refused: {e.Message}");
        }

        if (file != null)
        {
            texture = TextureMipmaps.LoadFile(file);
            if (RaylibApi.IsTextureValid(texture))
            {
                RaylibApi.SetTextureFilter(texture, TextureFilter.Trilinear);
                RaylibApi.SetTextureWrap(texture, TextureWrap.Repeat);
                m_textures[path] = texture;
                return true;
            }

            m_log.Warning($"texture '{path}' could not be loaded from {file}: drawn without it");
        }
        else
        {
            m_log.Warning($"texture '{path}' not found: drawn without it");
        }

        m_missingTextures.Add(path);
        texture = default;
        return false;
    }

    /// <summary>Loads the font of 3D texts: one size, scaled in the world, so it has mipmaps to stay smooth when small.</summary>
    internal static bool TryLoadFont(byte[] data, out Font font) => TryLoadFont(data, FontFile.Codepoints, out font);

    /// <summary>The font of 3D texts with only the given characters.</summary>
    internal static bool TryLoadFont(byte[] data, int[] codepoints, out Font font)
    {
        font = FontAtlas.Load(data, FontBaseSize, codepoints);
        if (!RaylibApi.IsFontValid(font) || font.Texture.Id == RaylibApi.GetFontDefault().Texture.Id)
        {
            return false;
        }

        TextureMipmaps.Add(ref font.Texture);
        RaylibApi.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    /// <summary>
    /// Makes the 3D font again, once, in a frame whose texts bring characters it does not have
    /// (it is made with only the ones drawn: the digits of ball counts, mostly).
    /// </summary>
    private void GrowFont(List<Text3D> texts)
    {
        bool grown = false;
        for (int i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            var utf8 = text.Utf8Buffer.AsSpan(0, text.Utf8Length);
            if (text.Visible && !m_fontGlyphs.Covers(utf8))
            {
                grown |= m_fontGlyphs.AddText(utf8);
            }
        }

        // Before the font is first made, it is simply made with them.
        if (grown && m_fontData != null && TryLoadFont(m_fontData, m_fontGlyphs.ToArray(), out var font))
        {
            RaylibApi.UnloadFont(m_font);
            m_font = font;
        }
    }

    private void EnsureFont()
    {
        if (m_fontReady)
        {
            return;
        }

        if (m_resources == null)
        {
            // Not drawn yet, so the assets folder is not known: lend Raylib's font until then.
            m_font = RaylibApi.GetFontDefault();
            return;
        }

        m_fontReady = true;
        if (FontResource == null)
        {
            m_font = RaylibApi.GetFontDefault();
            return;
        }

        var file = FontFile.Read(m_resources, FontResource, m_log);
        if (file != null)
        {
            if (TryLoadFont(file.Data, m_fontGlyphs.ToArray(), out var font))
            {
                m_font = font;
                m_fontData = file.Data;
                m_ownsFont = true;
                return;
            }

            m_log.Warning($"font {FontResource}.ttf could not be loaded: using the default font");
        }

        m_font = RaylibApi.GetFontDefault();
    }
}
