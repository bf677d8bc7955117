/*
 * Builds the game on a headless host with an in-memory store and reads button centres for the shop
 * in two stages. The button that opens the shop is measured on the start screen; then the shop is
 * opened by calling its handler directly, and the panel's buttons are measured.
 */
using System.Numerics;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Ui;
using Sinkball.Game;
using Sinkball.Game.Shop;
using Sinkball.Game.Ui;

namespace Sinkball.Desktop.Tests.Support;

/// <summary>Where a player clicks to open the shop, draw a skin and close it, read off the same scene laid out on the headless host.</summary>
public static class ShopTargets
{
    public static (Vector2 ShopButton, Vector2 RandomButton, Vector2 CloseButton) Find(int width, int height)
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
            InMemoryStore = true,
            Width = width,
            Height = height,
        });
        GameScene.Build(host.Scene);
        host.Step();
        var shop = UIManager.Instance.mainUI!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "SkinButton");
        var opening = Centre(shop);
        UIManager.Instance.OnBtnSkin();
        // The panel's buttons are read only after another step has run with the shop open.
        host.Step();
        var panel = host.Scene.FindFirst<SkinPanel>()!;
        return (opening, Centre(panel.unlockRandomBtn!), Centre(panel.closeBtn!));
    }

    private static Vector2 Centre(Button button)
    {
        var rect = button.GetComponent<RectTransform>()!.ScreenRect;
        // Halves round to the even number: X 10 with width 25 gives 22.5, hence 22.
        return new Vector2(MathF.Round(rect.X + (rect.Width / 2f)), MathF.Round(rect.Y + (rect.Height / 2f)));
    }
}
