using Sinkball.Desktop.Tests.Support;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Storage;
using Sinkball.Engine.Ui;
using Sinkball.Game;
using Sinkball.Game.Economy;
using Sinkball.Game.Shop;
using Sinkball.Game.Ui;

namespace Sinkball.Desktop.Tests;

/// <summary>
/// The shop's pictures of skins in the real window: each cell shows its own skin's picture (the
/// pictures share one texture and are made at the size they show at), whether they were made
/// ahead or on the opening, at a small and a large window.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ShopPictureTests
{
    private static readonly string[] s_skins =
    {
        "Classic", "Cherry", "Ocean", "Beach", "Tennis", "Dotty", "Zebra", "Melon", "Saturn",
        "Bumble", "Bear", "Chrome", "King", "Orbit", "Ember", "Angel", "Galaxy", "Neon",
    };

    private readonly DisplayFixture m_display;

    public ShopPictureTests(DisplayFixture display)
    {
        m_display = display;
    }

    public static TheoryData<int, int, int> Openings() => new()
    {
        // Opened before the pictures made ahead are done (made on the opening), and after.
        { 540, 960, 5 },
        { 540, 960, 80 },
        { 1080, 1920, 80 },
    };

    [SkippableTheory]
    [MemberData(nameof(Openings))]
    public void Every_cell_of_the_first_page_shows_its_own_skin(int width, int height, int openFrame)
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        string data = temp.File("data");
        UnlockAll(data);
        var (shop, cells) = FirstPageCells(width, height);
        string shot = temp.File("shop.png");
        string script = temp.File("shop.txt");
        File.WriteAllText(script, $"""
            {openFrame} click {shop.X} {shop.Y}
            {openFrame + 30} screenshot {shot}
            {openFrame + 31} quit
            """);

        var run = GameProcess.Run(display, "--data-dir", data, "--window", $"{width}x{height}", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        AssertSkinsShown(PngImage.Load(shot), cells);
    }

    /// <summary>The mean colour of the middle of each picture says which skin it is.</summary>
    private static void AssertSkinsShown(PngImage image, IReadOnlyDictionary<string, UiRect> cells)
    {
        var (r, g, b) = Mean(image, cells["Cherry"]);
        Assert.True(r > g + 80 && r > b + 80, $"Cherry is not red: {r} {g} {b}");
        (r, g, b) = Mean(image, cells["Classic"]);
        Assert.True(r > 200 && g > 200 && b > 200, $"Classic is not white: {r} {g} {b}");
        (r, g, b) = Mean(image, cells["Tennis"]);
        Assert.True(g > b + 80 && r > b + 60, $"Tennis is not yellow-green: {r} {g} {b}");
        (r, g, b) = Mean(image, cells["Dotty"]);
        Assert.True(b > g + 40 && r > g + 10, $"Dotty is not purple: {r} {g} {b}");
        (r, g, b) = Mean(image, cells["Ocean"]);
        Assert.True(b > r + 30, $"Ocean is not blue: {r} {g} {b}");
    }

    private static (int R, int G, int B) Mean(PngImage image, UiRect rect)
    {
        // The middle fifth of the picture: the ball, not the ground around it.
        int x0 = (int)(rect.X + (rect.Width * 0.4f));
        int x1 = (int)(rect.X + (rect.Width * 0.6f));
        int y0 = (int)(rect.Y + (rect.Height * 0.4f));
        int y1 = (int)(rect.Y + (rect.Height * 0.6f));
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int rgb = image.Rgb(x, y);
                r += (rgb >> 16) & 0xFF;
                g += (rgb >> 8) & 0xFF;
                b += rgb & 0xFF;
                n++;
            }
        }

        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    private static void UnlockAll(string data)
    {
        using var store = PreferencesStore.Open(data);
        foreach (var skin in s_skins)
        {
            store.SetInt(SkinConstants.KEY_SKIN_UNLOCK + skin, 1);
        }
    }

    /// <summary>The shop button, and where each skin of the first page shows its picture, from the same scene laid out on the headless host.</summary>
    private static (System.Numerics.Vector2 Shop, Dictionary<string, UiRect> Cells) FirstPageCells(int width, int height)
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
            InMemoryStore = true,
            Width = width,
            Height = height,
        });
        GameScene.Build(host.Scene);
        foreach (var skin in s_skins)
        {
            SkinDataManager.SetSkinUnlcok(skin);
        }

        host.Step();
        var button = UIManager.Instance.mainUI!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "SkinButton");
        var rect = button.GetComponent<RectTransform>()!.ScreenRect;
        var shop = new System.Numerics.Vector2(MathF.Round(rect.X + (rect.Width / 2f)), MathF.Round(rect.Y + (rect.Height / 2f)));
        UIManager.Instance.OnBtnSkin();
        host.Step();
        host.Step();
        var panel = host.Scene.FindFirst<SkinPanel>()!;
        var cells = new Dictionary<string, UiRect>(StringComparer.Ordinal);
        foreach (var item in panel.ItemsOf(SkinType.Common))
        {
            cells[item.m_skinData!.name] = item.m_skinImg!.RectTransform.ScreenRect;
        }

        return (shop, cells);
    }
}
