using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Animation;

/// <summary>
/// A steady turn about a local axis, without end (a ball rolling). The clip owns the object's
/// local rotation: at time t it is the turn of t times the speed about the axis.
/// </summary>
public sealed class SpinClip : IAnimationClip
{
    public SpinClip(Vector3 axis, float degreesPerSecond)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            throw new ArgumentException("a spin needs an axis", nameof(axis));
        }

        Axis = Vector3.Normalize(axis);
        DegreesPerSecond = degreesPerSecond;
    }

    public Vector3 Axis { get; }

    public float DegreesPerSecond { get; }

    /// <summary>One whole turn, so that wrapping the time round it is seamless.</summary>
    public float Duration => DegreesPerSecond == 0f ? 1f : 360f / MathF.Abs(DegreesPerSecond);

    public bool IsLooping => true;

    public void Sample(SceneObject target, float time)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Axis, DegreesPerSecond * time * (MathF.PI / 180f));
    }
}
