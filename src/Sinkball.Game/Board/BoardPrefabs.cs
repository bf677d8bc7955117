/*
 * Registers, by name, the functions that build the board's objects. Each builder creates a scene
 * object, adds its components and wires up the references between them, as with the ball's model
 * or the effect's ring. AddShape does the shared work of giving an object a coloured shape. Skin
 * models are registered in the same Register call.
 */
using System.Numerics;
using Sinkball.Engine.Animation;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Paths;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Board;

/// <summary>The object templates of the board that are built in code.</summary>
public static class BoardPrefabs
{
    public const string BALL = "Prefabs/Ball";
    public const string BALL_COLUMN = "Prefabs/BallColumn";
    public const string PLANE_ITEM = "Prefabs/PlaneItem";
    public const string INTO_HOLE_EFFECT = "Prefabs/Effect/BallIntoHole";
    public const string CLASSIC_SKIN = Ball.SKIN_PATH_PREFIX + Economy.SkinConstants.DEFAULT_SKIN_NAME;

    /// <summary>How fast balls roll, in cells per second.</summary>
    public const float BALL_SPEED = 4.5f;

    public static void Register(Resources resources)
    {
        resources.RegisterTemplate(BALL, BuildBall);
        resources.RegisterTemplate(BALL_COLUMN, s =>
        {
            var column = s.CreateObject("BallColumn");
            column.AddComponent<BallColumn>();
            return column;
        });
        resources.RegisterTemplate(PLANE_ITEM, BuildFloorTile);
        resources.RegisterTemplate(INTO_HOLE_EFFECT, BuildIntoHoleEffect);
        Skins.SkinModels.Register(resources);
    }

    public static ShapeRenderer AddShape(SceneObject obj, Shape shape, Vector3 size, Vector3 offset, Vector4 color, float gloss = 0.15f)
    {
        var r = obj.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Offset = offset;
        // Each call makes its own material, which matters to the into-hole ring: its effect
        // changes the material's colour as it fades, and a shared one would fade other shapes too.
        r.Material = new Material(color, gloss);
        return r;
    }

    private static SceneObject BuildBall(Scene scene)
    {
        var root = scene.CreateObject("Ball");
        var follower = root.AddComponent<PathFollower>();
        follower.Speed = BALL_SPEED;
        var ball = root.AddComponent<Ball>();

        var model = scene.CreateObject("Model", root.Transform);
        // Lifted by one radius, so the root that follows the path stays level with the ball's
        // lowest point.
        model.Transform.LocalPosition = new Vector3(0, BoardLook.BALL_RADIUS, 0);
        var roll = model.AddComponent<ClipPlayer>();
        // Rolling without slipping turns by speed / radius: 4.5 / 0.3 = 15 radians, about 859
        // degrees, per second. Changing either constant keeps the two in step.
        roll.Clip = new SpinClip(Vector3.UnitX, BALL_SPEED / BoardLook.BALL_RADIUS * (180f / MathF.PI));
        ball.model = model;
        return root;
    }

    private static SceneObject BuildFloorTile(Scene scene)
    {
        var tile = scene.CreateObject("PlaneItem");
        AddShape(tile, Shape.Box, new Vector3(0.92f, 0.1f, 0.92f), new Vector3(0, -0.1f, 0), BoardLook.FloorTile, 0.05f);
        return tile;
    }

    private static SceneObject BuildIntoHoleEffect(Scene scene)
    {
        var root = scene.CreateObject("BallIntoHole");
        var effect = root.AddComponent<IntoHoleEffect>();
        var ring = AddShape(root, Shape.Cylinder, new Vector3(0.9f, 0.02f, 0.9f), Vector3.Zero, Palette.Sunny, 0f);
        ring.Material.Unlit = true;
        effect.ring = ring;
        return root;
    }
}
