/*
 * Runs the real game once from a prepared save folder and judges it from outside, by its exit
 * code, screenshots, log and the preferences it leaves behind. The test stores 150 coins, asks
 * ShopTargets where the buttons are, and writes a script of clicks and screenshots keyed to frame
 * numbers. Only after the game has quit does it read the results.
 */
using Sinkball.Desktop.Tests.Support;
using Sinkball.Engine.Storage;
using Sinkball.Game.Core;
using Sinkball.Game.Economy;

namespace Sinkball.Desktop.Tests;

/// <summary>The skin shop in the real window, driven by clicks where a player clicks.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ShopWindowTests
{
    private readonly DisplayFixture m_display;

    public ShopWindowTests(DisplayFixture display)
    {
        m_display = display;
    }

    [SkippableFact]
    public void A_draw_in_the_shop_pays_150_coins_unlocks_and_dresses_the_balls_in_a_common_skin()
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        string data = temp.File("data");
        // The block closes the store before the game opens the same folder.
        using (var store = PreferencesStore.Open(data))
        {
            store.SetInt(Constants.COIN_AMOUNT, 150);
        }

        // The targets are for 540x960, and the run passes no window size, so the clicks and the
        // pixel limits below both rely on the game opening at that size.
        var (shop, random, close) = ShopTargets.Find(540, 960);
        string script = temp.File("shop.txt");
        File.WriteAllText(script, $"""
            # open the shop, draw a common skin, look during and after, close it
            5 screenshot {temp.File("start.png")}
            10 click {shop.X} {shop.Y}
            30 screenshot {temp.File("open.png")}
            40 click {random.X} {random.Y}
            70 screenshot {temp.File("during.png")}
            240 screenshot {temp.File("after.png")}
            250 click {close.X} {close.Y}
            270 screenshot {temp.File("closed.png")}
            271 quit
            """);

        var run = GameProcess.Run(display, "--data-dir", data, "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        var start = PngImage.Load(temp.File("start.png"));
        var open = PngImage.Load(temp.File("open.png"));
        var during = PngImage.Load(temp.File("during.png"));
        var after = PngImage.Load(temp.File("after.png"));
        // Opening must change over half of the 518,400 pixels; closing must leave under a
        // twentieth, 25,920, different from the start.
        Assert.True(start.CountDifferentPixels(open) > 540 * 960 / 2, "the shop does not cover the screen");
        Assert.True(open.CountDifferentPixels(during) > 2000, "nothing shows the draw");
        Assert.True(during.CountDifferentPixels(after) > 2000, "the end of the draw looks like its middle");
        Assert.True(after.CountDistinctColours() > 200, "the shop's pictures are missing");
        Assert.True(start.CountDifferentPixels(PngImage.Load(temp.File("closed.png"))) < 540 * 960 / 20, "the shop did not close");
        var log = File.ReadAllText(temp.File("data/sinkball.log"));
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
        Assert.Contains(SkinPanelRollLine, log, StringComparison.Ordinal);

        using var saved = PreferencesStore.Open(data);
        // A missing entry falls back to the default skin and so fails the next assertion.
        string skin = saved.GetString(SkinConstants.KEY_USE_SKIN, SkinConstants.DEFAULT_SKIN_NAME);
        Assert.NotEqual(SkinConstants.DEFAULT_SKIN_NAME, skin);
        Assert.Contains(skin, new[] { "Cherry", "Ocean", "Beach", "Tennis", "Dotty" });
        Assert.Equal(1, saved.GetInt(SkinConstants.KEY_SKIN_UNLOCK + skin, 0));
        // The fallback of -1 keeps a missing coin entry from passing as a balance of zero.
        Assert.Equal(0, saved.GetInt(Constants.COIN_AMOUNT, -1));
    }

    private static string SkinPanelRollLine => Game.Shop.SkinPanel.ROLL_LOG;
}
