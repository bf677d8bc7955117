/*
 * Checks how pointer input is routed to widgets: which one is hit, which object gets each event
 * and in what order, and how buttons react. Tests queue events or use the host's click helper, and
 * a frame step then delivers them. Results are read from m_clicks, filled by the buttons, or from
 * a journal shared by several objects. Positions given to the host are screen pixels, while
 * widgets are placed in reference units twice as fine.
 */
using System.Numerics;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Tests.Scenes;
using Sinkball.Engine.Ui;

namespace Sinkball.Engine.Tests.Ui;

public sealed class PointerTests : IDisposable
{
    // 540x960 with a 1080x1920 layout: screen = reference / 2, centre (270, 480).
    private static readonly Vector2 s_centre = new(270, 480);
    private readonly UiScene m_ui = new();
    private readonly List<string> m_clicks = new();

    public void Dispose() => m_ui.Dispose();

    [Fact]
    public void The_topmost_widget_takes_the_click_by_sorting_order_then_hierarchy_order()
    {
        // Made first but sorted above the other canvas.
        var high = m_ui.Canvas("High", sortingOrder: 10);
        var low = m_ui.Canvas("Low", sortingOrder: 0);
        UiScene.Button("LowButton", low.Transform, UiAnchor.Center, Vector2.Zero, new Vector2(300, 300), m_clicks);
        UiScene.Button("First", high.Transform, UiAnchor.Center, Vector2.Zero, new Vector2(200, 200), m_clicks);
        var second = UiScene.Button("Second", high.Transform, UiAnchor.Center, new Vector2(100, 0), new Vector2(200, 200), m_clicks);
        // 25 pixels are 50 reference units, a point covered by all three buttons, so only the
        // order decides.
        var overlap = s_centre + new Vector2(25, 0);

        m_ui.Host.Click(overlap);
        // Later siblings lie on top, so moving Second to the front of the list puts it under
        // First.
        second.Transform.SetAsFirstSibling();
        m_ui.Host.Click(overlap);
        // Now below the other canvas, whose order is 0, so LowButton takes the click.
        high.SortingOrder = -1;
        m_ui.Host.Click(overlap);
        // With the covering canvas gone, the click reaches First again.
        low.SceneObject.SetActive(false);
        m_ui.Host.Click(overlap);

        Assert.Equal(new[] { "Second", "First", "LowButton", "First" }, m_clicks);
    }

    [Fact]
    public void Widgets_that_are_not_raycast_targets_inactive_or_disabled_let_the_pointer_through()
    {
        var root = m_ui.Canvas().Transform;
        UiScene.Button("Below", root, UiAnchor.Center, Vector2.Zero, new Vector2(300, 300), m_clicks);
        // Text does not take the pointer unless told to, as the last check confirms.
        var label = UiScene.Node("Label", root, UiAnchor.Center, Vector2.Zero, new Vector2(300, 300)).SceneObject.AddComponent<UiText>();
        var glass = UiScene.Node("Glass", root, UiAnchor.Center, Vector2.Zero, new Vector2(300, 300)).SceneObject.AddComponent<UiImage>();
        glass.RaycastTarget = false;
        var hidden = UiScene.Button("Hidden", root, UiAnchor.Center, Vector2.Zero, new Vector2(300, 300), m_clicks);
        hidden.SceneObject.SetActive(false);
        var off = UiScene.Button("Off", root, UiAnchor.Center, Vector2.Zero, new Vector2(300, 300), m_clicks);
        // The button itself stays enabled; without its image there is nothing to hit.
        off.GetComponent<UiImage>()!.Enabled = false;

        m_ui.Host.Click(s_centre);

        Assert.Equal(new[] { "Below" }, m_clicks);
        Assert.False(label.RaycastTarget);
    }

    [Fact]
    public void A_click_needs_the_up_over_the_object_that_got_the_down()
    {
        var root = m_ui.Canvas().Transform;
        var journal = new List<string>();
        var a = UiScene.Node("A", root, UiAnchor.Center, new Vector2(-200, 0), new Vector2(200, 200)).SceneObject;
        var b = UiScene.Node("B", root, UiAnchor.Center, new Vector2(200, 0), new Vector2(200, 200)).SceneObject;
        foreach (var obj in new[] { a, b })
        {
            // The image is what the pointer hits; the journal alone would get nothing.
            obj.AddComponent<UiImage>();
            obj.AddComponent<PointerJournal>().Journal = journal;
        }

        var overA = s_centre + new Vector2(-100, 0);
        var overB = s_centre + new Vector2(100, 0);
        m_ui.Host.Input.QueuePointerDown(overA.X, overA.Y);
        m_ui.Host.Step();
        // The release comes at a new place with no move queued before it.
        m_ui.Host.Input.QueuePointerUp(overB.X, overB.Y);
        m_ui.Host.Step();

        // Exit and enter are worked out before the release is delivered. A still gets the up
        // because it took the down, but there is no click.
        Assert.Equal(new[] { "A.enter", "A.down", "A.exit", "B.enter", "A.up" }, journal);

        // Leaving and coming back while held still clicks.
        journal.Clear();
        // The pointer was left over B, so this press first moves it off B and onto A.
        m_ui.Host.Input.QueuePointerDown(overA.X, overA.Y);
        m_ui.Host.Step();
        m_ui.Host.Input.QueuePointerMove(overB.X, overB.Y);
        m_ui.Host.Step();
        m_ui.Host.Input.QueuePointerUp(overA.X, overA.Y);
        m_ui.Host.Step();

        Assert.Equal(new[] { "B.exit", "A.enter", "A.down", "A.exit", "B.enter", "B.exit", "A.enter", "A.up", "A.click" }, journal);
    }

