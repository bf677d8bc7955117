using System.Globalization;
using System.Numerics;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Collision;
using Sinkball.Engine.Paths;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;
using Sinkball.Game.Board.LevelFiles;

namespace Sinkball.Game.Board;

/// <summary>
/// Board templates "Prefabs/Level/Level_N", built from the level files "Levels/Level_N.json" into
/// the structure the board model expects: the root with its model, "Model" with the cells, and
/// "Model/Shooters" with the shooters; the paths lie in "Model/Paths", in the frame of the cells.
/// </summary>
public sealed class LevelTemplates
{
    public const string TEMPLATE_PREFIX = "Prefabs/Level/Level_";
    public const string FILE_PREFIX = "Levels/Level_";

    /// <summary>
    /// Parsed files kept: the board in play (a restart builds it again) and the one before. Keeping
    /// every file read would grow the memory with every new level through the whole catalogue.
    /// </summary>
    public const int KEPT_FILES = 2;

    private readonly Resources m_resources;

    // Most recently used first.
    private readonly List<(int Number, LevelFile File)> m_cache = new(KEPT_FILES + 1);

    public LevelTemplates(Resources resources) => m_resources = resources;

    public static void Register(Resources resources)
    {
        var templates = new LevelTemplates(resources);
        resources.AddTemplateSource(templates.Find);
    }

    /// <summary>The builder for a board template path, or null when the path is not one or has no file.</summary>
    public TemplateBuilder? Find(string path)
    {
        if (!path.StartsWith(TEMPLATE_PREFIX, StringComparison.Ordinal)
            || !int.TryParse(path.AsSpan(TEMPLATE_PREFIX.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            return null;
        }

        if (m_resources.FindFile(FILE_PREFIX + number.ToString(CultureInfo.InvariantCulture), ".json") == null)
        {
            return null;
        }

        return scene => Build(scene, Load(number), number);
    }

    /// <summary>Reads and checks a level file, or gives it again while it is kept; a bad file throws with the file and line of each fault.</summary>
    public LevelFile Load(int number)
    {
        for (int i = 0; i < m_cache.Count; i++)
        {
            if (m_cache[i].Number == number)
            {
                var hit = m_cache[i];
                m_cache.RemoveAt(i);
                m_cache.Insert(0, hit);
                return hit.File;
            }
        }

        var resource = FILE_PREFIX + number.ToString(CultureInfo.InvariantCulture);
        var text = m_resources.LoadText(resource, ".json")
            ?? throw new FileNotFoundException($"level file '{resource}.json' not found");
        var level = LevelFileParser.Parse(text, "assets/" + resource + ".json");
        m_cache.Insert(0, (number, level));
        if (m_cache.Count > KEPT_FILES)
        {
            m_cache.RemoveAt(m_cache.Count - 1);
        }

        return level;
    }

    /// <summary>The numbers of the files kept parsed, most recently used first (for tests).</summary>
    public IReadOnlyList<int> KeptNumbers => m_cache.ConvertAll(entry => entry.Number);

    public static SceneObject Build(Scene scene, LevelFile level, int number)
    {
        var root = scene.CreateObject("Level_" + number.ToString(CultureInfo.InvariantCulture));
        root.AddComponent<LevelModel>();
        var model = scene.CreateObject("Model", root.Transform);

        foreach (var cell in level.Cells)
        {
            BuildCell(scene, model.Transform, cell);
        }

        BuildFrame(scene, model.Transform, level.Width, level.Height);
        var shooters = scene.CreateObject("Shooters", model.Transform);
        var paths = scene.CreateObject("Paths", model.Transform);
        for (int i = 0; i < level.Shooters.Count; i++)
        {
            BuildShooter(scene, shooters.Transform, paths.Transform, level.Shooters[i], i);
        }

        return root;
    }

    private static void BuildCell(Scene scene, Transform parent, LevelCell cell)
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"Cell_{cell.Point.X}_{cell.Point.Z}");
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(cell.Point.X, 0, cell.Point.Z);
        var part = obj.AddComponent<Part>();
        if (cell.Kind == LevelCellKind.Hole)
        {
            part.partType = PartType.Groovy;
            BoardPrefabs.AddShape(obj, Shape.Box, new Vector3(0.96f, 0.14f, 0.96f), new Vector3(0, -0.07f, 0), BoardLook.HoleTile, 0.1f);
            var rim = scene.CreateObject("Rim", obj.Transform);
            BoardPrefabs.AddShape(rim, Shape.Cylinder, new Vector3(0.78f, 0.02f, 0.78f), new Vector3(0, 0.024f, 0), BoardLook.HoleRim, 0f);
            var hole = scene.CreateObject("Hole", obj.Transform);
            BoardPrefabs.AddShape(hole, Shape.Cylinder, new Vector3(0.66f, 0.02f, 0.66f), new Vector3(0, 0.03f, 0), BoardLook.HoleInside, 0f);
        }
        else
        {
            part.partType = PartType.Flat;
            BoardPrefabs.AddShape(obj, Shape.Box, new Vector3(0.96f, 0.18f, 0.96f), new Vector3(0, -0.09f, 0), BoardLook.FlatCell, 0.2f);
        }
    }

