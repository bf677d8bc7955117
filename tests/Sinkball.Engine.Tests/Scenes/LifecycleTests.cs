/*
 * Checks the order in which a scene creates, enables, starts, updates, disables and destroys its
 * components, and how pausing, searching, building and time work around that. Most tests add Probe
 * components that write "label.callback" entries to one shared journal, then step the host and
 * compare the journal. Clearing the journal between steps leaves just the entries of the part
 * being checked. Each test has its own host and journal, since the fields are set up anew for each
 * test.
 */
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost m_host = new(new HeadlessOptions { InMemoryStore = true });
    private readonly List<string> m_journal = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The journal and label are set before AddComponent, because create and enable are already
    /// called and written down inside it.
    /// </summary>
    private Probe Add(string label, Transform? parent = null)
    {
        var obj = m_host.Scene.CreateObject(label, parent);
        var probe = new Probe { Journal = m_journal, Label = label };
        obj.AddComponent(probe);
        return probe;
    }

    [Fact]
    public void Callbacks_run_in_the_documented_order_and_start_precedes_the_first_update()
    {
        Add("a");
        Assert.Equal(new[] { "a.create", "a.enable" }, m_journal);

        m_host.Step();
        m_host.Step();
        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.update", "a.update" }, m_journal);
    }

    [Fact]
    public void Updates_follow_creation_order_and_a_component_added_during_update_starts_next_frame()
    {
        var first = Add("a");
        Add("b");
        m_host.Step();
        m_journal.Clear();

        first.OnUpdateAction = p =>
        {
            // The action clears itself first, or each later frame would add another "c".
            p.OnUpdateAction = null;
            Add("c");
        };
        m_host.Step();
        // "c" is created and enabled at once, in the middle of the update of "a", but neither
        // starts nor updates in this frame, while "b" still gets its turn.
        Assert.Equal(new[] { "a.update", "c.create", "c.enable", "b.update" }, m_journal);

        m_journal.Clear();
        m_host.Step();
        // The start comes before the updates of the whole frame, so "c" starts ahead of "a"
        // although it updates last.
        Assert.Equal(new[] { "c.start", "a.update", "b.update", "c.update" }, m_journal);
    }

    [Fact]
    public void Components_with_nothing_to_update_leave_the_walk_and_the_others_keep_updating_in_order()
    {
        m_host.Step();
        // Taken as a baseline, so that the counts below do not depend on what the scene itself
        // updates.
        int before = m_host.Scene.UpdatingCount;
        var still = new List<Idle>();
        Add("a");
        for (int i = 0; i < 500; i++)
        {
            still.Add(m_host.Scene.CreateObject("still " + i).AddComponent<Idle>());
        }

        var b = Add("b");
        m_host.Step();
        m_journal.Clear();
        m_host.Step();
        Assert.Equal(new[] { "a.update", "b.update" }, m_journal);
        // The two added are "a" and "b". The 500 idle components between them do not count.
        Assert.Equal(before + 2, m_host.Scene.UpdatingCount);

        // Turned off and on again, or with idle ones destroyed around it, an updating one goes on.
        b.Enabled = false;
        m_host.Scene.Destroy(still[0].SceneObject);
        m_host.Step();
        b.Enabled = true;
        m_journal.Clear();
        m_host.Step();
        Assert.Equal(new[] { "a.update", "b.update" }, m_journal.Where(e => e.EndsWith(".update", StringComparison.Ordinal)));

        // A destroyed one is let go.
        m_host.Scene.Destroy(b.SceneObject);
        m_host.Step();
        Assert.Equal(before + 1, m_host.Scene.UpdatingCount);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        var parent = Add("p");
        var child = Add("c", parent.Transform);
        m_host.Step();
        m_journal.Clear();

        parent.OnUpdateAction = p =>
        {
            p.SceneObject.Destroy();
            // Within the frame the object still counts as alive, which is also why the child gets
            // its update after the parent has asked for destruction.
            Assert.False(p.SceneObject.IsDestroyed);
        };
        m_host.Step();

        Assert.True(parent.SceneObject.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The whole subtree is disabled before anything is destroyed, and in both passes the child
        // goes before its parent.
        Assert.Equal(new[] { "p.update", "c.update", "c.disable", "p.disable", "c.destroy", "p.destroy" }, m_journal);
        Assert.Empty(m_host.Scene.Roots);

        m_journal.Clear();
        m_host.Step();
        Assert.Empty(m_journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_reactivating_enables_it()
    {
        var parent = Add("p");
        Add("c", parent.Transform);
        m_host.Step();
        m_journal.Clear();

        parent.SceneObject.SetActive(false);
        m_host.Step();
        parent.SceneObject.SetActive(true);
        m_host.Step();

        // Here the parent goes first in both directions, unlike in destruction. No start appears,
        // as both had started before and a component starts once.
        Assert.Equal(new[] { "p.disable", "c.disable", "p.enable", "c.enable", "p.update", "c.update" }, m_journal);
    }

    [Fact]
    public void An_inactive_component_starts_only_once_it_is_enabled()
    {
        var obj = m_host.Scene.CreateObject("holder");
        obj.SetActive(false);
        obj.AddComponent(new Probe { Journal = m_journal, Label = "x" });
        m_host.Step(2);
        // Create runs even on an inactive object. Enable, start and update wait until it is
        // active.
        Assert.Equal(new[] { "x.create" }, m_journal);

        obj.SetActive(true);
        m_host.Step();
        Assert.Equal(new[] { "x.create", "x.enable", "x.start", "x.update" }, m_journal);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_with_its_stack_and_ends_only_that_call()
    {
        var bad = Add("bad");
        Add("good");
        bad.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        m_host.Step(2);

        Assert.Equal(2, m_journal.Count(j => j == "good.update"));
        var errors = m_host.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        // One error for each of the two frames: the failing component is not turned off and is
        // called again in the next frame.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("OnUpdate of Probe on 'bad': System.InvalidOperationException: boom", e.Message, StringComparison.Ordinal));

        // The stack names where it was thrown.
        Assert.Contains("LifecycleTests", errors[0].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_build_creates_its_tree_what_it_made_beside_it_and_what_a_failed_build_left()
    {
        var scene = m_host.Scene;
        // These three are created before the failed build and destroyed after it, so the list of
        // components shrinks while "left" still waits to be created.
        var early = new[] { Add("e1"), Add("e2"), Add("e3") };
        scene.Instantiate(s =>
        {
            var first = s.CreateObject("first");
            first.AddComponent(new Probe { Journal = m_journal, Label = "first" });
            return first;
        });

        // A build that fails halfway leaves its objects uncreated, for the next build to create.
        Assert.Throws<InvalidOperationException>(() => scene.Instantiate(s =>
        {
            var left = s.CreateObject("left");
            left.AddComponent(new Probe { Journal = m_journal, Label = "left" });
            throw new InvalidOperationException("broken template");
        }));
        // The exception reaches the caller, and the probe added before it has not been created.
        // The step further down does not create it either, but the next build does.
        Assert.DoesNotContain("left.create", m_journal);

        // Components destroyed before it close up the list in front of what is still to be created.
        foreach (var probe in early)
        {
            probe.SceneObject.Destroy();
        }

        m_host.Step();
        m_journal.Clear();

        // A cell whose creation builds another template, as a shop builds its pages from its panel.
        scene.Instantiate(s =>
        {
            var root = s.CreateObject("root");
            root.AddComponent(new Probe
            {
                Journal = m_journal,
                Label = "root",
                OnCreateAction = _ => scene.Instantiate(inner =>
                {
                    var page = inner.CreateObject("page");
                    page.AddComponent(new Probe { Journal = m_journal, Label = "page" });
                    return page;
                }),
            });
            var child = s.CreateObject("child", root.Transform);
            child.AddComponent(new Probe { Journal = m_journal, Label = "child" });
            var beside = s.CreateObject("beside");
            beside.AddComponent(new Probe { Journal = m_journal, Label = "beside" });
            return root;
        });

        var created = m_journal.Where(j => j.EndsWith(".create", StringComparison.Ordinal)).ToList();
        // The inner build runs while "root" is being created, so "page" comes right after it. Then
        // follows "left", which was waiting before this build, and last the rest of the outer
        // build, with no entry twice.
        Assert.Equal(new[] { "root.create", "page.create", "left.create", "child.create", "beside.create" }, created);

        // And the next build after it creates only its own.
        m_journal.Clear();
        Add("later");
        scene.Instantiate(s =>
        {
            var next = s.CreateObject("next");
            next.AddComponent(new Probe { Journal = m_journal, Label = "next" });
            return next;
        });
        Assert.Equal(new[] { "later.create", "next.create" }, m_journal.Where(j => j.EndsWith(".create", StringComparison.Ordinal)));
    }

    [Fact]
    public void Pause_and_resume_reach_every_component()
    {
        Add("a");
        m_host.Scene.SetPaused(true);
        m_host.Scene.SetPaused(true);
        m_host.Scene.SetPaused(false);
        // Pausing a paused scene does nothing, so two calls leave a single "a.pause".
        Assert.Equal(new[] { "a.create", "a.enable", "a.pause", "a.resume" }, m_journal);
    }

    [Fact]
    public void Find_first_returns_the_first_active_component_in_hierarchy_order()
    {
        var root1 = Add("r1");
        var deep = Add("deep", root1.Transform);
        var root2 = Add("r2");
        root1.Enabled = false;

        // Disabling the component on "r1" skips that component but not the children of its object,
        // so "deep" is found, ahead of the second root.
        Assert.Same(deep, m_host.Scene.FindFirst<Probe>());
        deep.SceneObject.SetActive(false);
        Assert.Same(root2, m_host.Scene.FindFirst<Probe>());
    }

    [Fact]
    public void Time_scales_delta_but_not_unscaled_time_and_counts_frames()
    {
        m_host.Scene.Time.TimeScale = 0.5f;
        // Sixty frames of 1/60 s are 1 s unscaled. At half speed they count as 0.5 s, with a delta
        // of 1/120 s in each frame.
        m_host.Step(60);
        Assert.Equal(0.5, m_host.Scene.Time.Time, 4);
        Assert.Equal(1.0, m_host.Scene.Time.UnscaledTime, 4);
        Assert.Equal(60, m_host.Scene.Time.FrameCount);
        Assert.Equal(1f / 120f, m_host.Scene.Time.DeltaTime, 5);
    }

    /// <summary>
    /// Overrides no callback, so the scene has nothing to call on it in a frame.
    /// </summary>
    private sealed class Idle : Component
    {
    }
}
