/*
 * Checks two pieces of the engine's UI layout on a headless scene: a rectangular mask that limits
 * both drawing and hitting, and a grid that places its children. Each test builds its tree in
 * reference units and steps the host so the layout is worked out, then compares rectangles in
 * screen pixels, which are half as large. xUnit makes a new instance for each test, so the scene
 * and the lists start empty every time.
 */
using System.Numerics;
using Sinkball.Engine.Ui;

namespace Sinkball.Engine.Tests.Ui;

public sealed class MaskAndGridTests : IDisposable
{
    private readonly UiScene m_ui = new();
    private readonly List<string> m_clicks = new();
    private readonly List<Graphic> m_drawn = new();

    public void Dispose() => m_ui.Dispose();

    [Fact]
    public void A_mask_clips_what_is_drawn_and_what_is_hit_and_masks_inside_masks_clip_to_both()
    {
        var canvas = m_ui.Canvas().Transform;

        // 600x400 reference pixels round the centre: 300x200 screen pixels from (120, 380).
        var window = UiScene.Node("Window", canvas, UiAnchor.Center, Vector2.Zero, new Vector2(600, 400));
        window.SceneObject.AddComponent<RectMask>();
        // Covers 100 to 500 right of the centre while the window ends at 300, so its right half is
        // cut off.
        var half = UiScene.Button("HalfOut", window.Transform, UiAnchor.Center, new Vector2(300, 0), new Vector2(400, 200), m_clicks);
        var gone = UiScene.Button("WhollyOut", window.Transform, UiAnchor.Center, new Vector2(700, 0), new Vector2(200, 200), m_clicks);
        var inner = UiScene.Node("Inner", window.Transform, UiAnchor.Center, new Vector2(-200, 0), new Vector2(200, 700));
        inner.SceneObject.AddComponent<RectMask>();
        // On screen it reaches from y 305 to 505, so it starts well above the window's top edge at
        // 380.
        var deep = UiScene.Button("Deep", inner.Transform, UiAnchor.Center, new Vector2(0, -150), new Vector2(200, 400), m_clicks);
        m_ui.Host.Step();

        m_ui.Scene.Ui.CollectGraphics(m_drawn);
        Assert.Contains(half.GetComponent<UiImage>()!, m_drawn);
        Assert.DoesNotContain(gone.GetComponent<UiImage>()!, m_drawn);
        // The clip is the mask's own rectangle, not the part of the button left visible, which
        // would start at x 320.
        Assert.Equal(new UiRect(120, 380, 300, 200), half.GetComponent<UiImage>()!.ClipRect);
        // The inner mask alone would be 350 pixels high from y 305; the window cuts that to 200
        // from y 380.
        Assert.Equal(new UiRect(120, 380, 100, 200), deep.GetComponent<UiImage>()!.ClipRect);

        // Inside the button but outside the window: nothing is hit. Inside both: the button.
        m_ui.Host.Click(440, 480);
        m_ui.Host.Click(400, 480);
        // Above the inner mask the deep button is cut off; inside it, it is hit.
        m_ui.Host.Click(170, 370);
        m_ui.Host.Click(170, 400);
        Assert.Equal(new[] { "HalfOut", "Deep" }, m_clicks);

        // Without the mask everything is drawn whole again.
        window.SceneObject.GetComponent<RectMask>()!.Enabled = false;
        // No step runs in between, so the collection itself must notice that the mask is off.
        m_ui.Scene.Ui.CollectGraphics(m_drawn);
        Assert.Contains(gone.GetComponent<UiImage>()!, m_drawn);
        Assert.Null(half.GetComponent<UiImage>()!.ClipRect);
    }

    [Fact]
    public void A_grid_lays_its_active_children_out_row_by_row_and_again_when_they_or_its_size_change()
    {
        var canvas = m_ui.Canvas().Transform;
        var holder = UiScene.Node("Grid", canvas, UiAnchor.TopLeft, Vector2.Zero, new Vector2(1000, 800));
        var grid = holder.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(200, 100);
        grid.Spacing = new Vector2(20, 10);
        grid.Columns = 3;
        grid.Alignment = UiAnchor.Top;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 7; i++)
        {
            cells.Add(UiScene.Node("Cell" + i, holder.Transform, UiAnchor.Center, Vector2.Zero, new Vector2(5, 5)));
        }

        m_ui.Host.Step();

        // The block is 640 wide, centred in 1000: it starts 180 in. Screen pixels are half of that.
        Vector2 TopLeft(int i) => cells[i].ScreenRect.Min * 2f;
        // 3 * 200 + 2 * 20 = 640 and (1000 - 640) / 2 = 180. A column adds 220 and a row 110; the
        // lone seventh cell starts at the left of the block.
        Assert.Equal(new Vector2(180, 0), TopLeft(0));
        Assert.Equal(new Vector2(620, 0), TopLeft(2));
        Assert.Equal(new Vector2(180, 110), TopLeft(3));
        Assert.Equal(new Vector2(180, 220), TopLeft(6));
        Assert.Equal(new Vector2(200, 100), cells[6].Size);

        // The later cells move up one slot, so cell 6 ends the second row: x = 30 + 2 * 220 = 470,
        // y = 110.
        cells[1].SceneObject.SetActive(false);
        holder.SizeDelta = new Vector2(700, 800);
        m_ui.Host.Step();
        Assert.Equal(new Vector2(30, 0), TopLeft(0));
        Assert.Equal(new Vector2(250, 0), TopLeft(2));
        Assert.Equal(new Vector2(470, 110), TopLeft(6));

        // A single short row is centred as a block of its own width.
        for (int i = 2; i < 7; i++)
        {
            cells[i].SceneObject.SetActive(false);
        }

        m_ui.Host.Step();
        // (700 - 200) / 2 = 250.
        Assert.Equal(new Vector2(250, 0), TopLeft(0));
    }
}
