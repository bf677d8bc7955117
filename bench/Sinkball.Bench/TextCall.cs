using System.Numerics;
using Raylib_cs;

namespace Sinkball.Bench;

/// <summary>One text: the matrix that places font pixels in the (right-handed) world, its colour, and its outline (radius in font pixels, 0 for none).</summary>
internal struct TextCall
{
    public int Text;
    public Matrix4x4 Place;
    public Color Color;
    public float Outline;
    public Color OutlineColor;
}
