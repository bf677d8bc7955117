using System.Numerics;

namespace Sinkball.Engine.Tweens;

/// <summary>Interpolations shared by every tween of a value type, made once.</summary>
internal static class TweenLerp
{
    internal static readonly Func<float, float, float, float> OfFloat = static (a, b, t) => a + ((b - a) * t);

    internal static readonly Func<Vector3, Vector3, float, Vector3> OfVector3 = static (a, b, t) => a + ((b - a) * t);

    internal static readonly Func<Vector4, Vector4, float, Vector4> OfVector4 = static (a, b, t) => a + ((b - a) * t);
}
