using System.Numerics;

namespace Sinkball.Engine.Raylib;

/// <summary>The lights of one frame in the shader's terms: directions point towards the light, in right-handed space.</summary>
internal struct SceneLights
{
    public Vector3 Direction0;
    public Vector3 Color0;
    public Vector3 Direction1;
    public Vector3 Color1;
    public Vector3 Ambient;
    public Vector3 ViewPosition;
}
