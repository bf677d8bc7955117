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

    /// <summary>RGBA, each 0..1. An alpha below one draws the surface see-through, after the solid ones.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>0 is matte; towards 1 a small bright highlight appears.</summary>
    public float Gloss { get; set; }

    /// <summary>Drawn in its flat colour, untouched by the lights.</summary>
    public bool Unlit { get; set; }

    /// <summary>0 is paint; towards 1 the surface mirrors a soft sky and ground in its colour, as polished metal does.</summary>
    public float Metallic { get; set; }

    /// <summary>0 is lit as usual; towards 1 the colour shines at full strength whatever the light, as a glowing surface.</summary>
    public float Glow { get; set; }

    /// <summary>Optional picture under the assets folder ("Textures/Board/Wood"), tinted by the colour.</summary>
    public string? TexturePath { get; set; }
}
