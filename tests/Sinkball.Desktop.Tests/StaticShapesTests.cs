/*
 * Drives StaticShapes frame by frame and reads back its chunks, counters and return values. Each
 * frame is BeginFrame with the eye's position, then one Take or TakeUnchanged per drawn shape,
 * then EndFrame; a true result means a merged mesh draws the shape, a false one leaves it to the
 * caller. A shape joins once it has been offered unchanged for SettleFrames frames, and leaves in
 * the frame where it changes or is not offered. The helpers Frame, Settle and Offer wrap that
 * cycle, with Box making the shapes and Meshes supplying the only unit mesh the tests need.
 */
using System.Numerics;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Raylib;
using Sinkball.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Sinkball.Desktop.Tests;

/// <summary>
/// Still shapes merged into meshes of their front faces: when they join, what the merged mesh
/// holds, and what makes it again. Pure CPU work on shapes of a headless scene: no window.
/// </summary>
public sealed class StaticShapesTests : IDisposable
{
    private static readonly RlColor s_red = new(200, 40, 30, 255);

    // High above the world's origin.
    private static readonly Vector3 s_above = new(0f, 20f, 0f);

    private readonly HeadlessHost m_host = new(new HeadlessOptions { InMemoryStore = true });
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the records, chunks and build
    /// counts start empty every time.
    /// </summary>
    private readonly StaticShapes m_static = new(Meshes());

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void A_shape_drawn_the_same_joins_after_settling_as_its_faces_that_face_the_eye_in_the_world()
    {
        // Straight above the box (z mirrored in the drawing library's space): only its top faces the eye.
        var box = Box(new Vector3(2f, 0f, 3f), 2f);
        // The eye is given in the mirrored space, so the box at z 3 is under an eye at z -3.
        var overBox = new Vector3(2f, 20f, -3f);
        // Starting at 1 makes this loop one frame short of settling; the offer after it is the one
        // that completes the count.
        for (int frame = 1; frame < StaticShapes.SettleFrames; frame++)
        {
            Assert.False(Frame(overBox, (box, World(box), s_red, 0.2f, false))[0], $"merged already in frame {frame}");
        }

        Assert.True(Frame(overBox, (box, World(box), s_red, 0.2f, false))[0]);

        var chunk = Assert.Single(m_static.Chunks);
        Assert.Equal(1, m_static.MergedShapes);

        // The top face alone, two triangles, at the box's top.
        Assert.Equal(4, chunk.VertexCount);
        Assert.Equal(6, chunk.IndexCount);
        // A box of size 2 at (2, 0, 3) spans x 1 to 3 with its top at y 1, and its z range of 2 to
        // 4 becomes -4 to -2 when mirrored.
        var expected = new[] { new Vector3(1f, 1f, -4f), new Vector3(3f, 1f, -4f), new Vector3(3f, 1f, -2f), new Vector3(1f, 1f, -2f) };
        // Both sides are sorted because the order of the corners in the mesh is not part of the
        // rule; x and z together tell the four apart.
        Assert.Equal(expected.OrderBy(p => p.X).ThenBy(p => p.Z), chunk.Positions.ToArray().OrderBy(p => p.X).ThenBy(p => p.Z));
        Assert.All(chunk.Normals.ToArray(), n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(chunk.Colors.ToArray(), c => Assert.Equal((200, 40, 30, 255), (c.R, c.G, c.B, c.A)));
        // A surface holds the gloss in X and, in Y, 0 for a lit shape or 1 for an unlit one.
        Assert.All(chunk.Surfaces.ToArray(), s => Assert.Equal(new Vector2(0.2f, 0f), s));
        Assert.All(chunk.Indices.ToArray(), i => Assert.InRange(i, 0, 3));

        // Seen from the side and above, the face towards the eye comes with the top.
        Settle(new Vector3(12f, 20f, -3f), box);
        // The same chunk object is filled again for the new eye: the top and the side at x 3 give
        // two faces of four corners.
        Assert.Equal(8, chunk.VertexCount);
    }

    /// <summary>
    /// Each case alters one input of Take, or leaves the shape out, so that a comparison which
    /// ignored that input would fail its own case.
    /// </summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("recoloured")]
    [InlineData("glossier")]
    [InlineData("unlit")]
    [InlineData("hidden")]
    public void A_merged_shape_that_changes_or_is_not_drawn_leaves_and_its_mesh_is_made_again_in_that_frame(string change)
    {
        var a = Box(new Vector3(-2f, 0f, 0f), 1f);
        var b = Box(new Vector3(2f, 0f, 0f), 1f);
        // From above the origin each box shows its top and its inner side, 8 corners, so the two
        // give 16 and one leaving must give 8.
        Settle(s_above, a, b);
        var chunk = Assert.Single(m_static.Chunks);
        int both = chunk.VertexCount;
        int builds = m_static.Builds;

        var world = World(a);
        var color = s_red;
        float gloss = 0.2f;
        bool unlit = false;
        switch (change)
        {
            case "moved":
                // Multiplied on the left, the translation applies before the shape's own world
                // matrix, along the shape's own z axis.
                world = Matrix4x4.CreateTranslation(0f, 0f, 0.5f) * world;
                break;
            case "recoloured":
                // One level of blue is enough to count as a change.
                color = new RlColor(200, 40, 31, 255);
                break;
            case "glossier":
                gloss = 0.3f;
                break;
            case "unlit":
                unlit = true;
                break;
        }

        bool[] taken = change == "hidden"
            ? Frame(s_above, (b, World(b), s_red, 0.2f, false))
            : Frame(s_above, (a, world, color, gloss, unlit), (b, World(b), s_red, 0.2f, false));

        if (change != "hidden")
        {
            Assert.False(taken[0], "the changed shape is the caller's to draw");
        }

        // The last offer is box b in both forms of the frame: it stays merged although its mesh is
        // made again around it.
        Assert.True(taken[^1]);
        Assert.Equal(builds + 1, m_static.Builds);
        Assert.Equal(both / 2, chunk.VertexCount);
        // Box b starts at x 1.5 and box a ends at -1.5, so the sign and size of X tell whose
        // corner it is.
        Assert.All(chunk.Positions.ToArray(), p => Assert.True(p.X > 1f, $"{p} is the shape that left"));

        // Once it stays the same again, it joins again.
        var back = change == "hidden" ? World(a) : world;
        for (int frame = 0; frame < StaticShapes.SettleFrames; frame++)
        {
            Frame(s_above, (a, back, color, gloss, unlit), (b, World(b), s_red, 0.2f, false));
        }

        Assert.Equal(2, chunk.Members.Count);
        // The count may grow: a box moved by 0.5 spans z 0 to 1, which puts one side exactly in
        // the eye's plane, where it may or may not count as facing it.
        Assert.True(chunk.VertexCount >= both, $"{chunk.VertexCount} corners for both boxes, {both} before");
        if (change == "unlit")
        {
            Assert.Contains(new Vector2(0.2f, 1f), chunk.Surfaces.ToArray());
        }
    }

    /// <summary>
    /// TakeUnchanged is given no world matrix, so it has to notice by itself that the shape's
    /// transform, a parent's transform or the size differs from the last full Take. The colour and
    /// the view number are compared with those passed to that Take.
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("its parent moved")]
    [InlineData("it turned")]
    [InlineData("it grew")]
    [InlineData("recoloured")]
    [InlineData("the view changed")]
    public void The_quick_offer_takes_a_shape_only_while_nothing_it_is_drawn_from_has_changed(string change)
    {
        var parent = m_host.Scene.CreateObject("Board");
        var box = Box(new Vector3(1f, 0f, 1f), 1f);
        // The box keeps its local position under the parent, so moving the parent later changes
        // the box's world matrix without touching its own transform.
        box.Transform.SetParent(parent.Transform, worldPositionStays: false);
        for (int frame = 0; frame < StaticShapes.SettleFrames; frame++)
        {
            m_static.BeginFrame(s_above);
            // The full offer records view 7; the quick offer below must bring the same number to
            // be recognised.
            m_static.Take(box, UnitMesh.Cube, World(box), s_red, 0.2f, false, view: 7);
            m_static.EndFrame();
        }

        var color = s_red;
        long view = 7;
        switch (change)
        {
            case "its parent moved":
                parent.Transform.LocalPosition = new Vector3(0f, 0f, 0.25f);
                break;
            case "it turned":
                box.Transform.LocalEulerAngles = new Vector3(0f, 10f, 0f);
                break;
            case "it grew":
                box.Size = new Vector3(1.1f);
                break;
            case "recoloured":
                color = new RlColor(201, 40, 30, 255);
                break;
            case "the view changed":
                view = 8;
                break;
        }

        m_static.BeginFrame(s_above);
        bool known = m_static.TakeUnchanged(box, view, color, 0.2f, false, out bool taken);
        m_static.EndFrame();
        // The return value says whether the shape was recognised as unchanged, and the out value
        // whether a merged mesh draws it. After a change both are false, and the shape needs a
        // full Take.
        Assert.Equal(change == "nothing", known);
        Assert.Equal(change == "nothing", taken);
    }

