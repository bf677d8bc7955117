using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// A picture of the still shapes alone, colour and depth, made again only when one of them
/// changes (or the camera, the light or the window size does). Each frame starts by copying it
/// into the target, depth included, so the moving things drawn after it hide and are hidden as
/// if the still ones were drawn with them: a board of any size costs one copy a frame.
/// The picture covers only the part of the window the still shapes can reach (outside it the
/// window keeps its cleared colour and depth, which is what the picture would hold there), and
/// it is laid out as the window is, so the driver copies it with a framebuffer blit and needs no
/// shader of ours; where the driver refuses the blit, a copy shader draws it instead.
/// </summary>
internal sealed unsafe class StaticLayer : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        out vec2 fragTexCoord;
        void main()
        {
            // The picture's rows run from the top down.
            fragTexCoord = vec2(vertexPosition.x * 0.5 + 0.5, 0.5 - vertexPosition.y * 0.5);
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
            gl_FragDepth = texture(texture1, fragTexCoord).r;
        }
        """;

    private readonly GlCalls? m_gl;
    private Shader m_shader;
    private bool m_shaderTried;
    private Raylib_cs.Material m_material;
    private Mesh m_quad;
    private RenderTexture2D m_target;
    private bool m_blitRefused;

    // The target a blit was last seen to work into: a new one is checked once.
    private uint m_blitChecked = uint.MaxValue;
    private bool m_disposed;

    private StaticLayer(GlCalls? gl)
    {
        m_gl = gl;
    }

    public int Width => m_target.Texture.Width;

    public int Height => m_target.Texture.Height;

    /// <summary>Where the picture's lower left corner goes in the target, in pixels from the target's lower left.</summary>
    public int Left { get; private set; }

    /// <inheritdoc cref="Left"/>
    public int Bottom { get; private set; }

    /// <summary>The size of the target the picture was made for.</summary>
    public int TargetWidth { get; private set; }

    /// <inheritdoc cref="TargetWidth"/>
    public int TargetHeight { get; private set; }

    /// <summary>Set while the picture matches what the still shapes look like now.</summary>
    public bool Current { get; set; }

    /// <summary>Whether the picture is copied by the driver's blit (false once it refused, or without the calls for it).</summary>
    public bool Blits => m_gl != null && !m_blitRefused;

    /// <summary>The picture's maker; null when neither the blit's calls nor the copy shader are to be had.</summary>
    public static StaticLayer? Create()
    {
        var layer = new StaticLayer(GlCalls.Find());
        if (layer.m_gl == null && !layer.MakeCopyShader())
        {
            layer.Dispose();
            return null;
        }

        return layer;
    }

    /// <summary>Makes the picture at this size (again when the size changed); false when the driver cannot.</summary>
    public bool Ensure(int width, int height)
    {
        if (m_target.Id != 0 && m_target.Texture.Width == width && m_target.Texture.Height == height)
        {
            return true;
        }

        Release();
        uint frame = Rlgl.LoadFramebuffer();
        if (frame == 0)
        {
            return false;
        }

        uint color;
        uint depth;
        if (m_gl != null)
        {
            // Laid out as a window's pixels are (blue first, and depth with stencil), so that the
            // driver's blit into the window can copy them as they are.
            color = m_gl.NewTexture(width, height, GlCalls.Rgba, GlCalls.Bgra, GlCalls.UnsignedByte);
            depth = m_gl.NewTexture(width, height, GlCalls.Depth24Stencil8, GlCalls.DepthStencil, GlCalls.UnsignedInt248);
            Rlgl.FramebufferAttach(frame, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (depth != 0)
            {
                m_gl.AttachDepthStencil(frame, depth);
            }
        }
        else
        {
            color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            depth = Rlgl.LoadTextureDepth(width, height, false);
            Rlgl.FramebufferAttach(frame, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(frame, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }

        m_target = new RenderTexture2D
        {
            Id = frame,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        if (color == 0 || depth == 0 || !Rlgl.FramebufferComplete(frame))
        {
            Release();
            return false;
        }

        return true;
    }

    /// <summary>
    /// Starts drawing into the picture (made with <see cref="Ensure"/>) what a target of this size
    /// shows with the picture's lower left corner at this place, the picture lying inside it.
    /// </summary>
    public void Begin(int left, int bottom, int targetWidth, int targetHeight)
    {
        Left = left;
        Bottom = bottom;
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;

        // Raylib sets its 3D view up for the size it is told; the viewport then shifts the
        // whole target's view so the picture's part of it falls on the picture, pixel for pixel,
        // its rows from the top down (see TurnView).
        var whole = m_target;
        whole.Texture.Width = targetWidth;
        whole.Texture.Height = targetHeight;
        RaylibApi.BeginTextureMode(whole);
        Rlgl.Viewport(-left, bottom + Height - targetHeight, targetWidth, targetHeight);
    }

    /// <summary>
    /// Turns the 3D view just begun upside down, as the picture keeps its rows: the driver holds a
    /// window's rows from the top down, and copies a picture held so into it row for row, with no
    /// drawing of its own (which would mean a shader of its own, made on every run). Faces turned
    /// so wind the other way round, so the other side is culled.
    /// </summary>
    public void TurnView()
    {
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();

        // Turned, an edge lying exactly on a pixel's centre falls on the other side of the
        // rasteriser's rule for such edges; moved up by a step of its grid (1/256 pixel) most fall
        // where they did unturned.
        float d = 2f / 256f / TargetHeight;
        projection.M21 = -projection.M21 + d * projection.M41;
        projection.M22 = -projection.M22 + d * projection.M42;
        projection.M23 = -projection.M23 + d * projection.M43;
        projection.M24 = -projection.M24 + d * projection.M44;
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetCullFace(0);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        RaylibApi.EndTextureMode();
    }

    /// <summary>
    /// Copies the picture, colour and depth, into its place in the current target, which must
    /// have the size it was made for; false when it cannot be copied (the shapes are then to be drawn).
    /// </summary>
    public bool Draw()
    {
        Rlgl.DrawRenderBatchActive();
        if (m_gl != null && !m_blitRefused)
        {
            uint target = m_gl.DrawTarget();
            bool check = target != m_blitChecked;
            if (check)
            {
                m_gl.ClearErrors();
            }

            m_gl.BindFramebuffer(GlCalls.ReadFramebuffer, m_target.Id);
            m_gl.Blit(0, Height, Width, 0, Left, Bottom, Left + Width, Bottom + Height, GlCalls.ColorBufferBit | GlCalls.DepthBufferBit | GlCalls.StencilBufferBit);
            m_gl.BindFramebuffer(GlCalls.ReadFramebuffer, target);
            if (!check)
            {
                return true;
            }

            if (m_gl.TakeError() == 0)
            {
                m_blitChecked = target;
                return true;
            }

            // A target whose depth the driver keeps unlike the picture's: nothing was copied, and
            // the shader copies from now on.
            m_blitRefused = true;
        }

        if (!MakeCopyShader())
        {
            return false;
        }

        m_material.Maps[(int)MaterialMapIndex.Albedo].Texture = m_target.Texture;
        m_material.Maps[(int)MaterialMapIndex.Metalness].Texture = m_target.Depth;
        Rlgl.Viewport(Left, Bottom, Width, Height);
        RaylibApi.DrawMesh(m_quad, m_material, Matrix4x4.Identity);
        Rlgl.Viewport(0, 0, TargetWidth, TargetHeight);
        return true;
    }

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        Release();
        if (m_shader.Id != 0)
        {
            RaylibApi.UnloadMesh(m_quad);
            RaylibApi.UnloadShader(m_shader);
            RaylibApi.MemFree(m_material.Maps);
            m_shader = default;
        }
    }

    /// <summary>The copy shader and its square, made on first need; false when the driver refuses the shader.</summary>
    private bool MakeCopyShader()
    {
        if (m_shaderTried)
        {
            return m_shader.Id != 0;
        }

        m_shaderTried = true;
        var shader = RaylibApi.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RaylibApi.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return false;
        }

        m_shader = shader;
        m_material = RaylibApi.LoadMaterialDefault();
        m_material.Shader = shader;

        // Two triangles over the whole viewport, in clip space, wound to face the viewer.
        m_quad = new Mesh(4, 2);
        m_quad.AllocVertices();
        m_quad.AllocIndices();
        var corners = m_quad.VerticesAs<Vector3>();
        corners[0] = new Vector3(-1f, -1f, 0f);
        corners[1] = new Vector3(1f, -1f, 0f);
        corners[2] = new Vector3(1f, 1f, 0f);
        corners[3] = new Vector3(-1f, 1f, 0f);
        var indices = m_quad.IndicesAs<ushort>();
        indices[0] = 0;
        indices[1] = 1;
        indices[2] = 2;
        indices[3] = 0;
        indices[4] = 2;
        indices[5] = 3;
        RaylibApi.UploadMesh(ref m_quad, false);
        return true;
    }

    private void Release()
    {
        Current = false;
        if (m_target.Id != 0)
        {
            // Unloading the frame buffer deletes the depth texture attached to it as well.
            RaylibApi.UnloadRenderTexture(m_target);
            m_target = default;
        }

        if (m_shader.Id != 0)
        {
            m_material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
            m_material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        }
    }
}
