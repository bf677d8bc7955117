using System.Numerics;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;
using Sinkball.Game.Audio;
using Sinkball.Game.Board;
using Sinkball.Game.Core;
using Sinkball.Game.Debugging;
using Sinkball.Game.Economy;
using Sinkball.Game.Services;
using Sinkball.Game.Ui;

namespace Sinkball.Game;

/// <summary>Builds the game scene: templates, camera, light, border planes, the managers and the interface.</summary>
public static class GameScene
{
    /// <summary>Where the camera stands before it is lifted to fit a board.</summary>
    public static readonly Vector3 CAMERA_START = new(0f, 8f, -6.2f);
    public const float CAMERA_FIELD_OF_VIEW = 72f;

    /// <summary>
    /// Reads the level sheet and the first level file once and throws the result away, so that
    /// the code that reads them is loaded and compiled before the scene needs it. Safe on any
    /// thread; a file that cannot be read is left for the real load to report.
    /// </summary>
    public static void WarmUp(string assetsRoot)
    {
        try
        {
            // Through the resources, so a file they refuse is not read here either.
            var resources = new Engine.Assets.Resources(assetsRoot);
            var sheet = resources.LoadText(Core.Sheets.LevelDesign_Generated.RESOURCE_PATH, ".csv");
            var level = resources.LoadText(LevelTemplates.FILE_PREFIX + "1", ".json");
            if (sheet != null && level != null)
            {
                new Core.Sheets.LevelDesign_Generated().LoadFrom(sheet, "sheet");
                Board.LevelFiles.LevelFileParser.TryParse(level, "level", out _, out _);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Engine.Sheets.SheetException or Engine.Assets.ResourcePathException)
        {
            // The game's own load reports it.
        }
    }

    public static void Build(Scene scene) => Build(scene, checkCatalogue: true);

    /// <summary>The game scene; <paramref name="checkCatalogue"/> false leaves the level sheet unchecked, for the level checker.</summary>
    public static void Build(Scene scene, bool checkCatalogue)
    {
        GameEvents.Clear();
        BoardPrefabs.Register(scene.Resources);
        LevelTemplates.Register(scene.Resources);

        // Everything is placed in one build, so the managers' fields are set before their creation work runs.
        scene.Instantiate(s =>
        {
            // The publisher services start from the root of the scene, before the managers need them.
            var services = s.CreateObject("CorvaneHub").AddComponent<Services.Internal.CorvaneBehaviour>();
            services._analyticsTemplate = Services.Analytics.AnalyticsAgent.Template;

            var camera = s.CreateObject("Main Camera");
            camera.Tag = "MainCamera";
            camera.Transform.Position = CAMERA_START;
            camera.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
            var cam = camera.AddComponent<Camera>();
            cam.FieldOfView = CAMERA_FIELD_OF_VIEW;
            cam.BackgroundColor = BoardLook.Surround;
            camera.AddComponent<CameraController>();

            AddLights(s);

            BuildPlanes(s);

            var levels = s.CreateObject("Levels");
            var levelManager = levels.AddComponent<LevelManager>();
            levelManager.levelParent = levels.Transform;
            levelManager.checkCatalogue = checkCatalogue;

            var managers = s.CreateObject("Managers");
            managers.AddComponent<CoinManager>();
            managers.AddComponent<SkinManager>();
            managers.AddComponent<AudioManager>();
            var ui = managers.AddComponent<UIManager>();
            var panels = managers.AddComponent<PanelManager>();
            managers.AddComponent<AdsManager>();
            var debug = managers.AddComponent<DebugManager>();
            debug.m_isOpenDebug = s.Platform.IsDevelopmentBuild;
            managers.AddComponent<GameManager>();
            managers.AddComponent<InputManager>();
            managers.AddComponent<Shop.ShopWarmUp>();
            var keys = managers.AddComponent<DesktopShortcuts>();
            HudBuilder.Build(s, ui, panels, keys);
            DebugPanelBuilder.Build(s, debug);
            if (debug.m_isOpenDebug)
            {
                s.CreateObject("ShowFPS").AddComponent<ShowFPS>();
            }

            SaveNotice.Build(s);
            DataErrorScreen.Build(s, levelManager);
            return camera;
        });
    }

    /// <summary>The game's sun and sky light; the shop's pictures of the skins are lit by the same.</summary>
    public static void AddLights(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var sun = scene.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(55f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.75f;
        var ambient = scene.CreateObject("Ambient").AddComponent<Light>();
        ambient.Kind = LightKind.Ambient;
        ambient.Intensity = 0.45f;
    }

    private static void BuildPlanes(Scene scene)
    {
        var planes = scene.CreateObject("Planes");
        var manager = planes.AddComponent<PlaneManager>();
        manager.leftPlane = Plane(scene, planes.Transform, "LeftPlane", new Vector3(-1, 0, 0));
        manager.rightPlane = Plane(scene, planes.Transform, "RightPlane", new Vector3(1, 0, 0));
        manager.upPlane = Plane(scene, planes.Transform, "UpPlane", new Vector3(0, 0, 1));
        manager.downPlane = Plane(scene, planes.Transform, "DownPlane", new Vector3(0, 0, -1));
    }

    /// <summary>A border plane: the ground beyond one edge of the board (the board's own frame draws the rim).</summary>
    private static Transform Plane(Scene scene, Transform parent, string name, Vector3 outward)
    {
        var obj = scene.CreateObject(name, parent);
        bool alongZ = outward.X != 0;
        const float Reach = 30f;
        var groundSize = alongZ ? new Vector3(Reach, 0.2f, Reach * 2) : new Vector3(Reach * 2, 0.2f, Reach);
        var ground = BoardPrefabs.AddShape(obj, Shape.Box, groundSize, (outward * (Reach / 2f)) + new Vector3(0, -0.3f, 0), BoardLook.Surround, 0f);
        ground.Material.Unlit = true;
        return obj.Transform;
    }
}
