using System.Numerics;
using EngineMaterial = Sinkball.Engine.Rendering.Material;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// Opaque copies of one unit mesh with one untextured surface (colour, gloss, light values),
/// gathered over a frame to be drawn in one instanced call: a board's cells, a board of balls of
/// one skin. The arrays are kept from frame to frame, so gathering allocates nothing once grown.
/// </summary>
internal sealed class ShapeBatch
{
    private Matrix4x4[] m_worlds = new Matrix4x4[16];

    public UnitMesh Mesh { get; private set; }

    public Raylib_cs.Color Color { get; private set; }

    public float Gloss { get; private set; }

    public bool Unlit { get; private set; }

    public float Metallic { get; private set; }

    public float Glow { get; private set; }

    public int Count { get; private set; }

    /// <summary>The model matrices gathered, in Raylib's layout.</summary>
    public Matrix4x4[] Worlds => m_worlds;

    public void Begin(UnitMesh mesh, Raylib_cs.Color color, EngineMaterial material)
    {
        Mesh = mesh;
        Color = color;
        Gloss = material.Gloss;
        Unlit = material.Unlit;
        Metallic = material.Metallic;
        Glow = material.Glow;
        Count = 0;
    }

    public bool Matches(UnitMesh mesh, Raylib_cs.Color color, EngineMaterial material) =>
        Mesh == mesh && Color.R == color.R && Color.G == color.G && Color.B == color.B && Color.A == color.A
        && Gloss == material.Gloss && Unlit == material.Unlit && Metallic == material.Metallic && Glow == material.Glow;

    public void Add(in Matrix4x4 model)
    {
        if (Count == m_worlds.Length)
        {
            Array.Resize(ref m_worlds, Count * 2);
        }

        m_worlds[Count++] = model;
    }
}