    // Events queued between two frames, as a window system delivers them: d = press, u = release,
    // A or B = over which widget; "|" is a frame step. What each frame routes, in order.
    [Theory]
    [InlineData("dA uA |", "A.enter A.down A.up A.click")]
    [InlineData("dA uA dA uA | |", "A.enter A.down A.up A.click | A.down A.up A.click")]
    [InlineData("dA | uA dA uA | |", "A.enter A.down | A.up A.click | A.down A.up A.click")]
    [InlineData("dA uB |", "A.enter A.down A.exit B.enter A.up")]
    [InlineData("uA dB uB | |", "A.enter | A.exit B.enter B.down B.up B.click")]
    public void Every_press_and_release_between_two_frames_counts_in_order(string events, string expected)
    {
        // In these cases a press that follows a release waits for the next frame. So "dA uA dA uA"
        // needs two steps, and in "uA dB uB" the first frame handles only the stray release, which
        // moves the pointer onto A but raises no up. Enter is missing from the second frame when
        // the pointer has not moved.
        var root = m_ui.Canvas().Transform;
        var journal = new List<string>();
        var points = new Dictionary<char, Vector2> { ['A'] = s_centre + new Vector2(-100, 0), ['B'] = s_centre + new Vector2(100, 0) };
        foreach (var (name, x) in new[] { ("A", -200f), ("B", 200f) })
        {
            var obj = UiScene.Node(name, root, UiAnchor.Center, new Vector2(x, 0), new Vector2(200, 200)).SceneObject;
            obj.AddComponent<UiImage>();
            obj.AddComponent<PointerJournal>().Journal = journal;
        }

        var frames = new List<string>();
        foreach (string e in events.Split(' '))
        {
            if (e == "|")
            {
                m_ui.Host.Step();
                // Each frame is kept separately, so an event delivered a frame early or late fails
                // the comparison.
                frames.Add(string.Join(' ', journal));
                journal.Clear();
                continue;
            }

            // The second letter picks the place, the first tells press from release.
            var at = points[e[1]];
            if (e[0] == 'd')
            {
                m_ui.Host.Input.QueuePointerDown(at.X, at.Y);
            }
            else
            {
                m_ui.Host.Input.QueuePointerUp(at.X, at.Y);
            }
        }

        Assert.Equal(expected, string.Join(" | ", frames));
        // The steps in each case must be enough to empty the queue.
        Assert.Equal(0, m_ui.Host.Input.PendingPointerEvents);
    }

