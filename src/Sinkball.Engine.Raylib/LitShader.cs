using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// The lit surface shader: wrapped Lambert light from up to two directional lights plus a sky
/// ambient, worked out per vertex (cheap under software GL), and a per-pixel highlight only on
/// glossy surfaces. The one-shape untextured shader reads no texture at all, which is much cheaper there;
/// the shared one (see LoadShared) reads one only for patterned draws.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Raylib's table of a shader's locations holds this many.
    private const int ShaderLocations = 32;

    // The light of every lit shape, put before the main of each source that lights (see Load): wrapped,
    // so the shaded side fades softly instead of cutting to ambient, and a little more from the sky
    // on what faces up.
    private const string WrappedLight = """
        vec3 wrappedLight(vec3 n)
        {
            float d0 = clamp((dot(n, lightDir0) + 0.3) / 1.3, 0.0, 1.0);
            float d1 = clamp((dot(n, lightDir1) + 0.3) / 1.3, 0.0, 1.0);
            return ambient * (0.82 + 0.18 * n.y) + lightColor0 * d0 + lightColor1 * d1;
        }

        """;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir0;
        uniform vec3 lightColor0;
        uniform vec3 lightDir1;
        uniform vec3 lightColor1;
        uniform vec3 ambient;
        out vec3 fragLight;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLight = wrappedLight(n);
            fragNormal = n;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One program for the ways shapes other than balls drawn as squares are drawn, so the driver keeps
    // one program (over a megabyte each) instead of four: a shape on its own (its model and normal
    // matrices as uniforms), textured or not, many copies of one mesh in one call (each copy's model
    // matrix as a vertex attribute, the normal worked out from it), and still shapes merged into one
    // mesh (corners already in the world, drawn as one shape at the identity, with their colour, gloss
    // and whether they are lit per corner: gloss and lit in the texture coordinate). Which, the
    // switches say; the light is the same.
    private const string SharedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float copies;
        uniform float merged;
        uniform float gloss;
        uniform float unlit;
        uniform vec3 lightDir0;
        uniform vec3 lightColor0;
        uniform vec3 lightDir1;
        uniform vec3 lightColor1;
        uniform vec3 ambient;
        out vec3 fragLight;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        flat out vec4 fragColor;
        flat out vec2 fragSurface;
        void main()
        {
            vec4 local = vec4(vertexPosition, 1.0);
            vec3 n;
            vec4 world;
            if (copies > 0.5)
            {
                // The inverse transpose up to its scale (the cofactors: three cross products), which the
                // normalising takes away; its sign is the determinant's, so a mirrored copy flips it back.
                mat3 m = mat3(instanceTransform);
                vec3 c0 = cross(m[1], m[2]);
                mat3 cofactors = mat3(c0, cross(m[2], m[0]), cross(m[0], m[1]));
                n = normalize(cofactors * vertexNormal) * sign(dot(m[0], c0));
                world = instanceTransform * local;
                local = world;
            }
            else
            {
                n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                world = matModel * local;
            }

            fragLight = wrappedLight(n);
            fragNormal = n;
            fragPosition = vec3(world);
            fragTexCoord = vertexTexCoord;
            bool perCorner = merged > 0.5;
            fragColor = perCorner ? vertexColor : vec4(1.0);
            fragSurface = perCorner ? vertexTexCoord : vec2(gloss, unlit);
            gl_Position = mvp * local;
        }
        """;

    // Plain round balls as flat squares facing the eye, the sphere found in each pixel (see the
    // fragment's IMPOSTOR part): a corner of the square, the sphere's centre in the normal and its
    // radius in the tangent, its colour and surface per corner.
    private const string SphereVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragCorner;
        flat out vec4 fragSphere;
        flat out vec4 fragColor;
        flat out vec2 fragSurface;
        void main()
        {
            fragCorner = vertexPosition;
            fragSphere = vec4(vertexNormal, vertexTangent.x);
            fragColor = vertexColor;
            fragSurface = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #ifdef IMPOSTOR
        in vec3 fragCorner;
        flat in vec4 fragSphere;
        uniform mat4 mvp;
        uniform vec3 lightDir1;
        uniform vec3 lightColor1;
        uniform vec3 ambient;
        vec3 fragLight;
        vec3 fragNormal;
        vec3 fragPosition;
        #else
        in vec3 fragLight;
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        #endif
        uniform vec4 colDiffuse;
        uniform float gloss;
        uniform float unlit;
        uniform float metallic;
        uniform float glow;
        uniform vec3 lightDir0;
        uniform vec3 lightColor0;
        uniform vec3 viewPos;
        #if defined(TEXTURED) || defined(PER_CORNER)
        uniform sampler2D texture0;
        #endif
        #ifdef PER_CORNER
        uniform float textured;
        #endif
        #if defined(PER_CORNER) || defined(IMPOSTOR)
        flat in vec4 fragColor;
        flat in vec2 fragSurface;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef IMPOSTOR
            // Where the eye's ray through this pixel meets the sphere, if it does; the light there is
            // the lit shader's, and the depth is the sphere's own.
            vec3 ray = normalize(fragCorner - viewPos);
            vec3 fromCentre = viewPos - fragSphere.xyz;
            float b = dot(fromCentre, ray);
            float h = b * b - dot(fromCentre, fromCentre) + fragSphere.w * fragSphere.w;
            if (h < 0.0)
            {
                discard;
            }
            fragPosition = viewPos + ray * (-b - sqrt(h));
            fragNormal = (fragPosition - fragSphere.xyz) / fragSphere.w;
            fragLight = wrappedLight(fragNormal);
            vec4 clip = mvp * vec4(fragPosition, 1.0);
            gl_FragDepth = (clip.z / clip.w) * 0.5 + 0.5;
        #endif
            vec4 base = colDiffuse;
        #ifdef TEXTURED
            base *= texture(texture0, fragTexCoord);
        #endif
        #ifdef PER_CORNER
            // Only patterned draws multiply by their picture. A software GL may still fetch for the
            // others (it runs both sides of a branch, masked), from the 1x1 white texture they have bound.
            if (textured > 0.5)
            {
                base *= texture(texture0, fragTexCoord);
            }
        #endif
        #if defined(PER_CORNER) || defined(IMPOSTOR)
            base *= fragColor;
            float gloss = fragSurface.x;
            float unlit = fragSurface.y;
        #endif
            if (unlit > 0.5)
            {
                finalColor = base;
                return;
            }
            vec3 color = mix(base.rgb * fragLight, base.rgb, glow);
            if (gloss > 0.0 || metallic > 0.0)
            {
                vec3 n = normalize(fragNormal);
                vec3 v = normalize(viewPos - fragPosition);
                if (metallic > 0.0)
                {
                    // A soft studio: a dark floor, a bright sky and a light band at the horizon,
                    // seen in the mirror direction; brighter towards the grazing edge.
                    vec3 r = reflect(-v, n);
                    float skyward = smoothstep(-0.45, 0.6, r.y);
                    vec3 env = mix(vec3(0.46, 0.48, 0.56), vec3(1.04, 1.06, 1.12), skyward);
                    float band = (r.y - 0.05) * 6.0;
                    env += vec3(0.3) * exp(-band * band);
                    float edge = pow(1.0 - max(dot(n, v), 0.0), 3.0);
                    color = mix(color, base.rgb * env + vec3(edge * 0.25), metallic);
                }
                if (gloss > 0.0)
                {
                    vec3 h = normalize(lightDir0 + v);
                    float s = pow(max(dot(n, h), 0.0), mix(10.0, 80.0, gloss));
                    color += lightColor0 * (s * gloss * 0.7);
                }
            }
            finalColor = vec4(min(color, vec3(1.0)), base.a);
        }
        """;

    private readonly int m_gloss;
    private readonly int m_unlit;
    private readonly int m_metallic;
    private readonly int m_glow;
    private readonly int m_lightDir0;
    private readonly int m_lightColor0;
    private readonly int m_lightDir1;
    private readonly int m_lightColor1;
    private readonly int m_ambient;
    private readonly int m_viewPos;
    private readonly int m_copies;
    private readonly int m_merged;
    private readonly int m_textured;
    private float m_lastGloss = float.NaN;
    private float m_lastUnlit = float.NaN;
    private float m_lastMetallic = float.NaN;
    private float m_lastGlow = float.NaN;
    private float m_lastCopies = float.NaN;
    private float m_lastMerged = float.NaN;
    private float m_lastTextured = float.NaN;

    private LitShader(Shader shader, bool textured)
    {
        Shader = shader;
        Textured = textured;
        m_gloss = RaylibApi.GetShaderLocation(shader, "gloss");
        m_unlit = RaylibApi.GetShaderLocation(shader, "unlit");
        m_metallic = RaylibApi.GetShaderLocation(shader, "metallic");
        m_glow = RaylibApi.GetShaderLocation(shader, "glow");
        m_lightDir0 = RaylibApi.GetShaderLocation(shader, "lightDir0");
        m_lightColor0 = RaylibApi.GetShaderLocation(shader, "lightColor0");
        m_lightDir1 = RaylibApi.GetShaderLocation(shader, "lightDir1");
        m_lightColor1 = RaylibApi.GetShaderLocation(shader, "lightColor1");
        m_ambient = RaylibApi.GetShaderLocation(shader, "ambient");
        m_viewPos = RaylibApi.GetShaderLocation(shader, "viewPos");
        m_copies = RaylibApi.GetShaderLocation(shader, "copies");
        m_merged = RaylibApi.GetShaderLocation(shader, "merged");
        m_textured = RaylibApi.GetShaderLocation(shader, "textured");
    }

    public Shader Shader { get; }

    /// <summary>The shared program as Raylib's instanced draw needs it (see <see cref="LoadShared"/>); unset when <see cref="CanCopy"/> is false.</summary>
    public Shader CopiesShader { get; private set; }

    /// <summary>Whether the program draws many copies of a mesh in one call.</summary>
    public bool CanCopy { get; private set; }

    public bool Textured { get; }

    private static string WithLight(string source, bool lights) =>
        lights ? source.Replace("void main()", WrappedLight + "void main()", StringComparison.Ordinal) : source;

    /// <summary>
    /// Compiles the shader for one shape at a time; null when the driver refuses it (the caller falls
    /// back to Raylib's own). The spheres one draws plain balls as squares facing the eye (see SphereSprites).
    /// </summary>
    public static LitShader? Load(bool textured, bool spheres = false)
    {
        string fragment = "#version 330\n" + (textured ? "#define TEXTURED\n" : string.Empty)
            + (spheres ? "#define IMPOSTOR\n" : string.Empty) + FragmentSource;
        // The spheres' vertices carry no light: their pixels work it out.
        fragment = WithLight(fragment, spheres);
        var vertex = spheres ? SphereVertexSource : WithLight(VertexSource, true);
        return Compile(vertex, fragment, textured);
    }

    /// <summary>
    /// Compiles the one program for shapes drawn on their own, textured or not, as copies and merged
    /// (see <see cref="SetKind"/>); null when the driver refuses it. Without the copies' attribute it
    /// still draws shapes one at a time and merged (<see cref="CanCopy"/> is false).
    /// </summary>
    public static LitShader? LoadShared()
    {
        var shader = Compile(WithLight(SharedVertexSource, true), "#version 330\n#define PER_CORNER\n" + FragmentSource, textured: false);
        shader?.MakeCopiesShader();
        return shader;
    }

    private static LitShader? Compile(string vertex, string fragment, bool textured)
    {
        var shader = RaylibApi.LoadShaderFromMemory(vertex, fragment);
        if (!RaylibApi.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return null;
        }

        return new LitShader(shader, textured);
    }

    /// <summary>
    /// The copies' view of the program: its own table of locations, where Raylib's instanced draw
    /// finds the copies' matrices at the model matrix's place, the program and its uniforms shared.
    /// </summary>
    private void MakeCopiesShader()
    {
        int at = RaylibApi.GetShaderLocationAttrib(Shader, "instanceTransform");
        if (at < 0)
        {
            return;
        }

        var locs = (int*)RaylibApi.MemAlloc(ShaderLocations * sizeof(int));
        new ReadOnlySpan<int>(Shader.Locs, ShaderLocations).CopyTo(new Span<int>(locs, ShaderLocations));
        locs[(int)ShaderLocationIndex.MatrixModel] = at;
        CopiesShader = new Shader { Id = Shader.Id, Locs = locs };
        CanCopy = true;
    }

    /// <summary>
    /// Says which of the shared program's ways the next draws take: copies (through
    /// <see cref="CopiesShader"/>), merged still shapes (their surface per corner, no metal or
    /// glow), or else one shape at a time; textured ones multiply their colour by the material's
    /// texture. Skips the GL calls when nothing changed.
    /// </summary>
    public void SetKind(bool copies, bool merged, bool textured = false)
    {
        SetIfChanged(m_copies, ref m_lastCopies, copies ? 1f : 0f);
        SetIfChanged(m_merged, ref m_lastMerged, merged ? 1f : 0f);
        SetIfChanged(m_textured, ref m_lastTextured, textured ? 1f : 0f);
    }

    public void SetLights(in SceneLights lights)
    {
        Set(m_lightDir0, lights.Direction0);
        Set(m_lightColor0, lights.Color0);
        Set(m_lightDir1, lights.Direction1);
        Set(m_lightColor1, lights.Color1);
        Set(m_ambient, lights.Ambient);
        Set(m_viewPos, lights.ViewPosition);
    }

    /// <summary>Sets the per-surface values, skipping the GL call when they did not change.</summary>
    public void SetSurface(float gloss, bool unlit, float metallic = 0f, float glow = 0f)
    {
        SetIfChanged(m_metallic, ref m_lastMetallic, metallic);
        SetIfChanged(m_glow, ref m_lastGlow, glow);
        float u = unlit ? 1f : 0f;
        if (gloss != m_lastGloss)
        {
            m_lastGloss = gloss;
            RaylibApi.SetShaderValue(Shader, m_gloss, gloss, ShaderUniformDataType.Float);
        }

        if (u != m_lastUnlit)
        {
            m_lastUnlit = u;
            RaylibApi.SetShaderValue(Shader, m_unlit, u, ShaderUniformDataType.Float);
        }
    }

    public void Dispose()
    {
        RaylibApi.UnloadShader(Shader);
        if (CanCopy)
        {
            // The copies' view owns only its table of locations.
            RaylibApi.MemFree(CopiesShader.Locs);
            CanCopy = false;
        }
    }

    private void SetIfChanged(int location, ref float last, float value)
    {
        if (value != last)
        {
            last = value;
            if (location >= 0)
            {
                RaylibApi.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
            }
        }
    }

    private void Set(int location, Vector3 value)
    {
        if (location >= 0)
        {
            RaylibApi.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
        }
    }
}
