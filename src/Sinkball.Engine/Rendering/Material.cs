using System.Numerics;

namespace Sinkball.Engine.Rendering;

/// <summary>
/// How a surface looks. One material may be shared by many renderers: changing it changes all
/// of them, which is how a whole set of pieces is recoloured at once.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Vector4 color, float gloss = 0f)
    {
        Color = color;
        Gloss = gloss;
    }

    // One clock for every material: an edit takes its next tick, so a renderer that has seen a
    // tick knows no material changed since while the clock still reads it.
    private static long s_edits;
    private Vector4 m_color = Vector4.One;
    private float m_gloss;
    private bool m_unlit;
    private float m_metallic;
    private float m_glow;
    private string? m_texturePath;

    /// <summary>RGBA, each 0..1. An alpha below one draws the surface see-through, after the solid ones.</summary>
    public Vector4 Color
    {
        get => m_color;
        set
        {
            if (m_color != value)
            {
                m_color = value;
                Edited();
            }
        }
    }

    /// <summary>0 is matte; towards 1 a small bright highlight appears.</summary>
    public float Gloss
    {
        get => m_gloss;
        set
        {
            if (m_gloss != value)
            {
                m_gloss = value;
                Edited();
            }
        }
    }

    /// <summary>Drawn in its flat colour, untouched by the lights.</summary>
    public bool Unlit
    {
        get => m_unlit;
        set
        {
            if (m_unlit != value)
            {
                m_unlit = value;
                Edited();
            }
        }
    }

    /// <summary>0 is paint; towards 1 the surface mirrors a soft sky and ground in its colour, as polished metal does.</summary>
    public float Metallic
    {
        get => m_metallic;
        set
        {
            if (m_metallic != value)
            {
                m_metallic = value;
                Edited();
            }
        }
    }

    /// <summary>0 is lit as usual; towards 1 the colour shines at full strength whatever the light, as a glowing surface.</summary>
    public float Glow
    {
        get => m_glow;
        set
        {
            if (m_glow != value)
            {
                m_glow = value;
                Edited();
            }
        }
    }

    /// <summary>Optional picture under the assets folder ("Textures/Board/Wood"), tinted by the colour.</summary>
    public string? TexturePath
    {
        get => m_texturePath;
        set
        {
            if (!string.Equals(m_texturePath, value, StringComparison.Ordinal))
            {
                m_texturePath = value;
                Edited();
            }
        }
    }

    /// <summary>The tick of the latest edit to any material.</summary>
    internal static long Edits => Interlocked.Read(ref s_edits);

    private static void Edited() => Interlocked.Increment(ref s_edits);
}
