/*
 * Checks how canvas scaling, anchors, pivots and parents turn layout units into screen pixels.
 * Each test builds a UiScene of a given size, places elements under its canvas and compares their
 * screen rectangles with values worked out by hand. Y grows downwards, and a canvas left at its
 * default match scales by the width, so 540x960 gives 0.5 and 1080x2340 gives 1. The later tests
 * move, resize or reparent elements and check which of the anchored and the screen position is
 * kept.
 */
using System.Numerics;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Tweens;
using Sinkball.Engine.Ui;

namespace Sinkball.Engine.Tests.Ui;

public sealed class LayoutTests
{
    /// <summary>
    /// Absorbs float rounding; it is a thousandth of a pixel when rectangles are compared.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The scale is (width/1080)^(1 - match) * (height/1920)^match. For 1080x2340, match 0 gives 1
    /// and match 1 gives 2340/1920 = 1.21875. The tablet row tells the blend from a plain average,
    /// which would give 1.2444.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 2340, 0f, 1f)]
    [InlineData(1080, 2340, 1f, 1.21875f)]
    [InlineData(1440, 2560, 0.5f, 1.333333f)]
    // A tablet blends the two ratios in powers of two: sqrt(1536/1080 * 2048/1920).
    [InlineData(1536, 2048, 0.5f, 1.231683f)]
    public void The_scaler_blends_the_width_and_height_ratios_logarithmically(int width, int height, float match, float expected)
    {
        using var ui = new UiScene(width, height);
        var canvas = ui.Canvas(match: match);

        Assert.Equal(expected, canvas.ScaleFactor, Tolerance);
        // The canvas measures the screen in layout units. The tolerance is wider because the
        // division uses a rounded scale.
        Assert.Equal(width / expected, canvas.Size.X, 0.01f);
        Assert.Equal(height / expected, canvas.Size.Y, 0.01f);
        Assert.Equal(new Vector3(width / 2f, height / 2f, 0f), canvas.Transform.Position);
        Assert.Equal(expected, canvas.Transform.LossyScale.X, Tolerance);
    }

    [Fact]
    public void Anchors_pivot_and_size_place_elements_in_screen_pixels_on_two_screens()
    {
        // Expected rectangles for 540x960 (scale 0.5, canvas 1080x1920) and 1080x2340 (scale 1, canvas 1080x2340).
        var cases = new (int Width, int Height, UiRect TopLeft, UiRect BottomRight, UiRect Panel, UiRect InPanel, UiRect Quarter)[]
        {
            (540, 960, new(10, 15, 50, 25), new(480, 920, 50, 25), new(20, 50, 500, 810), new(415, 430, 100, 50), new(20, 455, 250, 405)),
            (1080, 2340, new(20, 30, 100, 50), new(960, 2260, 100, 50), new(40, 100, 1000, 2040), new(830, 1070, 200, 100), new(40, 1120, 500, 1020)),
        };

        foreach (var c in cases)
        {
            using var ui = new UiScene(c.Width, c.Height);
            var root = ui.Canvas().Transform;
            // The pivot sits at the anchor, so a positive offset moves inwards from the top left
            // and a negative one from the bottom right. At scale 0.5 the right edge of BottomRight
            // is 540 - 10 = 530 and its left edge 530 - 50 = 480.
            var topLeft = UiScene.Node("TopLeft", root, UiAnchor.TopLeft, new Vector2(20, 30), new Vector2(100, 50));
            var bottomRight = UiScene.Node("BottomRight", root, UiAnchor.BottomRight, new Vector2(-20, -30), new Vector2(100, 50));
            // Stretch takes margins: at scale 0.5 the width is 540 - 20 - 20 = 500 and the height
            // 960 - 50 - 100 = 810.
            var panel = ui.Scene.CreateObject("Panel", root).AddComponent<RectTransform>().Stretch(left: 40, top: 100, right: 40, bottom: 200);
            var inPanel = UiScene.Node("InPanel", panel.Transform, UiAnchor.Right, new Vector2(-10, 0), new Vector2(200, 100));
            var quarter = ui.Scene.CreateObject("Quarter", panel.Transform).AddComponent<RectTransform>();
            // The anchors span the lower left quarter of the panel, and with a zero SizeDelta the
            // rectangle is just that span: 250x405 at (20, 50 + 405).
            quarter.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0.5f, 1f));
            quarter.Pivot = Vector2.Zero;
            quarter.SizeDelta = Vector2.Zero;
            quarter.AnchoredPosition = Vector2.Zero;

