using System.Numerics;
using System.Text;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// The outlines of a frame's 3D texts, drawn in one call: each glyph is one square grown by the
/// outline's width, whose pixels lay the ring of copies the outline is made of over each other,
/// each copy sampled where it would have been drawn, so the outline looks as the copies drawn one
/// by one would, at a twelfth of the squares. The fill is drawn over it as before.
/// </summary>
internal sealed unsafe class TextOutlines : IDisposable
{
    /// <summary>Squares one frame holds at most (16-bit corner indices); past that a text draws its copies.</summary>
    public const int MaxGlyphs = ushort.MaxValue / 4;

    /// <summary>The copies of the ring the shader lays over each other.</summary>
    public const int RingSize = 12;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragRect;
        out vec2 fragRadius;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragRect = vertexTangent;
            fragRadius = vertexNormal.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Copy k of the ring was drawn moved by the ring's k-th direction times the width: the pixel
    // shows the glyph where that copy put it, and only inside that copy's square. The copies, all
    // of one colour, stack as blending them one after the other would.
    private const string FragmentSourceHead = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragRect;
        in vec2 fragRadius;
        uniform sampler2D texture0;
        uniform vec2 ring[12];
        out vec4 finalColor;
        void main()
        {
            float through = 1.0;
            for (int k = 0; k < 12; k++)
            {
                vec2 at = fragTexCoord - ring[k] * fragRadius;
                float inside = step(fragRect.x, at.x) * step(at.x, fragRect.z) * step(fragRect.y, at.y) * step(at.y, fragRect.w);
                through *= 1.0 - fragColor.a * texture(texture0, at).a * inside;
            }

            finalColor = vec4(fragColor.rgb, 1.0 - through);
        }
        """;

    // The sources and names as the native side reads them, made with the object: compiling later makes no garbage.
    private readonly byte[] m_vertex = Encoding.UTF8.GetBytes(VertexSource + "\0");
    private readonly byte[] m_fragment = Encoding.UTF8.GetBytes(FragmentSourceHead + "\0");
    private readonly byte[] m_ringName = Encoding.UTF8.GetBytes("ring\0");

    // Room for the corners of 64 glyphs from the start: a big board's counts never grow it in play.
    private Vector3[] m_corners = new Vector3[256];
    private Vector2[] m_uvs = new Vector2[256];
    private Color[] m_colors = new Color[256];
    private Vector4[] m_rects = new Vector4[256];
    private Vector3[] m_radii = new Vector3[256];
    private Raylib_cs.Material m_material;
    private Mesh m_mesh;
    private int m_capacity;

    public TextOutlines() => m_material = RaylibApi.LoadMaterialDefault();

    /// <summary>Glyph squares gathered this frame.</summary>
    public int Count { get; private set; }

    /// <summary>Whether the shader is compiled: only then are outlines gathered and drawn here.</summary>
    public bool Ready { get; private set; }

    /// <summary>Compiles the outline shader for a ring of these directions; false when it does not compile (texts then draw their copies).</summary>
    public bool Compile(ReadOnlySpan<Vector2> ring)
    {
        if (ring.Length != RingSize)
        {
            return false;
        }

        Shader shader;
        fixed (byte* vertex = m_vertex)
        fixed (byte* fragment = m_fragment)
        {
            shader = RaylibApi.LoadShaderFromMemory((sbyte*)vertex, (sbyte*)fragment);
        }

        if (!RaylibApi.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return false;
        }

        int at;
        fixed (byte* name = m_ringName)
        {
            at = RaylibApi.GetShaderLocation(shader, (sbyte*)name);
        }

        fixed (Vector2* directions = ring)
        {
            RaylibApi.SetShaderValueV(shader, at, directions, ShaderUniformDataType.Vec2, ring.Length);
        }

        m_material.Shader = shader;
        Ready = true;
        return true;
    }

    public void Begin() => Count = 0;

    /// <summary>
    /// Adds the outline of one line of text laid out as Raylib lays it (at its font's own size),
    /// from <paramref name="at"/> in font pixels, put in the world by <paramref name="place"/>.
    /// False, with nothing added, for a text it does not lay out (more than one line, or too many
    /// glyphs this frame): the caller draws its copies instead.
    /// </summary>
    public bool Add(in Font font, sbyte* utf8, int length, Vector2 at, float spacing, float radius, Color edge, in Matrix4x4 place)
    {
        for (int i = 0; i < length; i++)
        {
            if (utf8[i] == '\n')
            {
                return false;
            }
        }

        int start = Count;
        var size = new Vector2(font.Texture.Width, font.Texture.Height);
        var radiusUv = new Vector3(radius / size.X, radius / size.Y, 0f);
        float pad = font.GlyphPadding;
        float x = 0f;
        for (int i = 0; i < length;)
        {
            int bytes = 0;
            int codepoint = RaylibApi.GetCodepointNext(utf8 + i, &bytes);
            i += Math.Max(bytes, 1);
            int index = RaylibApi.GetGlyphIndex(font, codepoint);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                if (Count == MaxGlyphs)
                {
                    Count = start;
                    return false;
                }

                // The glyph's square as Raylib draws it, grown by the outline's width all round.
                float left = at.X + x + glyph.OffsetX - pad - radius;
                float top = at.Y + glyph.OffsetY - pad - radius;
                float width = rec.Width + (2f * pad) + (2f * radius);
                float height = rec.Height + (2f * pad) + (2f * radius);
                float u = (rec.X - pad - radius) / size.X;
                float v = (rec.Y - pad - radius) / size.Y;
                float du = width / size.X;
                float dv = height / size.Y;
                var rect = new Vector4((rec.X - pad) / size.X, (rec.Y - pad) / size.Y, (rec.X + rec.Width + pad) / size.X, (rec.Y + rec.Height + pad) / size.Y);
                Room();
                int c = Count * 4;
                Corner(c, new Vector2(left, top), new Vector2(u, v), place);
                Corner(c + 1, new Vector2(left, top + height), new Vector2(u, v + dv), place);
                Corner(c + 2, new Vector2(left + width, top + height), new Vector2(u + du, v + dv), place);
                Corner(c + 3, new Vector2(left + width, top), new Vector2(u + du, v), place);
                for (int k = 0; k < 4; k++)
                {
                    m_colors[c + k] = edge;
                    m_rects[c + k] = rect;
                    m_radii[c + k] = radiusUv;
                }

                Count++;
            }

            x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) + spacing;
        }

        return true;
    }

    /// <summary>Draws the frame's outlines from the font's texture; the caller has set the state texts are drawn in.</summary>
    public void Draw(Texture2D fontTexture)
    {
        if (Count == 0)
        {
            return;
        }

        if (Count > m_capacity)
        {
            Grow(Math.Min(MaxGlyphs, Math.Max(Count, m_capacity * 2)));
        }

        int corners = Count * 4;
        MeshBuffers.Upload(m_mesh, 0, m_corners, corners);
        MeshBuffers.Upload(m_mesh, 1, m_uvs, corners);
        MeshBuffers.Upload(m_mesh, 2, m_radii, corners);
        MeshBuffers.Upload(m_mesh, 3, m_colors, corners);
        MeshBuffers.Upload(m_mesh, 4, m_rects, corners);

        m_material.Maps[0].Texture = fontTexture;
        m_material.Maps[0].Color = Color.White;
        var mesh = m_mesh;
        mesh.TriangleCount = Count * 2;
        RaylibApi.DrawMesh(mesh, m_material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (m_capacity > 0)
        {
            RaylibApi.UnloadMesh(m_mesh);
            m_capacity = 0;
        }

        if (Ready)
        {
            RaylibApi.UnloadShader(m_material.Shader);
            Ready = false;
        }

        if (m_material.Maps != null)
        {
            // The material only owns its map array besides the shader.
            RaylibApi.MemFree(m_material.Maps);
            m_material.Maps = null;
        }
    }

    private void Corner(int c, Vector2 fontPixel, Vector2 uv, in Matrix4x4 place)
    {
        m_corners[c] = Vector3.Transform(new Vector3(fontPixel, 0f), place);
        m_uvs[c] = uv;
    }

    private void Room()
    {
        if ((Count + 1) * 4 <= m_corners.Length)
        {
            return;
        }

        int size = m_corners.Length * 2;
        Array.Resize(ref m_corners, size);
        Array.Resize(ref m_uvs, size);
        Array.Resize(ref m_colors, size);
        Array.Resize(ref m_rects, size);
        Array.Resize(ref m_radii, size);
    }

    private void Grow(int glyphs)
    {
        if (m_capacity > 0)
        {
            RaylibApi.UnloadMesh(m_mesh);
            m_capacity = 0;
        }

        m_mesh = MeshBuffers.Quads(glyphs);
        m_capacity = glyphs;
    }
}
