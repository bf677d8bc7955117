using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// The lit surface shader: wrapped Lambert light from up to two directional lights plus a sky
/// ambient, worked out per vertex (cheap under software GL), and a per-pixel highlight only on
/// glossy surfaces. The untextured variant reads no texture at all, which is much cheaper there.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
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

    // The same light for many copies of one mesh drawn in one call: each copy's model matrix
    // comes as a vertex attribute, and the normal matrix is worked out from it.
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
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
            // The inverse transpose up to its scale (the cofactors: three cross products), which the
            // normalising takes away; its sign is the determinant's, so a mirrored copy flips it back.
            mat3 m = mat3(instanceTransform);
            vec3 c0 = cross(m[1], m[2]);
            mat3 cofactors = mat3(c0, cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = normalize(cofactors * vertexNormal) * sign(dot(m[0], c0));
            fragLight = wrappedLight(n);
            fragNormal = n;
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = vec3(world);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    // Merged still shapes: corners already in the world, with their normals, colour, gloss and
    // whether they are lit (in the texture coordinate); the light is the same as above, worked out the same way.
    private const string MergedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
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
            vec3 n = normalize(vertexNormal);
            fragLight = wrappedLight(n);
            fragNormal = n;
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragSurface = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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
        #ifdef TEXTURED
        uniform sampler2D texture0;
        #endif
        #if defined(MERGED) || defined(IMPOSTOR)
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
        #if defined(MERGED) || defined(IMPOSTOR)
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
    private float m_lastGloss = float.NaN;
    private float m_lastUnlit = float.NaN;
    private float m_lastMetallic = float.NaN;
    private float m_lastGlow = float.NaN;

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
    }

    public Shader Shader { get; }

    public bool Textured { get; }

    private static string WithLight(string source, bool lights) =>
        lights ? source.Replace("void main()", WrappedLight + "void main()", StringComparison.Ordinal) : source;

    /// <summary>
    /// Compiles the shader; null when the driver refuses it (the caller falls back to Raylib's own).
    /// The merged one draws untextured still shapes merged into one mesh, their colour and gloss per corner;
    /// the spheres one draws plain balls as squares facing the eye (see SphereSprites).
    /// </summary>
    public static LitShader? Load(bool textured, bool instanced = false, bool merged = false, bool spheres = false)
    {
        string fragment = "#version 330\n" + (textured ? "#define TEXTURED\n" : string.Empty) + (merged ? "#define MERGED\n" : string.Empty)
            + (spheres ? "#define IMPOSTOR\n" : string.Empty) + FragmentSource;
        // The spheres' vertices carry no light: their pixels work it out.
        fragment = WithLight(fragment, spheres);
        var vertex = spheres ? SphereVertexSource : WithLight(merged ? MergedVertexSource : instanced ? InstancedVertexSource : VertexSource, true);
        var shader = RaylibApi.LoadShaderFromMemory(vertex, fragment);
        if (!RaylibApi.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return null;
        }

        if (instanced)
        {
            // Raylib's instanced draw feeds the copies' matrices to the model matrix's location.
            int at = RaylibApi.GetShaderLocationAttrib(shader, "instanceTransform");
            if (at < 0)
            {
                RaylibApi.UnloadShader(shader);
                return null;
            }

            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = at;
        }

        return new LitShader(shader, textured);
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

    public void Dispose() => RaylibApi.UnloadShader(Shader);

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
