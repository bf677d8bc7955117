using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Sinkball.Engine.Rendering;
using EngineMaterial = Sinkball.Engine.Rendering.Material;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// What the renderer draws for a shape: which unit meshes, with which world matrices (in the
/// engine's left-handed world; the caller converts them for Raylib), and in which pass. One
/// place, so the benchmark's recording of a frame draws what the renderer draws.
/// </summary>
internal static class ShapeDraws
{
    /// <summary>The most meshes one shape is drawn with (a capsule: a cylinder and two spheres).</summary>
    public const int MaxParts = 3;

    /// <summary>True when a shape or tube is drawn in this pass: shown, with a colour that shows, opaque or see-through as the pass is.</summary>
    public static bool InPass(bool visible, [NotNullWhen(true)] EngineMaterial? material, bool transparent) =>
        visible && material != null && material.Color.W > 0f && (material.Color.W < 0.999f) == transparent;

    /// <summary>Writes the meshes and world matrices that draw the shape, and returns how many there are.</summary>
    public static int Parts(ShapeRenderer shape, Span<UnitMesh> meshes, Span<Matrix4x4> worlds)
    {
        switch (shape.Shape)
        {
            case Shape.Box:
                return One(UnitMesh.Cube, shape.ShapeToWorldMatrix, meshes, worlds);
            case Shape.Sphere:
                return One(UnitMesh.Sphere, shape.ShapeToWorldMatrix, meshes, worlds);
            case Shape.Plane:
                return One(UnitMesh.Plane, shape.ShapeToWorldMatrix, meshes, worlds);
            case Shape.Cylinder:
                // The generated cylinder stands on y = 0; centre it like the other shapes.
                return One(UnitMesh.Cylinder, Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * shape.ShapeToWorldMatrix, meshes, worlds);
            case Shape.Capsule:
                return Capsule(shape, meshes, worlds);
            case Shape.Torus:
                return One(UnitMesh.Torus, shape.ShapeToWorldMatrix, meshes, worlds);
            default:
                return 0;
        }
    }

    private static int One(UnitMesh mesh, Matrix4x4 world, Span<UnitMesh> meshes, Span<Matrix4x4> worlds)
    {
        meshes[0] = mesh;
        worlds[0] = world;
        return 1;
    }

    /// <summary>A capsule is a cylinder with a sphere on each end, so the ends stay round at any height.</summary>
    private static int Capsule(ShapeRenderer shape, Span<UnitMesh> meshes, Span<Matrix4x4> worlds)
    {
        var size = shape.Size;
        float diameter = MathF.Min(MathF.Min(size.X, size.Z), size.Y);
        float body = size.Y - diameter;
        var local = shape.Transform.LocalToWorldMatrix;
        var offset = shape.Offset;
        int n = 0;
        if (body > 1e-4f)
        {
            meshes[n] = UnitMesh.Cylinder;
            worlds[n++] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * Matrix4x4.CreateScale(size.X, body, size.Z) * Matrix4x4.CreateTranslation(offset) * local;
        }

        var endScale = Matrix4x4.CreateScale(size.X, diameter, size.Z);
        var half = new Vector3(0f, body * 0.5f, 0f);
        meshes[n] = UnitMesh.Sphere;
        worlds[n++] = endScale * Matrix4x4.CreateTranslation(offset + half) * local;
        meshes[n] = UnitMesh.Sphere;
        worlds[n++] = endScale * Matrix4x4.CreateTranslation(offset - half) * local;
        return n;
    }
}