    [Fact]
    public void Nothing_drawn_makes_no_merged_mesh_and_a_board_that_goes_leaves_its_meshes_empty()
    {
        // Twice the settling time shows that empty frames never start a build, however long they
        // last.
        for (int frame = 0; frame < 2 * StaticShapes.SettleFrames; frame++)
        {
            Frame(s_above);
        }

        Assert.Empty(m_static.Chunks);
        Assert.Equal(0, m_static.Builds);

        var gone = Box(Vector3.Zero, 1f);
        Settle(s_above, gone);
        // A frame without the box is what removes it: its chunk stays in the list with no corners,
        // and its record goes to the spares.
        Frame(s_above);
        Assert.Equal(0, Assert.Single(m_static.Chunks).VertexCount);
        Assert.Equal(0, m_static.MergedShapes);

        // The next board's shapes get the records of the last one's, and those are its own from then on.
        Assert.Equal(1, m_static.SpareRecords);
        var next = Box(new Vector3(3f, 0f, 0f), 1f);
        Settle(s_above, next);
        Assert.Equal(0, m_static.SpareRecords);
        Assert.Equal(1, m_static.MergedShapes);
        m_static.BeginFrame(s_above);
        Assert.False(m_static.TakeUnchanged(gone, 0, s_red, 0.2f, false, out _), "the record is the next board's now");
        m_static.EndFrame();
    }

