using System.Numerics;

namespace Sinkball.Engine.Rendering;

/// <summary>
/// The one place where the left-handed world (x right, y up, z away from the viewer) becomes the
/// right-handed space the drawing library works in: z is mirrored. Mirroring a matrix on both
/// sides (S * M * S) keeps its handedness, so triangles keep their winding and the picture is not
/// flipped: what is right of the camera in the world is right of it on screen.
/// </summary>
public static class RenderSpace
{
    public static Vector3 ToRightHanded(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A local-to-world matrix (row vectors) of the world, as the same matrix in right-handed space.</summary>
    public static Matrix4x4 ToRightHanded(Matrix4x4 m)
    {
        // S * M * S with S = diag(1, 1, -1, 1): negate the entries with exactly one z index.
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return m;
    }

    /// <summary>A rotation of the world as the same rotation in right-handed space.</summary>
    public static Quaternion ToRightHanded(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);
}
