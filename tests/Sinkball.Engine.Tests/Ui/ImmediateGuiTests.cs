/*
 * Checks the immediate GUI: registered handlers are called in each frame and the labels they draw
 * form that frame's list. The nested Labeller registers itself while enabled and draws one fixed
 * rectangle with a settable text, so the tests steer the list through Say, Enabled and Destroy.
 * GuiText is also tested alone, because its version tells whether a text changed.
 */
using System.Numerics;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;

namespace Sinkball.Engine.Tests.Ui;

public sealed class ImmediateGuiTests : IDisposable
{
    /// <summary>
    /// The test framework creates the class anew for each test, so no handler or log entry carries
    /// over.
    /// </summary>
    private readonly UiScene m_ui = new();

    public void Dispose() => m_ui.Dispose();

    [Fact]
    public void Every_frame_drawn_asks_the_live_handlers_for_their_labels_afresh()
    {
        var first = m_ui.Scene.CreateObject("First").AddComponent<Labeller>();
        var second = m_ui.Scene.CreateObject("Second").AddComponent<Labeller>();
        first.Say = "one";
        second.Say = "two";
        m_ui.Host.Step(3);

        var gui = m_ui.Scene.Ui.Immediate;
        // After three frames there are two labels, not six: the list starts again in each frame
        // and keeps the order of creation.
        Assert.Equal(new[] { "one", "two" }, gui.Labels.Select(l => l.Text.Text));
        Assert.Equal((3, 3), (first.Passes, second.Passes));
        Assert.Equal(new UiRect(10, 20, 200, 50), gui.Labels[0].Rect);
        Assert.Equal(new GuiLabelStyle(Vector4.One, 40), gui.Labels[0].Style);

        second.Enabled = false;
        m_ui.Host.Step();
        Assert.Equal(new[] { "one" }, gui.Labels.Select(l => l.Text.Text));
        second.Enabled = true;
        first.SceneObject.Destroy();
        m_ui.Host.Step(2);
        Assert.Equal(new[] { "two" }, gui.Labels.Select(l => l.Text.Text));
        // Three shared frames plus the one with second disabled make 4; the two frames after
        // Destroy add nothing.
        Assert.Equal(4, first.Passes);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_draw()
    {
        // A null Say makes OnGui throw. Broken is created before Fine, so its failure comes with a
        // handler still waiting.
        m_ui.Scene.CreateObject("Broken").AddComponent<Labeller>().Say = null;
        m_ui.Scene.CreateObject("Fine").AddComponent<Labeller>().Say = "fine";
        m_ui.Host.Step();

        Assert.Equal(new[] { "fine" }, m_ui.Scene.Ui.Immediate.Labels.Select(l => l.Text.Text));
        Assert.Contains(m_ui.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("OnGui of Labeller on 'Broken'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_label_text_changes_only_when_what_it_says_changes()
    {
        var text = new GuiText();
        text.Set("FPS: 60");
        int version = text.Version;
        text.Set("FPS: 60");
        Assert.Equal(version, text.Version);
        text.Set("FPS: 59.5");
        Assert.Equal(version + 1, text.Version);
        Assert.Equal("FPS: 59.5", text.Text);
        text.Set(new string('x', 300));
        Assert.Equal(300, text.Text.Length);
    }

    /// <summary>Draws one label with what it is told to say; with nothing to say it throws.</summary>
    private sealed class Labeller : Component, IImmediateGuiHandler
    {
        private readonly GuiText m_text = new();

        public string? Say { get; set; }

        public int Passes { get; private set; }

        public void OnGui(ImmediateGui gui)
        {
            // Counted before the text is set, so a pass that throws counts too.
            Passes++;
            m_text.Set(Say ?? throw new InvalidOperationException("nothing to say"));
            gui.Label(new UiRect(10, 20, 200, 50), m_text, new GuiLabelStyle(Vector4.One, 40));
        }

        /// <summary>
        /// Registration follows the enabled state, which is how setting Enabled to false takes the
        /// label out of the next frame.
        /// </summary>
        protected internal override void OnEnable() => Scene.Ui.Immediate.Register(this);

        protected internal override void OnDisable() => Scene.Ui.Immediate.Unregister(this);
    }
}