    [Fact]
    public void A_board_too_big_for_one_mesh_is_split_and_one_shape_moving_makes_only_its_own_again()
    {
        // The boxes stand in rows of 20, one unit apart and 0.9 wide, and are 44 more than one
        // chunk holds, which calls for a second chunk.
        var boxes = Enumerable.Range(0, StaticShapes.ChunkShapes + 44).Select(i => Box(new Vector3(i % 20, 0f, i / 20), 0.9f)).ToArray();
        Settle(s_above, boxes);
        Assert.Equal(2, m_static.Chunks.Count);
        Assert.Equal(boxes.Length, m_static.MergedShapes);
        int first = m_static.Chunks[0].Version;
        int second = m_static.Chunks[1].Version;

        var offered = boxes.Select(b => (b, World(b), s_red, 0.2f, false)).ToArray();
        // Only the last box moves. It belongs to the second chunk, so that version rises by one
        // while the first chunk's stays the same.
        offered[^1].Item2 = Matrix4x4.CreateTranslation(0f, 1f, 0f) * offered[^1].Item2;
        Frame(s_above, offered);

        Assert.Equal(first, m_static.Chunks[0].Version);
        Assert.Equal(second + 1, m_static.Chunks[1].Version);
        Assert.Equal(boxes.Length - 1, m_static.MergedShapes);
    }

