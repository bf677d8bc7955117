/*
 * Build fills a scene in one pass: camera and lights first, then a board object whose children are
 * the floor, tray, rims, cells, holes, balls and shooter. AddShape makes each piece and returns
 * its renderer, so Build can adjust the material afterwards. The balls' materials are gathered in
 * a list during the grid loops and handed to a BallColourCycler on the board at the end.
 */
using System.Numerics;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scene;

namespace Sinkball;

/// <summary>
/// A stand-in scene until the board is wired in: a lit tray of cells with balls and holes, seen
/// from above and behind. A tap or Space recolours the balls, so scripted input shows on screen.
/// </summary>
internal static class PlaceholderScene
{
    private const int Columns = 5;
    private const int Rows = 7;
    /// <summary>
    /// Distance between cell centres; the cell boxes are 0.95 wide, which leaves a gap of 0.1
    /// between neighbours.
    /// </summary>
    private const float Cell = 1.05f;

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        // The camera stands at negative z and looks towards positive z, so row 0 is the nearest
        // row and the shooter is nearer still.
        camera.Transform.Position = new Vector3(0f, 11f, -7.7f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 0.3f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.BackgroundColor = Palette.Sky;

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Color = new Vector4(1f, 0.97f, 0.9f, 1f);
        sunLight.Intensity = 0.85f;

        var fill = scene.CreateObject("Fill Light").AddComponent<Light>();
        fill.Kind = LightKind.Ambient;
        fill.Intensity = 0.4f;

        var board = scene.CreateObject("Board");
        AddShape(scene, "Floor", board.Transform, Shape.Plane, new Vector3(0f, 0f, 0f), new Vector3(14f, 1f, 20f), Palette.Cream);

        float width = Columns * Cell;
        float depth = Rows * Cell;
        AddShape(scene, "Tray", board.Transform, Shape.Box, new Vector3(0f, 0.1f, 0f), new Vector3(width + 0.5f, 0.2f, depth + 0.5f), Palette.Sand);
        // With width 5.25 the tray ends at x = 2.875 and the rim spans 2.875 to 3.075, so they
        // touch; a change to the tray's 0.5 margin must be matched here.
        AddShape(scene, "Rim Left", board.Transform, Shape.Box, new Vector3(-(width / 2f) - 0.35f, 0.35f, 0f), new Vector3(0.2f, 0.5f, depth + 0.9f), Palette.Peach);
        AddShape(scene, "Rim Right", board.Transform, Shape.Box, new Vector3((width / 2f) + 0.35f, 0.35f, 0f), new Vector3(0.2f, 0.5f, depth + 0.9f), Palette.Peach);
        AddShape(scene, "Rim Far", board.Transform, Shape.Box, new Vector3(0f, 0.35f, (depth / 2f) + 0.35f), new Vector3(width + 0.9f, 0.5f, 0.2f), Palette.Peach);

        var balls = new List<Material>();
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                // Centres the grid on the board's origin: five columns give x from -2.1 to 2.1,
                // seven rows give z from -3.15 to 3.15.
                var centre = new Vector3((column - ((Columns - 1) / 2f)) * Cell, 0.3f, (row - ((Rows - 1) / 2f)) * Cell);
                bool light = (row + column) % 2 == 0;
                AddShape(scene, $"Cell {row},{column}", board.Transform, Shape.Box, centre, new Vector3(0.95f, 0.2f, 0.95f), light ? Palette.White : Palette.Sand);

                // Gives one hole in each row, since five neighbouring columns cover every
                // remainder of 5: column 1 in row 0, column 3 in row 1. Being tested first, it
                // wins over a ball, as at row 4, column 4.
                if ((row * 3 + column) % 5 == 1)
                {
                    AddShape(scene, $"Hole {row},{column}", board.Transform, Shape.Cylinder, centre + new Vector3(0f, 0.11f, 0f), new Vector3(0.6f, 0.02f, 0.6f), Palette.Ink);
                }
                else if ((row + column * 2) % 4 == 0)
                {
                    var ball = AddShape(scene, $"Ball {row},{column}", board.Transform, Shape.Sphere, centre + new Vector3(0f, 0.4f, 0f), new Vector3(0.6f), Palette.Coral);
                    ball.Material = new Material(Palette.Coral, gloss: 0.5f);
                    // Must follow the assignment above, so that the list holds the material the
                    // ball is drawn with and not the one AddShape made.
                    balls.Add(ball.Material);
                }
            }
        }

        var shooter = AddShape(scene, "Shooter", board.Transform, Shape.Capsule, new Vector3(0f, 0.7f, -(depth / 2f) - 0.9f), new Vector3(0.7f, 1.0f, 0.7f), Palette.Blue);
        shooter.Material.Gloss = 0.4f;

        var cycler = board.AddComponent<BallColourCycler>();
        cycler.Materials = balls;
    }

    /// <summary>
    /// The position is relative to the parent, and each call makes a new Material, so changing one
    /// shape's gloss leaves the others alone.
    /// </summary>
    private static ShapeRenderer AddShape(Scene scene, string name, Transform parent, Shape shape, Vector3 position, Vector3 size, Vector4 colour)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<ShapeRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Material = new Material(colour);
        return renderer;
    }
}
