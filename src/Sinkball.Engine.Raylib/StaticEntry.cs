using System.Numerics;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// What one shape was drawn as (mesh, world matrix, colour, gloss, lit or not), how many frames it has stayed
/// so, and the merged mesh that draws it while it stays so. Kept on the shape itself.
/// </summary>
internal sealed class StaticEntry
{
    public StaticEntry(StaticShapes owner) => Owner = owner;

    public StaticShapes Owner { get; }

    /// <summary>The shape it records, none while it waits to be lent to another.</summary>
    public Rendering.ShapeRenderer? Shape { get; set; }

    public UnitMesh Mesh { get; private set; }

    /// <summary>The shape's world matrix (the engine's left-handed one, row vectors).</summary>
    public Matrix4x4 World;

    public Raylib_cs.Color Color { get; private set; }

    public float Gloss { get; private set; }

    public bool Unlit { get; private set; }

    /// <summary>The transform clock's tick when the shape was last found as recorded: a transform that changed since has a later one.</summary>
    public long Checked { get; set; } = -1;

    /// <summary>The view (the renderer's count of camera changes) it was last found as recorded in.</summary>
    public long View { get; set; } = -1;

    public Vector3 Size { get; set; }

    public Vector3 Offset { get; set; }

    public Rendering.Shape Kind { get; set; }

    /// <summary>Frames in a row the shape was drawn unchanged.</summary>
    public int StableFrames { get; set; }

    /// <summary>The last frame of the owner's that drew the shape.</summary>
    public int SeenFrame { get; set; } = -1;

    /// <summary>The merged mesh the shape is part of, none while it is drawn on its own.</summary>
    public StaticChunk? Chunk { get; set; }

    /// <summary>Set while the owner keeps it on its list of records in no merged mesh.</summary>
    public bool Loose { get; set; }

    public bool Same(UnitMesh mesh, in Matrix4x4 world, Raylib_cs.Color color, float gloss, bool unlit) =>
        Mesh == mesh && World.Equals(world) && SameSurface(color, gloss, unlit);

    public bool SameSurface(Raylib_cs.Color color, float gloss, bool unlit) =>
        Gloss == gloss && Unlit == unlit && Color.R == color.R && Color.G == color.G && Color.B == color.B && Color.A == color.A;

    public void Set(UnitMesh mesh, in Matrix4x4 world, Raylib_cs.Color color, float gloss, bool unlit)
    {
        Unlit = unlit;
        Mesh = mesh;
        World = world;
        Color = color;
        Gloss = gloss;
    }
}
