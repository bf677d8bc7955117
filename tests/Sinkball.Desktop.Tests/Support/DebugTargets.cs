/*
 * Builds the game scene on a headless host of the caller's size, steps it, and reads screen
 * rectangles from the laid-out objects. The panel is shown only after the first step, so a second
 * step runs before its rectangles are read. Buttons and the level field come back as rounded
 * centre points, the card and drop-down as unrounded rectangles.
 */
using System.Numerics;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Ui;
using Sinkball.Game;
using Sinkball.Game.Debugging;
using Sinkball.Game.Ui;

namespace Sinkball.Desktop.Tests.Support;

/// <summary>Where the settings button, the developer panel's card and fields and the settings drop-down are, read off the same scene laid out on the headless host.</summary>
public static class DebugTargets
{
    public static (Vector2 Settings, UiRect Card, UiRect DropDown, Vector2 LevelField, Vector2 Close) Find(int width, int height)
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
            InMemoryStore = true,
            Width = width,
            Height = height,
            DevelopmentBuild = true,
        });
        GameScene.Build(host.Scene);
        host.Step();
        var settings = host.Scene.FindObject("SettingsButton")!.GetComponent<RectTransform>()!.ScreenRect;
        var dropDown = UIManager.Instance.settingsUI!.GetComponent<RectTransform>()!.ScreenRect;
        var debug = DebugManager.Instance;
        debug.ShowDebugPanel(true);
        host.Step();
        var card = debug.m_debugPanel!.Transform.Find("Panel")!.Find("Card")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var field = debug.m_levelInput!.GetComponent<RectTransform>()!.ScreenRect;
        // Searched among the panel's own buttons; Single throws unless exactly one there is named
        // CloseButton.
        var close = host.Scene.FindObject("DebugPanel")!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "CloseButton").GetComponent<RectTransform>()!.ScreenRect;
        return (Round(settings.Center), card, dropDown, Round(field.Center), Round(close.Center));
    }

    /// <summary>
    /// Halves go to the even neighbour: 100.5 becomes 100, 101.5 becomes 102.
    /// </summary>
    private static Vector2 Round(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));
}
