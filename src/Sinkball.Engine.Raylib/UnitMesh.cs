namespace Sinkball.Engine.Raylib;

/// <summary>The unit meshes every shape is drawn with.</summary>
internal enum UnitMesh : byte
{
    Cube,
    Sphere,
    Cylinder,
    Plane,
    Torus,
}
