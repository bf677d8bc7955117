using System.Numerics;

namespace Sinkball.Engine.Collision;

/// <summary>A sphere of a radius around a centre, in its object's local frame; its world radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override bool Intersect(in Ray ray, float maxDistance, out float distance)
    {
        distance = 0f;
        var center = Transform.TransformPoint(Center);
        var scale = Vector3.Abs(Transform.LossyScale);
        float radius = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));

        var toCenter = ray.Origin - center;
        float b = Vector3.Dot(toCenter, ray.Direction);
        float c = toCenter.LengthSquared() - (radius * radius);
        if (c <= 0f)
        {
            // The ray starts inside.
            return false;
        }

        float disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        distance = t;
        return true;
    }
}
