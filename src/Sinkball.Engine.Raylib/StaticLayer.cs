using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// A picture of the still shapes alone, colour and depth, made again only when one of them
/// changes (or the camera, the light or the window size does). Each frame starts by copying it
/// whole into the target, depth included, so the moving things drawn after it hide and are
/// hidden as if the still ones were drawn with them: a board of any size costs one full-screen
/// copy a frame.
/// </summary>
internal sealed unsafe class StaticLayer : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexPosition.xy * 0.5 + 0.5;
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

    private readonly Shader m_shader;
    private Raylib_cs.Material m_material;
    private Mesh m_quad;
    private RenderTexture2D m_target;
    private bool m_disposed;

    private StaticLayer(Shader shader)
    {
        m_shader = shader;
        m_material = RaylibApi.LoadMaterialDefault();
        m_material.Shader = shader;

        // Two triangles over the whole target, in clip space, wound to face the viewer.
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
    }

    public int Width => m_target.Texture.Width;

    public int Height => m_target.Texture.Height;

    /// <summary>Set while the picture matches what the still shapes look like now.</summary>
    public bool Current { get; set; }

    /// <summary>The copy shader; null when the driver refuses it.</summary>
    public static StaticLayer? Create()
    {
        var shader = RaylibApi.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RaylibApi.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return null;
        }

        return new StaticLayer(shader);
    }

    /// <summary>Makes the picture's target at this size (again when the size changed); false when the driver cannot.</summary>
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

        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(frame, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(frame, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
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

        m_material.Maps[(int)MaterialMapIndex.Albedo].Texture = m_target.Texture;
        m_material.Maps[(int)MaterialMapIndex.Metalness].Texture = m_target.Depth;
        return true;
    }

    /// <summary>Starts drawing into the picture (made with <see cref="Ensure"/>).</summary>
    public void Begin() => RaylibApi.BeginTextureMode(m_target);

    public void End() => RaylibApi.EndTextureMode();

    /// <summary>Copies the picture, colour and depth, into the current target, which must have its size.</summary>
    public void Draw() => RaylibApi.DrawMesh(m_quad, m_material, Matrix4x4.Identity);

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        Release();
        RaylibApi.UnloadMesh(m_quad);
        RaylibApi.UnloadShader(m_shader);
        RaylibApi.MemFree(m_material.Maps);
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

        m_material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        m_material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
    }
}
