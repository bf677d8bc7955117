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

    // Most recently used first, each with its builder, so that building a kept board again
    // (a restart) neither looks for the file nor makes a builder.
    private readonly List<(int Number, LevelFile File, TemplateBuilder Builder)> m_cache = new(KEPT_FILES + 1);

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

        int kept = IndexOf(number);
        if (kept >= 0)
        {
            return m_cache[kept].Builder;
        }

        if (m_resources.FindFile(FILE_PREFIX + number.ToString(CultureInfo.InvariantCulture), ".json") == null)
        {
            return null;
        }

        return BuilderFor(number);
    }

    /// <summary>Reads and checks a level file, or gives it again while it is kept; a bad file throws with the file and line of each fault.</summary>
    public LevelFile Load(int number)
    {
        int kept = IndexOf(number);
        if (kept >= 0)
        {
            var hit = m_cache[kept];
            if (kept > 0)
            {
                m_cache.RemoveAt(kept);
                m_cache.Insert(0, hit);
            }

            return hit.File;
        }

        var resource = FILE_PREFIX + number.ToString(CultureInfo.InvariantCulture);
        var text = m_resources.LoadText(resource, ".json")
            ?? throw new FileNotFoundException($"level file '{resource}.json' not found");
        var level = LevelFileParser.Parse(text, "assets/" + resource + ".json");
        m_cache.Insert(0, (number, level, BuilderFor(number)));
        if (m_cache.Count > KEPT_FILES)
        {
            m_cache.RemoveAt(m_cache.Count - 1);
        }

        return level;
    }

    // Apart from the lookups: a lambda there would make its closure on every call, kept board or not.
    private TemplateBuilder BuilderFor(int number) => scene => Build(scene, Load(number), number);

    private int IndexOf(int number)
    {
        for (int i = 0; i < m_cache.Count; i++)
        {
            if (m_cache[i].Number == number)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The numbers of the files kept parsed, most recently used first (for tests).</summary>
    public IReadOnlyList<int> KeptNumbers => m_cache.ConvertAll(entry => entry.Number);

    /// <summary>
    /// The board of a level file, built from the pieces of the boards before where the scene
    /// kept them (<see cref="BoardPool"/>): the same tree, looks and start state as one made new.
    /// </summary>
    public static SceneObject Build(Scene scene, LevelFile level, int number)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(level);
        var pool = BoardPool.Of(scene);
        var board = pool.TakeBoard();
        SceneObject root;
        Transform model;
        SceneObject frame;
        Transform shooters;
        Transform paths;
        if (board != null)
        {
            root = board.SceneObject;
            root.Name = BoardNames.Numbered("Level_", number);
            root.Transform.LocalPosition = Vector3.Zero;
            model = root.Transform.Find("Model")!;
            frame = model.Find("Frame")!.SceneObject;
            shooters = model.Find("Shooters")!;
            paths = model.Find("Paths")!;
        }
        else
        {
            root = scene.CreateObject(BoardNames.Numbered("Level_", number));
            root.AddComponent<LevelModel>();
            model = scene.CreateObject("Model", root.Transform).Transform;
            frame = scene.CreateObject("Frame", model);
            shooters = scene.CreateObject("Shooters", model).Transform;
            paths = scene.CreateObject("Paths", model).Transform;
        }

        root.GetComponent<LevelModel>()!.IsPooled = true;
        var cells = level.Cells;
        for (int i = 0; i < cells.Count; i++)
        {
            BuildCell(scene, pool, model, cells[i]);
        }

        // After the cells, in the order a board made new has them.
        frame.Transform.SetParent(model, false);
        shooters.SetParent(model, false);
        paths.SetParent(model, false);
        BuildFrame(frame, level.Width, level.Height);
        for (int i = 0; i < level.Shooters.Count; i++)
        {
            BuildShooter(scene, pool, shooters, paths, level.Shooters[i], i);
        }

        return root;
    }

    private static void BuildCell(Scene scene, BoardPool pool, Transform parent, LevelCell cell)
    {
        bool hole = cell.Kind == LevelCellKind.Hole;
        var name = BoardNames.Cell(cell.Point.X, cell.Point.Z);
        var position = new Vector3(cell.Point.X, 0, cell.Point.Z);
        var reused = pool.TakeCell(hole, parent);
        if (reused != null)
        {
            reused.SceneObject.Name = name;
            reused.Transform.LocalPosition = position;
            reused.Reuse();
            return;
        }

        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        var part = obj.AddComponent<Part>();
        if (hole)
        {
            part.partType = PartType.Groovy;
            BoardPrefabs.AddShape(obj, Shape.Box, new Vector3(0.96f, 0.14f, 0.96f), new Vector3(0, -0.07f, 0), BoardLook.HoleTile, 0.1f);
            var rim = scene.CreateObject("Rim", obj.Transform);
            BoardPrefabs.AddShape(rim, Shape.Cylinder, new Vector3(0.78f, 0.02f, 0.78f), new Vector3(0, 0.024f, 0), BoardLook.HoleRim, 0f);
            var inside = scene.CreateObject("Hole", obj.Transform);
            BoardPrefabs.AddShape(inside, Shape.Cylinder, new Vector3(0.66f, 0.02f, 0.66f), new Vector3(0, 0.03f, 0), BoardLook.HoleInside, 0f);
        }
        else
        {
            part.partType = PartType.Flat;
            BoardPrefabs.AddShape(obj, Shape.Box, new Vector3(0.96f, 0.18f, 0.96f), new Vector3(0, -0.09f, 0), BoardLook.FlatCell, 0.2f);
        }
    }

    /// <summary>A low rim around the board, where it meets the ground beyond: four boxes, made once and sized to each board.</summary>
    private static void BuildFrame(SceneObject frame, int width, int height)
    {
        const float Thick = 0.14f;
        float w = width + (2 * Thick);
        float h = height + (2 * Thick);
        float cx = (width - 1) / 2f;
        float cz = (height - 1) / 2f;
        var y = -0.12f;
        SetFrameSide(frame, 0, new Vector3(w, 0.3f, Thick), new Vector3(cx, y, -0.5f - (Thick / 2f)));
        SetFrameSide(frame, 1, new Vector3(w, 0.3f, Thick), new Vector3(cx, y, height - 0.5f + (Thick / 2f)));
        SetFrameSide(frame, 2, new Vector3(Thick, 0.3f, h), new Vector3(-0.5f - (Thick / 2f), y, cz));
        SetFrameSide(frame, 3, new Vector3(Thick, 0.3f, h), new Vector3(width - 0.5f + (Thick / 2f), y, cz));
    }

    private static void SetFrameSide(SceneObject frame, int side, Vector3 size, Vector3 offset)
    {
        if (side < frame.Components.Count && frame.Components[side] is ShapeRenderer shape)
        {
            shape.Size = size;
            shape.Offset = offset;
            return;
        }

        BoardPrefabs.AddShape(frame, Shape.Box, size, offset, BoardLook.Rim, 0.2f);
    }

    private static void BuildShooter(Scene scene, BoardPool pool, Transform shooters, Transform paths, LevelShooter data, int index)
    {
        var color = BoardLook.ShooterColor(index);
        var name = BoardNames.Lettered("Shooter_", data.Id);
        var position = new Vector3(data.Cell.X, 0, data.Cell.Z);
        var spline = BuildPath(scene, pool, paths, data, index);
        var reused = pool.TakeShooter(shooters);
        if (reused != null)
        {
            var obj = reused.SceneObject;
            obj.Name = name;
            obj.Transform.LocalPosition = position;
            obj.GetComponent<Part>()!.Reuse();
            obj.GetComponent<ShapeRenderer>()!.Material.Color = color;
            reused.buttonTransform!.GetChild(0).SceneObject.GetComponent<ShapeRenderer>()!.Material.Color = color;
            reused.ballCount = data.Balls;
            reused._pathSpline = spline;
            reused.Reuse();
            return;
        }

        var shooterObj = scene.CreateObject(name, shooters);
        shooterObj.Tag = InputManager.SHOOTER_TAG;
        shooterObj.Transform.LocalPosition = position;
        shooterObj.AddComponent<Part>().partType = PartType.Shooter;
        var collider = shooterObj.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0, 0.6f, 0);
        collider.Size = new Vector3(1f, 1.2f, 1f);

        // The base the balls wait on, and the pillar at its back that carries the button.
        BoardPrefabs.AddShape(shooterObj, Shape.Box, new Vector3(0.9f, 0.3f, 0.9f), new Vector3(0, 0.15f, 0), color, 0.3f);
        var ballParent = scene.CreateObject("BallParent", shooterObj.Transform);

        // The body stands up from the base; its local z axis points up, so the button sinks
        // by lowering its local z. It is squat (scaled down along its z) so that, seen from the
        // camera, the shooter stays on its own cell and does not hide the cell in front.
        var body = scene.CreateObject("Body", shooterObj.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0, 0.3f);
        body.Transform.LocalEulerAngles = new Vector3(-90f, 0, 0);
        body.Transform.LocalScale = new Vector3(1f, 1f, 0.55f);
        BoardPrefabs.AddShape(body, Shape.Box, new Vector3(0.7f, 0.24f, 0.9f), new Vector3(0, 0, 0.45f), BoardLook.Pillar, 0.3f);
        var button = scene.CreateObject("Button", body.Transform);
        button.Transform.LocalPosition = Shooter.BUTTON_UP;
        var cap = scene.CreateObject("Cap", button.Transform);
        cap.Transform.LocalEulerAngles = new Vector3(90f, 0, 0);
        BoardPrefabs.AddShape(cap, Shape.Cylinder, new Vector3(0.5f, 0.3f, 0.5f), Vector3.Zero, color, 0.5f);

        var countObj = scene.CreateObject("BallCount", shooterObj.Transform);
        countObj.Transform.LocalPosition = new Vector3(0, 0.95f, 0.3f);
        var count = countObj.AddComponent<Text3D>();
        count.Size = 0.42f;
        count.Color = Palette.Ink;

        // The count may stand over a dark hole or a white cell: a white ring keeps it readable on both.
        count.OutlineColor = Colors.FromHex(0xFFFFFF);
        count.Outline = 0.09f;
        count.Billboard = true;

        var shooter = shooterObj.AddComponent<Shooter>();
        shooter.ballCount = data.Balls;
        shooter.ballParent = ballParent.Transform;
        shooter.buttonTransform = button.Transform;
        shooter.ballCountText = count;
        shooter._pathSpline = spline;
    }

    /// <summary>The path, in the frame of the cells, with its track drawn on the board.</summary>
    private static Spline BuildPath(Scene scene, BoardPool pool, Transform paths, LevelShooter data, int index)
    {
        var name = BoardNames.Lettered("Path_", data.Id);
        var spline = pool.TakePath(paths);
        TubeRenderer track;
        if (spline != null)
        {
            spline.SceneObject.Name = name;
            track = spline.GetComponent<TubeRenderer>()!;
        }
        else
        {
            var pathObj = scene.CreateObject(name, paths);
            spline = pathObj.AddComponent<Spline>();
            track = pathObj.AddComponent<TubeRenderer>();
            track.Style = TubeStyle.Flat;
            track.Width = 0.3f;
            track.Material = new Material(BoardLook.TrackColor(index), 0f);
        }

        // One control point a cell: the points kept from before are moved, missing ones made, extra ones put aside.
        var path = data.Path;
        var children = spline.Transform;
        for (int i = 0; i < path.Count; i++)
        {
            var p = new Vector3(path[i].X, 0, path[i].Z);
            if (i < children.ChildCount)
            {
                var point = children.GetChild(i);
                point.LocalPosition = p;
                point.SceneObject.SetActive(true);
            }
            else
            {
                spline.AddControlPoint(p);
            }
        }

        for (int i = path.Count; i < children.ChildCount; i++)
        {
            children.GetChild(i).SceneObject.SetActive(false);
        }

        // The track lies under the holes, which sit on it; its mesh is made again only when it moved.
        float lift = 0.006f + (0.002f * index);
        track.Material.Color = BoardLook.TrackColor(index);
        var lifted = track.Points as List<Vector3> ?? new List<Vector3>(path.Count);
        bool same = lifted.Count == path.Count;
        for (int i = 0; same && i < path.Count; i++)
        {
            same = lifted[i] == new Vector3(path[i].X, lift, path[i].Z);
        }

        if (!same)
        {
            lifted.Clear();
            for (int i = 0; i < path.Count; i++)
            {
                lifted.Add(new Vector3(path[i].X, lift, path[i].Z));
            }

            track.Points = lifted;
        }

        return spline;
    }
}
