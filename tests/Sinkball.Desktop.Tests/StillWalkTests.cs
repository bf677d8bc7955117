using System.Numerics;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Raylib;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;

namespace Sinkball.Desktop.Tests;

/// <summary>
/// Frames of a settled board offer only the shapes outside the merged meshes, and anything that
/// changes a merged shape makes the next frame offer every shape, so the change shows at once.
/// The renderer's loop over a headless scene, without a window.
/// </summary>
public sealed class StillWalkTests : IDisposable
{
    private static readonly Vector3 s_above = new(0f, 20f, 0f);

    private readonly HeadlessHost m_host = new(new HeadlessOptions { InMemoryStore = true });
    private readonly StaticShapes m_static = new(StaticShapesTests.Meshes());
    private readonly StillWalk m_walk = new();
    private readonly Material m_paint = new(new Vector4(0.8f, 0.2f, 0.1f, 1f), 0.2f);
    private readonly Dictionary<ShapeRenderer, bool> m_offered = new();
    private long m_view = 1;

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData("a cell moved")]
    [InlineData("the board moved")]
    [InlineData("a cell grew")]
    [InlineData("a cell took another material")]
    [InlineData("the shared paint changed")]
    [InlineData("a cell was hidden")]
    [InlineData("a cell was removed")]
    [InlineData("the view changed")]
    public void A_change_to_a_merged_shape_is_offered_in_the_very_next_frame(string change)
    {
        var (board, cells, ball) = SettledBoard();

        // Settled: the frame offers the moving ball alone, and the cells stay merged.
        ball.Transform.LocalPosition += Vector3.UnitX;
        Frame();
        Assert.True(m_walk.Carried);
        Assert.Equal([ball], m_offered.Keys);
        Assert.Equal(cells.Length, m_static.MergedShapes);

        var cell = cells[5];
        switch (change)
        {
            case "a cell moved":
                cell.Transform.LocalPosition += new Vector3(0f, 0.5f, 0f);
                break;
            case "the board moved":
                board.LocalPosition += new Vector3(0f, 0f, 0.5f);
                break;
            case "a cell grew":
                cell.Size = new Vector3(1.2f);
                break;
            case "a cell took another material":
                cell.Material = new Material(new Vector4(0.1f, 0.2f, 0.8f, 1f), 0.2f);
                break;
            case "the shared paint changed":
                m_paint.Color = new Vector4(0.1f, 0.8f, 0.1f, 1f);
                break;
            case "a cell was hidden":
                cell.Visible = false;
                break;
            case "a cell was removed":
                cell.Enabled = false;
                break;
            case "the view changed":
                m_view++;
                break;
        }

        ball.Transform.LocalPosition += Vector3.UnitX;
        Frame();
        Assert.False(m_walk.Carried, "a frame after the change offered only the rest");
        Assert.Equal(change == "a cell was removed" ? cells.Length : cells.Length + 1, m_offered.Count);
        if (change == "the view changed")
        {
            // Offered again in full, worked out for the new view, and still merged.
            Assert.Equal(cells.Length, m_static.MergedShapes);
            Assert.True(m_offered[cell]);
            return;
        }

        int left = change is "the board moved" or "the shared paint changed" ? cells.Length : 1;
        Assert.Equal(cells.Length - left, m_static.MergedShapes);
        if (change != "a cell was removed")
        {
            Assert.False(m_offered[cell], "the changed cell is still drawn by the merged mesh");
        }

        // Drawn on its own from now on (a removed one not at all), the next frame offering only the rest.
        Assert.Equal(change != "a cell was removed", m_walk.Rest.Contains(cell));
        Frame();
        Assert.True(m_walk.Carried);
        Assert.Equal(change != "a cell was removed", m_offered.ContainsKey(cell));
    }

    [Fact]
    public void Only_the_rest_is_offered_while_just_shapes_outside_the_merged_meshes_move_and_a_newly_settled_one_brings_a_full_frame()
    {
        var (_, cells, ball) = SettledBoard();
        for (int frame = 0; frame < 5; frame++)
        {
            ball.Transform.LocalPosition += Vector3.UnitX;
            Frame();
            Assert.True(m_walk.Carried, $"frame {frame} offered every shape");
            Assert.Equal([ball], m_offered.Keys);
        }

        // The ball stops: once it settles it joins, and the frame after offers every shape again,
        // from which on it is out of the rest.
        int frames = 0;
        while (m_walk.Carried && frames++ < StaticShapes.SettleFrames + 2)
        {
            Frame();
        }

        Assert.Equal(cells.Length + 1, m_static.MergedShapes);
        Assert.Equal(cells.Length + 1, m_offered.Count);
        Frame();
        Assert.True(m_walk.Carried);
        Assert.Empty(m_offered);

        // More transforms changed than are listed: every shape is offered.
        var loose = Enumerable.Range(0, 1000).Select(i => Box(new Vector3(i, 3f, 0f), null)).ToArray();
        Frame();
        for (int i = 0; i < loose.Length; i++)
        {
            loose[i].Transform.LocalPosition += Vector3.UnitY;
        }

        Frame();
        Assert.False(m_walk.Carried);
    }

    /// <summary>A board of merged cells under one root, and a ball on it that has not settled.</summary>
    private (Transform Board, ShapeRenderer[] Cells, ShapeRenderer Ball) SettledBoard()
    {
        var board = m_host.Scene.CreateObject("Board").Transform;
        var cells = Enumerable.Range(0, 12).Select(i => Box(new Vector3(i % 4, 0f, i / 4), board)).ToArray();
        var ball = Box(new Vector3(0f, 1f, 0f), board);
        for (int frame = 0; frame <= StaticShapes.SettleFrames; frame++)
        {
            ball.Transform.LocalPosition += Vector3.UnitX;
            Frame();
        }

        Assert.Equal(cells.Length, m_static.MergedShapes);
        return (board, cells, ball);
    }

    private ShapeRenderer Box(Vector3 position, Transform? parent)
    {
        var obj = m_host.Scene.CreateObject("Box");
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = position;
        var shape = obj.AddComponent<ShapeRenderer>();
        shape.Size = new Vector3(0.9f);
        shape.Material = m_paint;
        return shape;
    }

    /// <summary>One frame as the renderer offers its shapes: which were offered, and whether a merged mesh took each.</summary>
    private void Frame()
    {
        m_offered.Clear();
        m_walk.Begin(m_host.Scene.Renderables, m_view);
        m_static.BeginFrame(s_above, m_walk.Carried);
        foreach (var shape in m_walk.Shapes)
        {
            bool taken = Offer(shape);
            m_offered[shape] = taken;
            m_walk.Offered(shape, taken);
        }

        m_static.EndFrame();
    }

    private bool Offer(ShapeRenderer shape)
    {
        var material = shape.Material;
        if (!shape.Visible)
        {
            return false;
        }

        var color = RaylibConvert.ToColor(material.Color);
        if (m_static.TakeUnchanged(shape, m_view, color, material.Gloss, material.Unlit, out bool taken))
        {
            return taken;
        }

        return m_static.Take(shape, UnitMesh.Cube, shape.ShapeToWorldMatrix, color, material.Gloss, material.Unlit, m_view);
    }
}
