/*
 * Checks how PanelManager opens, stacks, closes and forgets panels, running against a real
 * GameTestHost rather than mocks. Each test builds a host through Game(), which registers a
 * template under the panel folder, and only then reads PanelManager.Instance. Panels are asked for
 * by name without the folder prefix, and the tests compare instances, parents, sibling order and
 * the per-layer lists. Closing is driven either by direct calls or by Escape key presses sent
 * through the host.
 */
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Tests.Ui;

public sealed class PanelTests
{
    /// <summary>
    /// Empty component that lets CreatePanel and CreatChildPanel return something typed, so
    /// instances can be compared by reference.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    private const string Name = "Test/Panel";

    private static GameTestHost Game()
    {
        var game = new GameTestHost();
        // The key is folder plus name, while callers pass the name alone. The root is deliberately
        // named differently from the panel, so a test can tell that the manager renames it.
        game.Host.Scene.Resources.RegisterTemplate(PanelManager.PANEL_FOLDER + Name, s =>
        {
            var panel = s.CreateObject("template root");
            panel.AddComponent<RectTransform>();
            panel.AddComponent<Marker>();
            return panel;
        });
        return game;
    }

    [Fact]
    public void A_panel_opened_twice_is_one_instance_brought_to_the_front_and_reopened_fresh_after_closing()
    {
        using var game = Game();
        var panels = PanelManager.Instance;
        var layer1 = panels.m_canvasList[1].Transform;

        var first = panels.CreatePanel<Marker>(Name, 1)!;
        Assert.Equal(Name, first.SceneObject.Name);
        Assert.Same(layer1, first.Transform.Parent);
        // A later sibling pushes the panel off the front; without it the sibling index check below
        // would pass even if reopening moved nothing.
        var other = game.Host.Scene.CreateObject("other", layer1);
        first.SceneObject.SetActive(false);
        Assert.True(panels.IsOpenPanel(Name));

        var second = panels.CreatePanel<Marker>(Name, 1)!;
        Assert.Same(first, second);
        Assert.True(second.SceneObject.ActiveSelf);
        // With only these two children, the panel starts at index 0 and "other" at 1; reopening
        // must move the panel to 2 - 1 = 1.
        Assert.Equal(layer1.ChildCount - 1, second.Transform.GetSiblingIndex());
        // The layer list gains an entry per open call, so one instance opened twice counts as 2.
        Assert.Equal(2, panels.PanelsOnLayer(1).Count);
        Assert.NotNull(other);

        panels.DestroyPanel(Name);
        Assert.False(panels.IsOpenPanel(Name));
        // The name is released as soon as DestroyPanel returns, but the object's destruction is
        // checked only after a step.
        game.Host.Step();
        Assert.True(first.SceneObject.IsDestroyed);

        var third = panels.CreatePanel<Marker>(Name, 1)!;
        Assert.NotSame(first, third);
        Assert.Single(layer1.Children, c => c.SceneObject.Name == Name && !c.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_forgotten_child_panel_stays_while_the_name_opens_a_new_one()
    {
        using var game = Game();
        var panels = PanelManager.Instance;
        var parent = game.Host.Scene.CreateObject("holder");
        var kept = panels.CreatChildPanel<Marker>(Name, parent)!;
        // For a child panel this drops the name without destroying the object, so the old one
        // stays under the parent and the next call adds a second child.
        panels.DestroyChildPanel(kept.SceneObject);
        game.Host.Step();

        var fresh = panels.CreatChildPanel<Marker>(Name, parent)!;
        Assert.NotSame(kept, fresh);
        Assert.False(kept.SceneObject.IsDestroyed);
        Assert.Equal(2, parent.Transform.ChildCount);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_layer_without_a_canvas_is_refused_before_anything_is_made(int layer)
    {
        using var game = Game();
        Assert.Throws<ArgumentOutOfRangeException>(() => PanelManager.Instance.CreatePanel<Marker>(Name, layer));
        Assert.False(PanelManager.Instance.IsOpenPanel(Name));
    }

    [Fact]
    public void Closing_a_panel_opened_twice_takes_it_off_its_layer_once()
    {
        using var game = Game();
        var panels = PanelManager.Instance;
        var panel = panels.CreatePanel<Marker>(Name, 0)!;
        Assert.Same(panels.m_canvasList[0].Transform, panel.Transform.Parent);
        panels.CreatePanel<Marker>(Name, 0);
        Assert.Equal(2, panels.PanelsOnLayer(0).Count);

        panels.DestroyPanel(panel.SceneObject);
        // Closing removes one of the two entries, and the repeated close by name finds nothing
        // open and leaves the count at 1.
        Assert.Single(panels.PanelsOnLayer(0));
        Assert.False(panels.IsOpenPanel(Name));
        panels.DestroyPanel(Name);
        Assert.Single(panels.PanelsOnLayer(0));
    }

    [Fact]
    public void Escape_closes_the_panels_from_the_top_layer_down_and_the_last_opened_first_skipping_hidden_ones()
    {
        using var game = Game();
        var panels = PanelManager.Instance;
        const string Other = "Test/Other";
        const string Third = "Test/Third";
        const string Hidden = "Test/Hidden";
        foreach (var name in new[] { Other, Third, Hidden })
        {
            game.Host.Scene.Resources.RegisterTemplate(PanelManager.PANEL_FOLDER + name, s =>
            {
                var obj = s.CreateObject("template root");
                obj.AddComponent<RectTransform>();
                obj.AddComponent<Marker>();
                return obj;
            });
        }

        var low = panels.CreatePanel<Marker>(Name, 0)!;
        var first = panels.CreatePanel<Marker>(Other, 1)!;
        var second = panels.CreatePanel<Marker>(Third, 1)!;
        var hidden = panels.CreatePanel<Marker>(Hidden, 1)!;
        // Hidden was opened last on the top layer, so it would be first to close if inactive
        // panels were not skipped. The expected order is Third, Other, then Name on layer 0.
        hidden.SceneObject.SetActive(false);

        game.Host.PressKey(Engine.Input.Key.Escape);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
        game.Host.PressKey(Engine.Input.Key.Escape);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.False(hidden.SceneObject.IsDestroyed);
        Assert.False(low.SceneObject.IsDestroyed);

        game.Host.PressKey(Engine.Input.Key.Escape);
        Assert.True(low.SceneObject.IsDestroyed);
        Assert.False(hidden.SceneObject.IsDestroyed);
        Assert.True(panels.IsOpenPanel(Hidden));
    }

    [Fact]
    public void Escape_closes_the_top_panel_before_the_settings()
    {
        using var game = Game();
        var panel = PanelManager.Instance.CreatePanel<Marker>(Name, 1)!;
        game.Ui.settingsUI!.SetActive(true);

        // One press closes one thing: the panel goes first, and the settings stay active until the
        // second press.
        game.Host.PressKey(Engine.Input.Key.Escape);
        Assert.True(panel.SceneObject.IsDestroyed);
        Assert.True(game.Ui.settingsUI.ActiveSelf);

        game.Host.PressKey(Engine.Input.Key.Escape);
        Assert.False(game.Ui.settingsUI.ActiveSelf);
    }
}
