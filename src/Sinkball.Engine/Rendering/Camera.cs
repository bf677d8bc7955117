using System.Numerics;
using Sinkball.Engine.Collision;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis. The projection is left-handed
/// (x right, y up, z into the screen) to match the world.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 200f;

    public Vector4 BackgroundColor { get; set; } = new(0.85f, 0.92f, 0.98f, 1f);

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect => Scene.Screen.Height == 0 ? 1f : (float)Scene.Screen.Width / Scene.Screen.Height;

    /// <summary>The main camera: the first active camera on an object tagged "MainCamera", else the first active camera.</summary>
    public static Camera? Main(Scene scene)
    {
        Camera? first = null;

        // Index loops: a foreach over the read-only lists boxes its enumerator, every frame.
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindCamera(roots[i], ref first);
            if (found != null)
            {
                return found;
            }
        }

        return first;
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rotation = Transform.Rotation;
            var position = Transform.Position;
            return Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        }
    }

    /// <summary>Left-handed perspective projection to clip space (z from 0 at near to 1 at far).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float yScale = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            float xScale = yScale / Aspect;
            float range = FarClip / (FarClip - NearClip);
            return new Matrix4x4(
                xScale, 0, 0, 0,
                0, yScale, 0, 0,
                0, 0, range, 1,
                0, 0, -range * NearClip, 0);
        }
    }

    /// <summary>The screen point (pixels, origin top left) of a world position, and its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float depth = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float ndcX = clip.X / depth;
        float ndcY = clip.Y / depth;
        float sx = (ndcX + 1f) * 0.5f * Scene.Screen.Width;
        float sy = (1f - ndcY) * 0.5f * Scene.Screen.Height;
        return new Vector3(sx, sy, view.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float yScale = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float xScale = yScale * Aspect;
        float ndcX = (screen.X / Math.Max(1, Scene.Screen.Width)) * 2f - 1f;
        float ndcY = 1f - (screen.Y / Math.Max(1, Scene.Screen.Height)) * 2f;
        var local = new Vector3(ndcX * xScale, ndcY * yScale, 1f);
        var direction = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position, direction);
    }

    private static Camera? FindCamera(SceneObject obj, ref Camera? first)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return null;
        }

        var cam = obj.GetComponent<Camera>();
        if (cam != null && cam.Enabled)
        {
            if (obj.Tag == "MainCamera")
            {
                return cam;
            }

            first ??= cam;
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindCamera(children[i].SceneObject, ref first);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
