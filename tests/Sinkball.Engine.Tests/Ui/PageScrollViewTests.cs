/*
 * Drives a strip of three pages by pointer, wheel and direct calls, and checks where it comes to
 * rest. The constructor builds viewport, content and pages, hands the content to the view and
 * steps once so that the layout is ready. The tests then give input, let the strip settle, and
 * compare its page and position with the names gathered in m_pages and m_clicks. Scroll positions
 * count in pages, so 0.25 is a quarter of a page on.
 */
using System.Numerics;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;

namespace Sinkball.Engine.Tests.Ui;

public sealed class PageScrollViewTests : IDisposable
{
    // 540x960 showing a 1080x1920 layout: the 800x600 viewport is 400x300 pixels round (270, 480).
    private static readonly Vector2 s_centre = new(270, 480);
    private readonly UiScene m_ui = new();
    private readonly List<string> m_clicks = new();
    private readonly List<string> m_pages = new();
    private readonly PageScrollView m_view;

    public PageScrollViewTests()
    {
        var canvas = m_ui.Canvas().Transform;
        var viewport = UiScene.Node("Viewport", canvas, UiAnchor.Center, Vector2.Zero, new Vector2(800, 600)).SceneObject;
        // Invisible, but it gives the pointer something to hit beside the buttons, so a drag can
        // start there.
        viewport.AddComponent<UiImage>().Color = Vector4.Zero;
        viewport.AddComponent<RectMask>();
        m_view = viewport.AddComponent<PageScrollView>();
        var content = m_ui.Scene.CreateObject("Content", viewport.Transform);
        m_view.Content = content.AddComponent<RectTransform>();
        // The pages get no size or position here; the view gives them the viewport's size.
        for (int i = 0; i < 3; i++)
        {
            var page = m_ui.Scene.CreateObject("Page" + i, content.Transform);
            page.AddComponent<RectTransform>();
            UiScene.Button("Button" + i, page.Transform, UiAnchor.Center, Vector2.Zero, new Vector2(300, 300), m_clicks);
        }

        m_view.PageChanged += page => m_pages.Add(page.Name);
        m_ui.Host.Step();
    }

    public void Dispose() => m_ui.Dispose();

    /// <summary>
    /// Without the limit, a strip that never rests would hang the test instead of failing it.
    /// </summary>
    private void Settle() => Assert.True(m_ui.Host.StepUntil(() => !m_view.IsSettling, 3f), "the strip did not come to rest");

    /// <summary>
    /// A page is 400 pixels wide. Slowly dragged, 240 pixels (0.6 page) goes on and 120 (0.3) falls
    /// back. 30 pixels in 3 frames is a flick and turns the page, and 380 in 2 frames still turns
    /// only one. The negative drag pulls past the start and returns.
    /// </summary>
    [Theory]
    [InlineData(240, 120, 1)]
    [InlineData(120, 60, 0)]
    [InlineData(30, 3, 1)]
    [InlineData(380, 2, 1)]
    [InlineData(-240, 120, 0)]
    public void A_release_settles_on_the_nearest_page_or_one_page_on_in_the_direction_of_a_flick(int pixels, int frames, int page)
    {
        // Starts at x 420, right of the button that ends at 345, so no click can come of it.
        m_ui.Host.Drag(s_centre + new Vector2(150, 0), s_centre + new Vector2(150 - pixels, 0), frames);
        Assert.True(m_view.IsSettling);
        Settle();
        Assert.Equal(page, m_view.CenteredPageIndex);
        Assert.Equal(page, m_view.ScrollPosition);
        Assert.Equal(-page * 800f, m_view.Content!.AnchoredPosition.X);
        Assert.Empty(m_clicks);
        // Returning to page 0 raises no event, because the page did not change.
        Assert.Equal(page == 1 ? new[] { "Page1" } : Array.Empty<string>(), m_pages);
    }