    /// <summary>
    /// Measures the bytes allocated on this thread while a ninth shape appears, moves and goes
    /// beside eight settled ones. The first round may allocate the ninth record; later rounds must
    /// reuse the one it freed.
    /// </summary>
    [Fact]
    public void Shapes_that_come_and_go_in_play_without_ever_merging_cost_no_garbage_once_a_record_was_freed()
    {
        // A board settled, and things shown for a few frames each (a look that moves, then goes).
        var shapes = new ShapeRenderer[9];
        var worlds = new Matrix4x4[9];
        for (int i = 0; i < 8; i++)
        {
            shapes[i] = Box(new Vector3(i, 0f, 0f), 0.9f);
            worlds[i] = World(shapes[i]);
        }

        Offer(shapes, worlds, 8, StaticShapes.SettleFrames);
        long garbage = 0;
        for (int round = 0; round < 3; round++)
        {
            // The shape is made before the byte count is read, so creating the scene object is not
            // measured.
            shapes[8] = Box(new Vector3(0f, 2f, 0f), 0.5f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 3; frame++)
            {
                // A different matrix in each frame keeps restarting the settling, so this shape
                // never merges.
                worlds[8] = Matrix4x4.CreateTranslation(frame, 0f, 0f) * World(shapes[8]);
                Offer(shapes, worlds, 9, 1);
            }

            // Leaving the ninth shape out for one frame frees its record for the next round.
            Offer(shapes, worlds, 8, 1);
            if (round > 0)
            {
                garbage += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        Assert.Equal(0, garbage);
        Assert.Equal(8, m_static.MergedShapes);
        Assert.Equal(1, m_static.SpareRecords);

        // A record freed so is not taken for its old shape's: the last look, shown again, settles anew.
        var last = shapes[8];
        m_static.BeginFrame(s_above);
        Assert.False(m_static.TakeUnchanged(last, 0, s_red, 0.2f, false, out _));
        // The matrix equals the one last offered for this shape, yet it is not merged: the freed
        // record carried no settling over. This offer takes the spare record, which brings the
        // spares to 0 below.
        Assert.False(m_static.Take(last, UnitMesh.Cube, worlds[8], s_red, 0.2f, false));
        for (int i = 0; i < 8; i++)
        {
            Assert.True(m_static.Take(shapes[i], UnitMesh.Cube, worlds[i], s_red, 0.2f));
        }

        m_static.EndFrame();
        Assert.Equal(0, m_static.SpareRecords);
    }

    private ShapeRenderer Box(Vector3 position, float size)
    {
        var obj = m_host.Scene.CreateObject("Box");
        obj.Transform.LocalPosition = position;
        var shape = obj.AddComponent<ShapeRenderer>();
        shape.Size = new Vector3(size);
        return shape;
    }

    private static Matrix4x4 World(ShapeRenderer shape) => shape.ShapeToWorldMatrix;

    /// <summary>
    /// Offers the shapes unchanged for exactly SettleFrames frames, so new ones are merged in the
    /// last of them. A changed shape passed here would start its count again.
    /// </summary>
    private void Settle(Vector3 eye, params ShapeRenderer[] shapes)
    {
        for (int frame = 0; frame < StaticShapes.SettleFrames; frame++)
        {
            Frame(eye, shapes.Select(s => (s, World(s), s_red, 0.2f, false)).ToArray());
        }
    }

    /// <summary>Frames offering the first shapes at these world matrices, allocating nothing of their own.</summary>
    private void Offer(ShapeRenderer[] shapes, Matrix4x4[] worlds, int count, int frames)
    {
        // Plain loops over the caller's arrays keep the measured bytes down to what StaticShapes
        // allocates; Frame would add its tuple and result arrays.
        for (int frame = 0; frame < frames; frame++)
        {
            m_static.BeginFrame(s_above);
            for (int i = 0; i < count; i++)
            {
                m_static.Take(shapes[i], UnitMesh.Cube, worlds[i], s_red, 0.2f);
            }

            m_static.EndFrame();
        }
    }

    /// <summary>One frame: the shapes offered in order; whether each was taken by a merged mesh.</summary>
    private bool[] Frame(Vector3 eye, params (ShapeRenderer Shape, Matrix4x4 World, RlColor Color, float Gloss, bool Unlit)[] shapes)
    {
        // Results are read from Take before EndFrame, so they tell how each shape is drawn in this
        // very frame.
        m_static.BeginFrame(eye);
        var taken = new bool[shapes.Length];
        for (int i = 0; i < shapes.Length; i++)
        {
            var s = shapes[i];
            taken[i] = m_static.Take(s.Shape, UnitMesh.Cube, s.World, s.Color, s.Gloss, s.Unlit);
        }

        m_static.EndFrame();
        return taken;
    }

    /// <summary>The unit meshes with a unit cube only, each face wound counter-clockwise seen from outside.</summary>
    internal static MeshData?[] Meshes()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        foreach (var (n, u) in new[] { (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ), (Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitZ, Vector3.UnitX) })
        {
            // With v as n cross u, u cross v gives n back, so the corner order below runs
            // counter-clockwise seen from outside. For n = X and u = Y, v is Z and the first
            // corner is (0.5, -0.5, -0.5).
            var v = Vector3.Cross(n, u);
            ushort first = (ushort)positions.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add((n + (a * u) + (b * v)) * 0.5f);
                // Corners are not shared between faces, since each needs its face's normal: 24
                // corners and 36 indices for the cube.
                normals.Add(n);
            }

            // Two triangles, 0-1-2 and 0-2-3 from the face's first corner, keep the same winding.
            indices.AddRange(new[] { first, (ushort)(first + 1), (ushort)(first + 2), first, (ushort)(first + 2), (ushort)(first + 3) });
        }

        // The array is indexed by the UnitMesh value, and each entry but the cube stays null, so
        // the tests may offer cubes only.
        var meshes = new MeshData?[(int)UnitMesh.CylinderMedium + 1];
        meshes[(int)UnitMesh.Cube] = new MeshData(positions.ToArray(), normals.ToArray(), indices.ToArray());
        return meshes;
    }
}
