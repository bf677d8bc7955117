using Sinkball.Desktop.Tests.Support;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Storage;
using Sinkball.Engine.Ui;
using Sinkball.Game;
using Sinkball.Game.Core;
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

        // Only the part of each picture a skin can cover is kept: no skin reaches outside it.
        Assert.DoesNotContain("cut off", run.Output, StringComparison.Ordinal);
    }

    public static TheoryData<int, int, string> PictureFileSizes() => new()
    {
        // Half the reference size: icons shown at 28-56 pixels keep 32 or 64 texels of their 256,
        // the cells' backgrounds (156 pixels) and the page titles (325 wide) half their file.
        { 540, 960, "Coin:64x64;Settings:64x64;Shop:64x64;Close:64x64;ArrowLeft:32x32;ArrowRight:32x32;Dice:64x64;Video:64x64;Circle:16x16;ItemSelectedBg:160x160;ItemNotUnlockBg:160x160;SkinTitleCommon:360x88;SkinTitleRare:360x88;SkinTitleLegendary:360x88;<rounded rectangle>:129x129" },
        { 1080, 1920, "Coin:128x128;Settings:128x128;Shop:128x128;Close:128x128;ArrowLeft:64x64;ArrowRight:64x64;Dice:128x128;Video:128x128;Circle:32x32;ItemSelectedBg:320x320;ItemNotUnlockBg:320x320;SkinTitleCommon:720x176;SkinTitleRare:720x176;SkinTitleLegendary:720x176;<rounded rectangle>:258x258" },
    };

    [SkippableTheory]
    [MemberData(nameof(PictureFileSizes))]
    public void The_shop_and_the_start_screen_load_each_picture_file_no_larger_than_they_show_it_and_never_again(int width, int height, string expected)
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        string data = temp.File("data");

        // Past the first levels' tutorial, whose hand and rings grow as they show.
        using (var store = PreferencesStore.Open(data))
        {
            store.SetInt(Constants.PrefsLevel, 12);
        }

        var (shop, _) = FirstPageCells(width, height);
        string script = temp.File("shop.txt");

        // Opened once the files loaded ahead are in, and turned through its three pages.
        File.WriteAllText(script, $"""
            80 click {shop.X} {shop.Y}
            100 key Right
            115 key Right
            130 key Left
            150 quit
            """);

        var run = GameProcess.RunProbed(display, "--data-dir", data, "--window", $"{width}x{height}", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        var figures = System.Text.RegularExpressions.Regex.Match(run.Stdout, @"probe pictures=(.*) picture-reloads=(\d+)");
        Assert.True(figures.Success, run.Output);
        var loaded = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string texture in figures.Groups[1].Value.Split(','))
        {
            int colon = texture.LastIndexOf(':');
            loaded[Path.GetFileNameWithoutExtension(texture[..colon])] = texture[(colon + 1)..];
        }

        foreach (string entry in expected.Split(';'))
        {
            int colon = entry.LastIndexOf(':');
            string name = entry[..colon];
            Assert.True(loaded.TryGetValue(name, out string? size), $"{name} not loaded: {figures.Groups[1].Value}");
            Assert.True(entry[(colon + 1)..] == size, $"{name} loaded at {size}, expected {entry[(colon + 1)..]}");
        }

        // Nothing was shown larger than it had been loaded for: the shop opened and turned with the files it had.
        Assert.Equal("0", figures.Groups[2].Value);
    }

    /// <summary>The mean colour of the middle of each picture says which skin it is.</summary>
    private static void AssertSkinsShown(PngImage image, IReadOnlyDictionary<string, UiRect> cells)
    {
        var (r, g, b) = Mean(image, cells["Cherry"]);
        Assert.True(r > g + 80 && r > b + 80, $"Cherry is not red: {r} {g} {b}");

        // The ball stands in the middle of its picture, where the whole picture would show it.
        var cherry = cells["Cherry"];
        var (x, y) = RedCentre(image, cherry);
        Assert.True(Math.Abs(x - (cherry.X + (cherry.Width / 2f))) <= 0.05f * cherry.Width && Math.Abs(y - (cherry.Y + (cherry.Height / 2f))) <= 0.06f * cherry.Height, $"Cherry's ball is centred at {x},{y} in {cherry}");
        (r, g, b) = Mean(image, cells["Classic"]);
        Assert.True(r > 200 && g > 200 && b > 200, $"Classic is not white: {r} {g} {b}");
        (r, g, b) = Mean(image, cells["Tennis"]);
        Assert.True(g > b + 80 && r > b + 60, $"Tennis is not yellow-green: {r} {g} {b}");
        (r, g, b) = Mean(image, cells["Dotty"]);
        Assert.True(b > g + 40 && r > g + 10, $"Dotty is not purple: {r} {g} {b}");
        (r, g, b) = Mean(image, cells["Ocean"]);
        Assert.True(b > r + 30, $"Ocean is not blue: {r} {g} {b}");
    }

    /// <summary>Where the red pixels of a picture lie, on average.</summary>
    private static (float X, float Y) RedCentre(PngImage image, UiRect rect)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = (int)rect.Y; y < (int)rect.Bottom; y++)
        {
            for (int x = (int)rect.X; x < (int)rect.Right; x++)
            {
                int rgb = image.Rgb(x, y);
                int r = (rgb >> 16) & 0xFF, g = (rgb >> 8) & 0xFF, b = rgb & 0xFF;
                if (r > g + 80 && r > b + 80)
                {
                    sx += x + 0.5;
                    sy += y + 0.5;
                    n++;
                }
            }
        }

        Assert.True(n > 0, $"no red in {rect}");
        return ((float)(sx / n), (float)(sy / n));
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
