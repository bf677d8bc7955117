using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Collision;

/// <summary>Ray casts against the colliders of a scene. Pure geometry, no simulation.</summary>
public static class Physics
{
    /// <summary>The layer whose objects ray casts ignore by default.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    /// <summary>
    /// The nearest hit of the ray on an enabled collider of an active object, on a layer of the
    /// mask, within the distance. Colliders that contain the ray's origin are not hit.
    /// </summary>
    public static bool Raycast(Scene scene, Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(scene);
        hit = default;
        if (ray.Direction.LengthSquared() < 1e-12f || !(maxDistance >= 0f))
        {
            return false;
        }

        var unitRay = new Ray(ray.Origin, Vector3.Normalize(ray.Direction));
        Collider? best = null;
        float bestDistance = maxDistance;
        var roots = scene.Roots;
        for (int r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            Search(root, unitRay, layerMask, ref best, ref bestDistance);
        }

        if (best == null)
        {
            return false;
        }

        hit = new RaycastHit(best, unitRay.GetPoint(bestDistance), bestDistance);
        return true;
    }

    private static void Search(SceneObject obj, in Ray ray, int layerMask, ref Collider? best, ref float bestDistance)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        int layer = obj.Layer;
        if (layer is >= 0 and < 32 && (layerMask & (1 << layer)) != 0)
        {
            var components = obj.Components;
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c is Collider collider && collider.Enabled && !collider.IsDestroyed
                    && collider.Intersect(ray, bestDistance, out float distance)
                    && (best == null || distance < bestDistance))
                {
                    best = collider;
                    bestDistance = distance;
                }
            }
        }

        var children = obj.Transform.Children;
        for (int n = 0; n < children.Count; n++)
        {
            var child = children[n];
            Search(child.SceneObject, ray, layerMask, ref best, ref bestDistance);
        }
    }
}