    [Fact]
    public void Events_go_to_the_first_handler_up_the_parents_of_the_widget_hit()
    {
        var root = m_ui.Canvas().Transform;
        var journal = new List<string>();
        var card = UiScene.Node("Card", root, UiAnchor.Center, Vector2.Zero, new Vector2(400, 400)).SceneObject;
        // The card handles events but has no graphic, and the face has a graphic but no handler,
        // so the hit on one must travel up to the other.
        card.AddComponent<PointerJournal>().Journal = journal;
        var face = UiScene.Node("Face", card.Transform, UiAnchor.Center, Vector2.Zero, new Vector2(200, 200)).SceneObject;
        face.AddComponent<UiImage>();

        m_ui.Host.Click(s_centre);

        Assert.Equal(new[] { "Card.enter", "Card.down", "Card.up", "Card.click" }, journal);
        // Hovering names the widget actually hit, not the parent that handled the events.
        Assert.Equal(face, m_ui.Events.HoveredObject);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_and_presses_and_looks_disabled()
    {
        var root = m_ui.Canvas().Transform;
        var button = UiScene.Button("Next", root, UiAnchor.Center, Vector2.Zero, new Vector2(200, 200), m_clicks);
        button.Interactable = false;

        m_ui.Host.Click(s_centre);
        // Pressing from code must respect the same setting as a real click.
        button.Press();

        Assert.Empty(m_clicks);
        Assert.Equal(button.DisabledTint, button.TargetGraphic!.Tint);
        // A button that cannot be used is not selected by the click either.
        Assert.Null(m_ui.Events.CurrentSelectedGameObject);

        button.Interactable = true;
        m_ui.Host.Click(s_centre);
        button.Press();
        // An inactive button ignores the third attempt, which is why only two clicks are counted
        // below.
        button.SceneObject.SetActive(false);
        button.Press();

        Assert.Equal(new[] { "Next", "Next" }, m_clicks);
        Assert.Equal(Vector4.One, button.TargetGraphic.Tint);
    }

    [Fact]
    public void A_button_looks_pressed_while_held_over_it()
    {
        var root = m_ui.Canvas().Transform;
        var button = UiScene.Button("Play", root, UiAnchor.Center, Vector2.Zero, new Vector2(200, 200), m_clicks);
        var image = button.GetComponent<UiImage>()!;
        // Not plain white, so the product with the tint differs from the tint alone.
        image.Color = new Vector4(1f, 0.5f, 0f, 1f);

        m_ui.Host.Input.QueuePointerDown(s_centre.X, s_centre.Y);
        m_ui.Host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(new Vector4(1f, 0.5f, 0f, 1f) * button.PressedTint, image.DrawColor);

        // Still held, but no longer over the button, so the pressed look goes.
        m_ui.Host.Input.QueuePointerMove(0, 0);
        m_ui.Host.Step();
        Assert.Equal(button.NormalTint, image.Tint);

        m_ui.Host.Input.QueuePointerUp(0, 0);
        m_ui.Host.Step();
        Assert.Empty(m_clicks);
        // The tint is kept apart, so the image's own colour comes through unchanged.
        Assert.Equal(new Vector4(1f, 0.5f, 0f, 1f), image.Color);
    }

    /// <summary>
    /// The first point lies on the button. The second lies on the banner, which fills y 0 to 150
    /// and counts as being over a widget but selects nothing. The third lies on empty screen.
    /// </summary>
    [Theory]
    [InlineData(270f, 480f, true, "Shop")]
    [InlineData(270f, 100f, true, null)]
    [InlineData(270f, 900f, false, null)]
    public void On_the_press_frame_updates_already_know_what_the_pointer_is_over(float x, float y, bool over, string? selected)
    {
        var root = m_ui.Canvas().Transform;
        UiScene.Button("Shop", root, UiAnchor.Center, Vector2.Zero, new Vector2(200, 200), m_clicks);
        UiScene.Node("Banner", root, UiAnchor.Top, Vector2.Zero, new Vector2(1080, 300)).SceneObject.AddComponent<UiImage>();
        // None of these starting values is an expected result, so a probe that never ran fails the
        // test.
        bool? seenOver = null;
        string? seenSelected = "unset";
        int clicksSeenOnRelease = -1;
        var probe = m_ui.Scene.CreateObject("Probe").AddComponent<Probe>();
        probe.OnUpdateAction = p =>
        {
            var events = EventSystem.Current(p.Scene)!;
            if (p.Scene.Input.PointerDown)
            {
                seenOver = events.IsPointerOverGameObject();
                seenSelected = events.CurrentSelectedGameObject?.Name;
            }

            if (p.Scene.Input.PointerUp)
            {
                // The click handler has already run when updates see the release, so the count is
                // 1 for the button.
                clicksSeenOnRelease = m_clicks.Count;
            }
        };
        m_ui.Host.Step();

        m_ui.Host.Click(x, y);

        Assert.Equal(over, seenOver);
        Assert.Equal(selected, seenSelected);
        Assert.Equal(selected == null ? 0 : 1, clicksSeenOnRelease);
    }

    [Fact]
    public void A_click_handler_that_throws_is_logged_and_the_next_handler_still_runs()
    {
        var root = m_ui.Canvas().Transform;
        var button = UiScene.Button("Restart", root, UiAnchor.Center, Vector2.Zero, new Vector2(200, 200), m_clicks);
        var ran = new List<string>();
        // Runs after the handler that fills m_clicks and before the one added next.
        button.Clicked += () => throw new InvalidOperationException("broken handler");
        button.Clicked += () => ran.Add("after");

        m_ui.Host.Click(s_centre);
        // A press from code guards its handlers just as a click does, hence two of everything
        // below.
        button.Press();

        Assert.Equal(new[] { "Restart", "Restart" }, m_clicks);
        Assert.Equal(new[] { "after", "after" }, ran);
        // One error for each time the handler threw.
        Assert.Equal(2, m_ui.Host.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("broken handler", StringComparison.Ordinal)));
    }
}
