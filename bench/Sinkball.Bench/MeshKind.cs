using Sinkball.Engine.Raylib;

namespace Sinkball.Bench;

/// <summary>The renderer's unit meshes, with their own values so one casts to the other, then the tubes.</summary>
internal enum MeshKind : byte
{
    Cube = UnitMesh.Cube,
    Sphere = UnitMesh.Sphere,
    Cylinder = UnitMesh.Cylinder,
    Plane = UnitMesh.Plane,
    Torus = UnitMesh.Torus,
    Tube,
}
