using System.Numerics;
using Raylib_cs;

namespace Sinkball.Bench;

/// <summary>One DrawMesh: Raylib's model matrix (right-handed, column vectors) and the material's values.</summary>
internal struct DrawCall
{
    public MeshKind Mesh;
    public int Tube;
    public int Texture;
    public Matrix4x4 Model;
    public Color Color;
    public float Gloss;
    public bool Unlit;
    public float Metallic;
    public float Glow;
}
