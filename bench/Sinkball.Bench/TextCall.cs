using System.Numerics;
using Raylib_cs;

namespace Sinkball.Bench;

/// <summary>One text: the matrix that places font pixels in the (right-handed) world, and its colour.</summary>
internal struct TextCall
{
    public int Text;
    public Matrix4x4 Place;
    public Color Color;
}
