using Sinkball.Engine.Paths;
using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Board;

/// <summary>
/// The pieces of the boards that have left the scene, kept to build the next board from: board
/// roots, plain cells, holes, floor tiles, shooters, paths, balls, columns and into-hole effects.
/// A restart or the next level then makes no object, and no garbage, when a board of that size
/// was seen before; a larger one makes only the pieces it lacks. Pieces wait under an inactive
/// object, one per kind, so nothing of an old board is updated, drawn or hit. Each piece is put
/// back as it would be made (see the Reuse methods of the pieces) when it is taken again.
/// </summary>
public sealed class BoardPool
{
    private readonly Stack<LevelModel> m_boards = new();
    private readonly Stack<Part> m_flatCells = new();
    private readonly Stack<Part> m_holes = new();
    private readonly Stack<SceneObject> m_floorTiles = new();
    private readonly Stack<Shooter> m_shooters = new();
    private readonly Stack<Spline> m_paths = new();
    private readonly Stack<Ball> m_balls = new();
    private readonly Stack<BallColumn> m_columns = new();
    private readonly Stack<IntoHoleEffect> m_effects = new();

    private Scene? m_scene;
    private SceneObject? m_root;
    private readonly Transform?[] m_holders = new Transform?[9];

    /// <summary>The pool of a scene's boards.</summary>
    public static BoardPool Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var pool = scene.Local<BoardPool>();
        pool.m_scene ??= scene;
        return pool;
    }

    /// <summary>Pieces waiting, of every kind together (for tests: the pool stops growing once boards repeat).</summary>
    public int Count =>
        m_boards.Count + m_flatCells.Count + m_holes.Count + m_floorTiles.Count + m_shooters.Count
        + m_paths.Count + m_balls.Count + m_columns.Count + m_effects.Count;

    internal LevelModel? TakeBoard() => Take(m_boards, null);

    internal Part? TakeCell(bool hole, Transform parent) => Take(hole ? m_holes : m_flatCells, parent);

    internal SceneObject? TakeFloorTile(Transform parent)
    {
        if (!TryPop(m_floorTiles, out var tile))
        {
            return null;
        }

        tile.Transform.SetParent(parent, false);
        return tile;
    }

    internal Shooter? TakeShooter(Transform parent) => Take(m_shooters, parent);

    internal Spline? TakePath(Transform parent) => Take(m_paths, parent);

    internal Ball? TakeBall(Transform? parent) => Take(m_balls, parent);

    internal BallColumn? TakeColumn(Transform parent) => Take(m_columns, parent);

    internal IntoHoleEffect? TakeEffect(Transform parent) => Take(m_effects, parent);

    internal void PutBoard(LevelModel board) => Put(m_boards, board, 0);

    internal void PutCell(Part cell) => Put(cell.Type == PartType.Groovy ? m_holes : m_flatCells, cell, cell.Type == PartType.Groovy ? 1 : 2);

    internal void PutFloorTile(SceneObject tile)
    {
        if (!tile.IsDestroyPending)
        {
            tile.Transform.SetParent(Holder(3), false);
            m_floorTiles.Push(tile);
        }
    }

    internal void PutShooter(Shooter shooter) => Put(m_shooters, shooter, 4);

    internal void PutPath(Spline path) => Put(m_paths, path, 5);

    internal void PutBall(Ball ball) => Put(m_balls, ball, 6);

    internal void PutColumn(BallColumn column) => Put(m_columns, column, 7);

    internal void PutEffect(IntoHoleEffect effect) => Put(m_effects, effect, 8);

    private void Put<T>(Stack<T> stack, T piece, int kind)
        where T : Component
    {
        // A piece someone destroyed goes with its object.
        if (piece.IsDestroyed || piece.SceneObject.IsDestroyPending)
        {
            return;
        }

        piece.Transform.SetParent(Holder(kind), false);
        stack.Push(piece);
    }

    private static T? Take<T>(Stack<T> stack, Transform? parent)
        where T : Component
    {
        if (!TryPop(stack, out var piece))
        {
            return null;
        }

        piece.Transform.SetParent(parent, false);
        return piece;
    }

    private static bool TryPop<T>(Stack<T> stack, out T piece)
        where T : class
    {
        while (stack.TryPop(out var found))
        {
            var obj = found is Component c ? c.SceneObject : (SceneObject)(object)found;
            if (!obj.IsDestroyPending)
            {
                piece = found;
                return true;
            }
        }

        piece = null!;
        return false;
    }

    private Transform Holder(int kind)
    {
        var holder = m_holders[kind];
        if (holder != null && !holder.SceneObject.IsDestroyPending)
        {
            return holder;
        }

        if (m_root == null || m_root.IsDestroyPending)
        {
            m_root = m_scene!.CreateObject("BoardPool");
            m_root.SetActive(false);
        }

        holder = m_scene!.CreateObject(s_holderNames[kind], m_root.Transform).Transform;
        m_holders[kind] = holder;
        return holder;
    }

    private static readonly string[] s_holderNames =
    {
        "Boards", "Holes", "Cells", "FloorTiles", "Shooters", "Paths", "Balls", "Columns", "Effects",
    };
}
