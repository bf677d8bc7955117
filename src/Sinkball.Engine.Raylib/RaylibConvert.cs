using System.Numerics;
using Sinkball.Engine.Rendering;

namespace Sinkball.Engine.Raylib;

/// <summary>Engine values as Raylib values. Handedness is RenderSpace's business; this only changes layout.</summary>
internal static class RaylibConvert
{
    public static Raylib_cs.Color ToColor(Vector4 c) => new(
        ToByte(c.X),
        ToByte(c.Y),
        ToByte(c.Z),
        ToByte(c.W));

    /// <summary>
    /// A world local-to-world matrix as the model matrix Raylib's DrawMesh wants: mirrored into
    /// right-handed space, then transposed, because Raylib keeps column vectors where
    /// System.Numerics keeps row vectors.
    /// </summary>
    public static Matrix4x4 ToModelMatrix(Matrix4x4 worldMatrix) => Matrix4x4.Transpose(RenderSpace.ToRightHanded(worldMatrix));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