    [Fact]
    public void The_strip_follows_the_pointer_and_gives_way_only_a_little_past_the_first_page()
    {
        m_ui.Host.Input.QueuePointerDown(300, 480);
        m_ui.Host.Step();
        m_ui.Host.Input.QueuePointerMove(200, 480);
        m_ui.Host.Step();
        Assert.True(m_view.IsDragging);
        // 100 pixels of a 400 pixel page.
        Assert.Equal(0.25f, m_view.ScrollPosition, 3);

        // Back past the start: from there on it moves at a fraction of the pointer.
        m_ui.Host.Input.QueuePointerMove(500, 480);
        m_ui.Host.Step();
        // The pointer is now 200 pixels past its starting point; moving along fully would give
        // -0.5.
        Assert.InRange(m_view.ScrollPosition, -0.4f, -0.1f);
        m_ui.Host.Input.QueuePointerUp(500, 480);
        m_ui.Host.Step();
        Settle();
        Assert.Equal(0, m_view.CenteredPageIndex);
        Assert.Equal(0f, m_view.ScrollPosition);
    }

    [Fact]
    public void A_tap_clicks_the_button_under_it_but_a_drag_that_starts_on_it_does_not()
    {
        m_ui.Host.Click(s_centre);
        Assert.Equal(new[] { "Button0" }, m_clicks);

        // The pointer stays over the button to the end, so only the drag itself can hold back the
        // click.
        m_ui.Host.Drag(s_centre, s_centre + new Vector2(-30, 0), 15);
        Settle();
        Assert.Equal(new[] { "Button0" }, m_clicks);
        var button = m_ui.Scene.FindObject("Button0")!.GetComponent<Button>()!;
        Assert.False(button.IsPressed);

        // A wobble below the drag threshold is still a tap.
        m_ui.Host.Drag(s_centre, s_centre + new Vector2(-6, 0), 2);
        Assert.Equal(new[] { "Button0", "Button0" }, m_clicks);
    }

    [Fact]
    public void The_wheel_turns_one_page_a_notch_and_stops_at_the_ends()
    {
        m_ui.Host.Scroll(s_centre, -1f);
        m_ui.Host.Scroll(s_centre, -1f);
        m_ui.Host.Scroll(s_centre, -1f);
        // Three notches from page 0 would reach 3; the target stops at the last index.
        Assert.Equal(2, m_view.TargetPage);
        Settle();
        Assert.Equal(2, m_view.CenteredPageIndex);
        Assert.Equal(new[] { "Page1", "Page2" }, m_pages);

        m_ui.Host.Scroll(s_centre, 1f);
        Settle();
        Assert.Equal(1, m_view.CenteredPageIndex);

        // Outside the viewport the wheel is not its business.
        m_ui.Host.Scroll(new Vector2(270, 100), 1f);
        // Taken by the view, this notch would have turned back to page 0. The viewport only starts
        // at y 330.
        Settle();
        Assert.Equal(1, m_view.CenteredPageIndex);
    }

    [Fact]
    public void A_jump_is_at_once_and_a_new_screen_size_keeps_the_page()
    {
        m_view.JumpToPage(2);
        Assert.False(m_view.IsSettling);
        Assert.Equal(2, m_view.CenteredPageIndex);
        // Unlike scrolling, a jump does not report the page it passes over.
        Assert.Equal(new[] { "Page2" }, m_pages);
        m_view.JumpToPage(7);
        Assert.Equal(2, m_view.CenteredPageIndex);

        // The viewport stretches with the screen: its pages follow and the same page stays in view.
        var rect = m_view.GetComponent<RectTransform>()!;
        rect.SizeDelta = new Vector2(1000, 600);
        m_ui.Host.Step();
        Assert.Equal(2f, m_view.ScrollPosition, 4);
        Assert.Equal(new Vector2(1000, 600), m_view.GetPage(1)!.GetComponent<RectTransform>()!.Size);
        // Two pages of the new width: 2 * 1000.
        Assert.Equal(-2000f, m_view.Content!.AnchoredPosition.X, 2);

        // Only the page in view can be hit: the others are outside the mask.
        m_ui.Host.Click(s_centre);
        Assert.Equal(new[] { "Button2" }, m_clicks);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_hear_the_page_change()
    {
        // Subscribed between two working handlers, so the one added after it shows that the rest
        // still run.
        m_view.PageChanged += _ => throw new InvalidOperationException("handler failed");
        var after = new List<string>();
        m_view.PageChanged += page => after.Add(page.Name);
        m_view.ScrollToPage(1);
        Settle();
        Assert.Equal(new[] { "Page1" }, after);
        Assert.Contains(m_ui.Host.Log.Entries, e => e.Message.Contains("handler failed", StringComparison.Ordinal));
    }
}
