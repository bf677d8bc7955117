using System.Numerics;
using Sinkball.Engine.Animation;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Board.Skins;

/// <summary>The pieces skins are made of: the ball body, parts stuck on it, upright and turning groups.</summary>
internal static class SkinParts
{
    public const float R = BoardLook.BALL_RADIUS;
    public const string PATTERNS = "Textures/Skin/Patterns/";

    /// <summary>A surface: colour, gloss and the lit shader's metal and glow, with an optional pattern picture.</summary>
    public static Material Surface(uint rgb, float gloss, string? pattern = null, float metallic = 0f, float glow = 0f, float alpha = 1f) => new(Colors.FromHex(rgb, alpha), gloss)
    {
        TexturePath = pattern == null ? null : PATTERNS + pattern,
        Metallic = metallic,
        Glow = glow,
    };

    /// <summary>The skin's root with the ball body: a sphere of the ball's size.</summary>
    public static SceneObject Body(Scene scene, string name, Material material)
    {
        var skin = scene.CreateObject(name);
        var shape = skin.AddComponent<ShapeRenderer>();
        shape.Shape = Shape.Sphere;
        shape.Size = new Vector3(R * 2f);
        shape.Material = material;
        return skin;
    }

    /// <summary>A shape on an object of its own under a parent, placed, turned (Euler degrees) and sized.</summary>
    public static ShapeRenderer Part(Scene scene, Transform parent, string name, Shape shape, Vector3 position, Vector3 size, Material material, Vector3 euler = default)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler;
        var r = obj.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Material = material;
        return r;
    }

    /// <summary>A group that stays upright while the ball under it rolls.</summary>
    public static Transform Upright(Scene scene, Transform skin, string name = "Upright")
    {
        var group = scene.CreateObject(name, skin);
        group.AddComponent<SkinUpright>();
        return group.Transform;
    }

    /// <summary>A group that turns steadily about one of its axes (degrees a second), carrying its children round.</summary>
    public static Transform Turning(Scene scene, Transform parent, string name, Vector3 axis, float degreesPerSecond, Vector3 euler = default)
    {
        var holder = scene.CreateObject(name, parent);
        holder.Transform.LocalEulerAngles = euler;
        var spin = scene.CreateObject("Spin", holder.Transform);
        var player = spin.AddComponent<ClipPlayer>();
        player.Clip = new SpinClip(axis, degreesPerSecond);
        player.PlayOnEnable = true;
        return spin.Transform;
    }

    /// <summary>A see-through, unlit shell round the ball that swells and fades in a loop: a pulsing glow.</summary>
    public static SkinMotion Glow(Scene scene, Transform parent, uint rgb, float size, float period, float minAlpha, float maxAlpha)
    {
        var halo = Part(scene, parent, "Glow", Shape.Sphere, Vector3.Zero, new Vector3(size), Surface(rgb, 0f, alpha: maxAlpha));
        halo.Material.Unlit = true;
        var motion = halo.SceneObject.AddComponent<SkinMotion>();
        motion.Period = period;
        motion.MinScale = 0.92f;
        motion.MaxScale = 1.06f;
        motion.MinAlpha = minAlpha;
        motion.MaxAlpha = maxAlpha;
        return motion;
    }
}