            AssertRect(c.TopLeft, topLeft.ScreenRect);
            AssertRect(c.BottomRight, bottomRight.ScreenRect);
            AssertRect(c.Panel, panel.ScreenRect);
            AssertRect(c.InPanel, inPanel.ScreenRect);
            AssertRect(c.Quarter, quarter.ScreenRect);

            // The world position of an element is its pivot in screen pixels.
            var pivot = topLeft.Transform.Position;
            Assert.Equal(new Vector2(c.TopLeft.X, c.TopLeft.Y), new Vector2(pivot.X, pivot.Y));
            Assert.Equal(new Vector2(20, 30), topLeft.AnchoredPosition);
        }
    }

    [Fact]
    public void A_scale_on_an_element_scales_its_rectangle_and_its_children_about_its_pivot()
    {
        using var ui = new UiScene();
        var root = ui.Canvas().Transform;
        var button = UiScene.Node("Button", root, UiAnchor.Center, Vector2.Zero, new Vector2(200, 100));
        var icon = UiScene.Node("Icon", button.Transform, UiAnchor.Left, new Vector2(10, 0), new Vector2(40, 40));

        // The factors multiply: 0.5 * 1.5 = 0.75 makes the button 150x75 around (270, 480). The
        // icon's offset scales as well, so it starts at 195 + 10 * 0.75 = 202.5.
        button.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);

        AssertRect(new UiRect(195, 442.5f, 150, 75), button.ScreenRect);
        AssertRect(new UiRect(202.5f, 465, 30, 30), icon.ScreenRect);
    }

    [Fact]
    public void A_resize_moves_elements_with_their_anchors_and_keeps_positions_set_by_the_game()
    {
        using var ui = new UiScene(540, 960);
        var root = ui.Canvas().Transform;
        var corner = UiScene.Node("Corner", root, UiAnchor.TopRight, new Vector2(-20, 20), new Vector2(100, 100));
        var panel = ui.Scene.CreateObject("Panel", root).AddComponent<RectTransform>().Stretch(40, 100, 40, 200);
        var centred = UiScene.Node("Centred", panel.Transform, UiAnchor.Center, new Vector2(0, 50), new Vector2(100, 100));

        // The game (or a tween) puts the corner widget somewhere else; layout must not undo that.
        corner.Transform.Position = new Vector3(400, 100, 0);
        ui.Host.Step(3);
        Assert.Equal(new Vector3(400, 100, 0), corner.Transform.Position);
        // The top right corner is (540, 0), so the new place is (-140, 100) pixels from it, or
        // (-280, 200) units at scale 0.5.
        Assert.Equal(new Vector2(-280, 200), corner.AnchoredPosition);

        // No frame runs between the resize and the checks, so positions must be up to date as soon
        // as they are read.
        ui.Scene.Screen.Resize(1080, 2340);

        // Same offset from the top-right corner, now at scale 1 on a taller canvas.
        Assert.Equal(new Vector2(-280, 200), corner.AnchoredPosition);
        Assert.Equal(new Vector3(800, 200, 0), corner.Transform.Position);
        // The panel is now 1000x2040 at (40, 100) with its middle at (540, 1120). The offset of 50
        // puts the centre at y 1170 and the top edge at 1120.
        AssertRect(new UiRect(490, 1120, 100, 100), centred.ScreenRect);

        // A new match value takes effect at once: fitting the height scales by 2340/1920.
        root.SceneObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1f;
        float s = 2340f / 1920f;
        Assert.Equal(new Vector2(1080 - (280 * s), 200 * s), new Vector2(corner.Transform.Position.X, corner.Transform.Position.Y));
        Assert.Equal(new Vector2(-280, 200), corner.AnchoredPosition);
    }

    [Fact]
    public void A_tween_of_the_world_position_moves_a_widget_on_screen_and_survives_a_resize()
    {
        using var ui = new UiScene(540, 960);
        var root = ui.Canvas().Transform;
        var coin = UiScene.Node("Coin", root, UiAnchor.Center, Vector2.Zero, new Vector2(80, 80));

        coin.Transform.TweenPosition(new Vector3(100, 50, 0), 0.5f);
        ui.Host.Step(10);
        // The resize comes ten frames in and changes the canvas scale. The target is a place on
        // screen, so the coin must still end at (100, 50).
        ui.Scene.Screen.Resize(600, 1000);
        ui.Host.Step(30);

        Assert.True(Vector3.Distance(new Vector3(100, 50, 0), coin.Transform.Position) < Tolerance, $"at {coin.Transform.Position}");
        // A centred element has its pivot in the middle, so its rectangle's centre and its
        // position agree.
        Assert.True(Vector2.Distance(new Vector2(100, 50), coin.ScreenRect.Center) < Tolerance);
    }

    [Fact]
    public void A_template_made_under_a_canvas_keeps_its_anchored_placement_and_a_world_reparent_keeps_the_world()
    {
        using var ui = new UiScene(540, 960);
        var canvas = ui.Canvas();
        var panel = ui.Scene.CreateObject("Panel", canvas.Transform).AddComponent<RectTransform>().Stretch(40, 100, 40, 200);

        var made = ui.Scene.Instantiate(
            s =>
            {
                var obj = s.CreateObject("Badge");
                // The badge is placed before it has the canvas as parent, so the offset must be
                // kept as layout units and not as a world position. Under the canvas its bottom
                // edge is 960 - 20 = 940 and its top 890.
                obj.AddComponent<RectTransform>().Place(UiAnchor.BottomLeft, new Vector2(30, -40), new Vector2(100, 100));
                obj.AddComponent<UiImage>();
                return obj;
            },
            canvas.Transform);
        var badge = made.GetComponent<RectTransform>()!;

        AssertRect(new UiRect(15, 890, 50, 50), badge.ScreenRect);
        Assert.Equal(new Vector2(30, -40), badge.AnchoredPosition);

        badge.Transform.SetParent(panel.Transform, worldPositionStays: true);
        // A frame runs first, so a layout pass that still used the old offset against the panel
        // would move the badge and fail the check.
        ui.Host.Step();

        AssertRect(new UiRect(15, 890, 50, 50), badge.ScreenRect);
    }

    [Fact]
    public void Offsets_and_a_plain_object_parent_lay_out_like_points()
    {
        using var ui = new UiScene(540, 960);
        var root = ui.Canvas().Transform;

        // The guide hand's holder: no rectangle, placed by its screen position.
        var holder = ui.Scene.CreateObject("Holder", root);
        holder.Transform.Position = new Vector3(100, 200, 0);
        // A parent without a rectangle acts as a point: the hand's centre is (100, 200 + 40 *
        // 0.5), and 60 units make 30 pixels.
        var hand = UiScene.Node("Hand", holder.Transform, UiAnchor.Center, new Vector2(0, 40), new Vector2(60, 60));
        AssertRect(new UiRect(85, 205, 30, 30), hand.ScreenRect);

        var bar = ui.Scene.CreateObject("Bar", root).AddComponent<RectTransform>().Stretch();
        // OffsetMin moves the left and top edges and OffsetMax the right and bottom ones, so the
        // width is 540 - 10 - 30 = 500 and the height 960 - 20 - 40 = 900.
        bar.OffsetMin = new Vector2(20, 40);
        bar.OffsetMax = new Vector2(-60, -80);
        AssertRect(new UiRect(10, 20, 500, 900), bar.ScreenRect);
        Assert.Equal(new Vector2(20, 40), bar.OffsetMin);
        Assert.Equal(new Vector2(-60, -80), bar.OffsetMax);
    }

    private static void AssertRect(UiRect expected, UiRect actual)
    {
        // One assertion covers all four values, so a failure shows both rectangles whole.
        Assert.True(
            MathF.Abs(expected.X - actual.X) < Tolerance && MathF.Abs(expected.Y - actual.Y) < Tolerance
            && MathF.Abs(expected.Width - actual.Width) < Tolerance && MathF.Abs(expected.Height - actual.Height) < Tolerance,
            $"expected {expected}, got {actual}");
    }
}
