using System.Numerics;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using Sinkball.Game.Economy;

namespace Sinkball.Game.Board.Skins;

/// <summary>
/// How the shop photographs a skin: from the game camera's direction, under the game's own
/// lights, framed so the widest skin (a ringed one) fits, on a see-through ground.
/// </summary>
public static class SkinStage
{
    /// <summary>The shop picture's size in reference pixels: its cell shows it at this size, and it is made at the pixels that covers on the screen.</summary>
    public const int PICTURE_SIZE = 220;

    private const float Distance = 2.15f;

    // Where any skin can show in the picture, with a few pixels to spare (the ringed and winged
    // ones reach furthest): only this part is kept, the rest is always see-through.
    private static readonly UiRect s_content = new(16f, 36f, 190f, 154f);
    private const float FieldOfView = 30f;

    /// <summary>The picture of a skin's model, for registering under its picture path; made ahead, since the shop shows them all at once.</summary>
    public static ModelPicture PictureOf(string skinName) =>
        new(SkinPaths.MODEL_PREFIX + skinName, PICTURE_SIZE, PICTURE_SIZE, Build) { Supersample = 2, MakeAhead = true, Content = s_content };

    private static SceneObject Build(Scene scene)
    {
        var camera = scene.CreateObject("Picture Camera");
        camera.Tag = "MainCamera";
        var towardsCamera = Vector3.Normalize(GameScene.CAMERA_START);
        var target = new Vector3(0f, 0.04f, 0f);
        camera.Transform.Position = target + (towardsCamera * Distance);
        camera.Transform.LookAt(target, Vector3.UnitY);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.BackgroundColor = Vector4.Zero;
        GameScene.AddLights(scene);
        return camera;
    }
}
