namespace Sinkball.Bench;

internal enum MeshKind : byte
{
    Cube,
    Sphere,
    Cylinder,
    Plane,
    Torus,
    Tube,
}
