namespace Sinkball.Engine.Raylib;

/// <summary>The unit meshes every shape is drawn with.</summary>
internal enum UnitMesh : byte
{
    Cube,
    Sphere,
    Cylinder,
    Plane,
    Torus,

    // The sphere and the cylinder with fewer corners round, for copies small on the screen
    // (see RaylibRenderer.Detail); never chosen by a shape itself.
    SphereSmall,
    SphereMedium,
    CylinderSmall,
    CylinderMedium,
}