    /// <summary>A low rim around the board, where it meets the ground beyond.</summary>
    private static void BuildFrame(Scene scene, Transform model, int width, int height)
    {
        var frame = scene.CreateObject("Frame", model);
        const float Thick = 0.14f;
        float w = width + (2 * Thick);
        float h = height + (2 * Thick);
        float cx = (width - 1) / 2f;
        float cz = (height - 1) / 2f;
        var y = -0.12f;
        BoardPrefabs.AddShape(frame, Shape.Box, new Vector3(w, 0.3f, Thick), new Vector3(cx, y, -0.5f - (Thick / 2f)), BoardLook.Rim, 0.2f);
        BoardPrefabs.AddShape(frame, Shape.Box, new Vector3(w, 0.3f, Thick), new Vector3(cx, y, height - 0.5f + (Thick / 2f)), BoardLook.Rim, 0.2f);
        BoardPrefabs.AddShape(frame, Shape.Box, new Vector3(Thick, 0.3f, h), new Vector3(-0.5f - (Thick / 2f), y, cz), BoardLook.Rim, 0.2f);
        BoardPrefabs.AddShape(frame, Shape.Box, new Vector3(Thick, 0.3f, h), new Vector3(width - 0.5f + (Thick / 2f), y, cz), BoardLook.Rim, 0.2f);
    }

    private static void BuildShooter(Scene scene, Transform shooters, Transform paths, LevelShooter data, int index)
    {
        var color = BoardLook.ShooterColor(index);
        var obj = scene.CreateObject("Shooter_" + data.Id, shooters);
        obj.Tag = InputManager.SHOOTER_TAG;
        obj.Transform.LocalPosition = new Vector3(data.Cell.X, 0, data.Cell.Z);
        obj.AddComponent<Part>().partType = PartType.Shooter;
        var collider = obj.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0, 0.6f, 0);
        collider.Size = new Vector3(1f, 1.2f, 1f);

        // The base the balls wait on, and the pillar at its back that carries the button.
        BoardPrefabs.AddShape(obj, Shape.Box, new Vector3(0.9f, 0.3f, 0.9f), new Vector3(0, 0.15f, 0), color, 0.3f);
        var ballParent = scene.CreateObject("BallParent", obj.Transform);

        // The body stands up from the base; its local z axis points up, so the button sinks
        // by lowering its local z. It is squat (scaled down along its z) so that, seen from the
        // camera, the shooter stays on its own cell and does not hide the cell in front.
        var body = scene.CreateObject("Body", obj.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0, 0.3f);
        body.Transform.LocalEulerAngles = new Vector3(-90f, 0, 0);
        body.Transform.LocalScale = new Vector3(1f, 1f, 0.55f);
        BoardPrefabs.AddShape(body, Shape.Box, new Vector3(0.7f, 0.24f, 0.9f), new Vector3(0, 0, 0.45f), BoardLook.Pillar, 0.3f);
        var button = scene.CreateObject("Button", body.Transform);
        button.Transform.LocalPosition = new Vector3(0, 0, 1.0f);
        var cap = scene.CreateObject("Cap", button.Transform);
        cap.Transform.LocalEulerAngles = new Vector3(90f, 0, 0);
        BoardPrefabs.AddShape(cap, Shape.Cylinder, new Vector3(0.5f, 0.3f, 0.5f), Vector3.Zero, color, 0.5f);

        var countObj = scene.CreateObject("BallCount", obj.Transform);
        countObj.Transform.LocalPosition = new Vector3(0, 0.95f, 0.3f);
        var count = countObj.AddComponent<Text3D>();
        count.Size = 0.42f;
        count.Color = Palette.Ink;

        // The count may stand over a dark hole or a white cell: a white ring keeps it readable on both.
        count.OutlineColor = Colors.FromHex(0xFFFFFF);
        count.Outline = 0.09f;
        count.Billboard = true;

        // The path, in the frame of the cells, with its track drawn on the board.
        var pathObj = scene.CreateObject("Path_" + data.Id, paths);
        var spline = pathObj.AddComponent<Spline>();
        var points = new List<Vector3>(data.Path.Count);
        foreach (var p in data.Path)
        {
            points.Add(new Vector3(p.X, 0, p.Z));
        }

        foreach (var p in points)
        {
            spline.AddControlPoint(p);
        }

        var track = pathObj.AddComponent<TubeRenderer>();
        var lifted = new List<Vector3>(points.Count);
        float lift = 0.006f + (0.002f * index); // under the holes, which sit on the track
        foreach (var p in points)
        {
            lifted.Add(p + new Vector3(0, lift, 0));
        }

        track.Points = lifted;
        track.Style = TubeStyle.Flat;
        track.Width = 0.3f;
        track.Material = new Material(BoardLook.TrackColor(index), 0f);

        var shooter = obj.AddComponent<Shooter>();
        shooter.ballCount = data.Balls;
        shooter.ballParent = ballParent.Transform;
        shooter.buttonTransform = button.Transform;
        shooter.ballCountText = count;
        shooter._pathSpline = spline;
    }
}
