/*
 * Checks that the warm-up, which builds the shop ahead one piece a frame on the idle start screen,
 * goes unnoticed and leaves the shop looking the same. The tests start from one prepared player,
 * follow ShopWarmUp.PiecesDone and IsDone while frames run, and look in the scene for traces under
 * the holder object. The last test turns an opened shop into text with Describe and compares a run
 * without the warm-up with runs opened at different pieces, by way of OpenedAt.
 */
using System.Text;
using Sinkball.Engine.Input;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using Sinkball.Game.Economy;
using Sinkball.Game.Shop;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Tests.Shop;

public sealed class ShopWarmUpTests
{
    // A player with something to show on every page: coins, a skin in use on the rare page, unlocked and locked cells.
    private static ShopGame Player() => new(coins: 420, unlocked: new[] { "Tennis", "Melon", "Saturn", "Orbit" }, useSkin: "Saturn");

    /// <summary>
    /// Walks from the transform itself up to its root, so the holder counts as being under the
    /// warm-up too; null gives false.
    /// </summary>
    private static bool UnderWarmUp(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            if (t.SceneObject.Name == ShopWarmUp.HOLDER_NAME)
            {
                return true;
            }
        }

        return false;
    }

    private static ShopWarmUp WarmUp(ShopGame shop) => shop.Game.Host.Scene.FindFirst<ShopWarmUp>()!;

    [Fact]
    public void On_the_idle_start_screen_it_does_a_piece_a_frame_and_leaves_nothing_seen_heard_or_behind()
    {
        using var shop = Player();
        var host = shop.Game.Host;
        var scene = host.Scene;
        var warmUp = WarmUp(shop);
        // Counted before the first piece, so the same count at the end shows that no root object
        // was left behind.
        int roots = scene.Roots.Count;
        var pieces = new List<int>();
        var graphics = new List<Graphic>();
        // The limit of 100 frames ends the loop if the warm-up hangs; the list of pieces then
        // fails the comparison below.
        while (!warmUp.IsDone && scene.Time.FrameCount < 100)
        {
            // A key that turns a shown shop's page, pressed in every frame of it.
            host.PressKey(Key.Right);
            pieces.Add(warmUp.PiecesDone);

            // No shop to be found, nothing of one on any canvas, no picture of a model asked for.
            Assert.Null(scene.FindFirst<SkinPanel>());
            scene.Ui.CollectGraphics(graphics);
            Assert.DoesNotContain(graphics, g => UnderWarmUp(g.Transform));
            Assert.Empty(scene.Ui.ModelPictures);
            Assert.False(PanelManager.Instance.IsAnyPanelShowing());
        }

        // Nothing before its frame, then one piece a frame.
        int first = ShopWarmUp.FIRST_FRAME - 1;
        // With FIRST_FRAME at 10, say, first would be 9: the first 8 samples must be 0 and the
        // ninth 1, then one more per frame up to PIECES. A skipped frame or two pieces in one
        // frame breaks the sequence.
        Assert.All(pieces.Take(first - 1), p => Assert.Equal(0, p));
        Assert.Equal(Enumerable.Range(1, ShopWarmUp.PIECES), pieces.Skip(first - 1));

        host.Step();
        Assert.Equal(roots, scene.Roots.Count);
        Assert.Null(scene.FindObject(ShopWarmUp.HOLDER_NAME));
        Assert.Equal(0, shop.Clicks);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.True(UIManager.Instance.mainUI!.ActiveInHierarchy);
    }

    [Fact]
    public void It_waits_while_the_game_is_played_or_a_panel_is_open_and_goes_on_on_the_next_idle_start_screen()
    {
        using var shop = Player();
        var host = shop.Game.Host;
        var warmUp = WarmUp(shop);
        shop.Open();
        // Runs well past the frame in which the warm-up would begin, so a count of 0 is due to the
        // open shop and not to too short a wait.
        host.Step(ShopWarmUp.FIRST_FRAME + 20);
        Assert.Equal(0, warmUp.PiecesDone);
        shop.PressClose();
        // Stops at three pieces so that play begins with the warm-up half done; a finished one
        // could not show that it waits.
        Assert.True(host.StepUntil(() => warmUp.PiecesDone == 3, 1f), "the warm-up did not go on once the shop closed");

        shop.Game.Tap(shop.Game.Board.Shooters[0]);
        Assert.True(shop.Game.Game.IsPlaying());
        // Read after play has begun, since pieces may still be added up to the tap.
        int during = warmUp.PiecesDone;
        host.Step(20);
        Assert.Equal(during, warmUp.PiecesDone);
        Assert.False(warmUp.IsDone);
        Assert.Null(host.Scene.FindFirst<SkinPanel>());
    }

    /// <summary>Everything the shop shows, for comparing one opened with the warm-up and one without.</summary>
    private static string Describe(ShopGame shop, SkinPanel panel)
    {
        var text = new StringBuilder();
        text.Append("page ").Append(panel.CurrentPageIndex).Append(", selected ").Append(panel.SelectedType).Append(' ').Append(panel.SelectedPosition);
        text.Append(", coins ").Append(panel.SceneObject.GetComponentInChildren<ShopCoinChip>()!.coinText!.Text);
        text.Append(", price ").Append(panel.unlockRandomDiamondText!.Text).Append(panel.unlockRandomBtn!.SceneObject.ActiveSelf ? " shown" : " hidden");
        text.Append(", previous ").Append(panel.prevPageBtn!.Interactable).Append(", next ").Append(panel.nextPageBtn!.Interactable).AppendLine();
        foreach (var page in panel.SceneObject.GetComponentsInChildren<SkinPage>())
        {
            text.Append(page.titleText!.Text).Append(' ').Append(page.titleImage!.Picture).Append(' ').Append(RectTransform.Of(page.SceneObject).AnchoredPosition).AppendLine();
        }

        foreach (var type in SkinManager.skinTypes)
        {
            foreach (var item in panel.ItemsOf(type))
            {
                var image = item.m_skinImg!;
                text.Append("  ").Append(item.GetSkinName()).Append(' ').Append(shop.BackgroundOf(item))
                    .Append(image.SceneObject.ActiveInHierarchy ? " shows " + image.Picture : " no picture")
                    .Append(' ').Append(RectTransform.Of(item.SceneObject).ScreenRect).AppendLine();
            }
        }

        // Sorted, so that the order in which pictures were asked for, which building ahead may
        // change, does not count as a difference.
        text.Append("pictures asked for: ").AppendJoin(", ", shop.Game.Host.Scene.Ui.ModelPictures.Select(p => p.ModelTemplate).Order(StringComparer.Ordinal));
        return text.ToString();
    }

    /// <summary>
    /// Opens the shop when the given number of pieces is done and returns its description. A
    /// negative number is the run to compare with: the warm-up is disabled and as many frames pass
    /// as it would have needed to begin.
    /// </summary>
    private static string OpenedAt(int pieces)
    {
        using var shop = Player();
        var host = shop.Game.Host;
        var warmUp = WarmUp(shop);
        if (pieces < 0)
        {
            warmUp.Enabled = false;
            host.Step(ShopWarmUp.FIRST_FRAME + 10);
        }
        else
        {
            Assert.True(host.StepUntil(() => warmUp.PiecesDone == pieces, 5f), $"the warm-up did not get to piece {pieces}");
        }

        var panel = shop.Open();
        // The holder may still exist, but it must be inactive while the player's own shop is open.
        Assert.False(host.Scene.FindObject(ShopWarmUp.HOLDER_NAME) is { ActiveSelf: true }, "a shop built ahead is live beside the player's");
        var seen = Describe(shop, panel);

        // Closed and opened again once the warm-up is over, it is the same shop still.
        shop.PressClose();
        // A disabled warm-up does not finish, so the comparison run passes here through the second
        // condition.
        Assert.True(host.StepUntil(() => warmUp.IsDone || !warmUp.Enabled, 5f), "the warm-up did not finish after the shop closed");
        Assert.Equal(seen, Describe(shop, shop.Open()));
        return seen;
    }

    /// <summary>
    /// 0 opens the shop before the first piece, 1 to 4 between pieces, and PIECES after the last.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(ShopWarmUp.PIECES)]
    public void The_shop_opened_before_during_or_after_it_shows_what_it_shows_without_it(int pieces)
    {
        string without = OpenedAt(-1);
        // Makes sure the text describes the prepared player: Saturn is at position 2 of the rare
        // page, which is page 1 counted from 0. Two equally empty descriptions would otherwise
        // compare as equal.
        Assert.Contains("page 1, selected Rare 2", without, StringComparison.Ordinal);
        Assert.Contains("coins 420", without, StringComparison.Ordinal);
        Assert.Equal(without, OpenedAt(pieces));
    }
}
