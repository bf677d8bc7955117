using System.Globalization;
using System.Numerics;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Scenes;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Board;

/// <summary>
/// The board of one level: its cells indexed by (local x, local z), its shooters and balls, its
/// size, and the ball columns of the holes filled so far.
/// </summary>
public sealed class LevelModel : Component
{
    public const string FLOOR_TILE_PATH = BoardPrefabs.PLANE_ITEM;
    public const string BALL_COLUMN_PATH = BoardPrefabs.BALL_COLUMN;

    private Transform? m_modelTransform;
    private Transform? m_shooterTransform;
    private readonly List<Vector2> m_partPositionList = new();
    private readonly Dictionary<Vector2, Part> m_partDict = new();
    private readonly List<Shooter> m_shooterList = new();
    private readonly List<Shooter> m_notShootShooterList = new();
    private int m_totalBallCount;
    public int m_modelWidth;
    public int m_modelHeight;
    private readonly Dictionary<int, BallColumn> m_ballColumDict = new();

    // Made with the board, so that no frame of play makes an object: a column for every column
    // of holes (handed out as its first ball drops in), and a few into-hole effects, lent out and
    // given back.
    private readonly Dictionary<int, BallColumn> m_spareColumns = new();
    private readonly Stack<IntoHoleEffect> m_spareEffects = new();
    private int m_effectCount;

    // Every piece the board placed itself, lent or not, so that all of them can go back to the pool.
    private readonly List<IntoHoleEffect> m_effects = new();
    private readonly List<SceneObject> m_floorTiles = new();
    private readonly List<Part> m_scratchParts = new();
    private readonly List<Shooter> m_scratchShooters = new();

    /// <summary>Into-hole effects made with a board: more than ever play at once on the largest one.</summary>
    public const int SPARE_EFFECTS = 8;

    public int TotalBallCount => m_totalBallCount;

    public int Width => m_modelWidth;

    public int Height => m_modelHeight;

    public IReadOnlyList<Shooter> Shooters => m_shooterList;

    /// <summary>Board columns that hold a hole, each of which gets a ball column as it fills.</summary>
    public int ColumnCount => m_spareColumns.Count + m_ballColumDict.Count;

    /// <summary>Built by the level files' builder from the board pool: its pieces go back there when it is removed.</summary>
    public bool IsPooled { get; internal set; }

    public void Init()
    {
        m_modelTransform = Transform.Find("Model");
        if (m_modelTransform != null)
        {
            var parts = m_scratchParts;
            parts.Clear();
            m_modelTransform.SceneObject.GetComponentsInChildren(parts);
            Log.Info(BoardNames.Numbered("parts count : ", parts.Count));
            foreach (var part in parts)
            {
                var local = part.Transform.LocalPosition;
                var index = new Vector2(local.X, local.Z);
                if (part.Type is PartType.Groovy or PartType.Flat)
                {
                    // Two pieces on one cell fail here and indexing stops: the board is broken.
                    m_partDict.Add(index, part);
                    m_partPositionList.Add(index);
                    CheckWidthOrHeight(index);
                    part.Board = this;
                    if (part.Type == PartType.Groovy)
                    {
                        // The lent effect is parented to its hole while it plays.
                        part.Transform.EnsureChildCapacity(part.Transform.ChildCount + 1);
                        MakeSpareColumn((int)index.X);
                    }
                }
            }

            m_shooterTransform = m_modelTransform.Find("Shooters");
            if (m_shooterTransform != null)
            {
                var shooters = m_scratchShooters;
                shooters.Clear();
                m_shooterTransform.SceneObject.GetComponentsInChildren(shooters);
                foreach (var shooter in shooters)
                {
                    shooter.SetLevelModel(this);
                    m_totalBallCount += shooter.ballCount;
                    var local = shooter.Transform.LocalPosition;
                    var index = new Vector2(local.X, local.Z);
                    CheckWidthOrHeight(index);
                    m_partPositionList.Add(index);
                    m_shooterList.Add(shooter);
                    m_notShootShooterList.Add(shooter);
                }
            }
        }

        m_scratchParts.Clear();
        m_scratchShooters.Clear();
        Log.Info(BoardNames.Numbered("m_modelWidth : ", m_modelWidth));
        Log.Info(BoardNames.Numbered("m_modelHeight : ", m_modelHeight));
        m_modelWidth++;
        m_modelHeight++;

        for (int x = 0; x < m_modelWidth; x++)
        {
            for (int z = 0; z < m_modelHeight; z++)
            {
                if (!m_partPositionList.Contains(new Vector2(x, z)))
                {
                    var tile = BoardPool.Of(Scene).TakeFloorTile(Transform) ?? Scene.Instantiate(FLOOR_TILE_PATH, Transform);
                    tile.Transform.LocalPosition = new Vector3(x, 0, z);
                    m_floorTiles.Add(tile);
                }
            }
        }

        for (int i = 0; i < SPARE_EFFECTS; i++)
        {
            m_spareEffects.Push(MakeEffect());
        }

        // Room for every lent effect coming back, and in each column for a ball of each of its
        // rows, so that these moves in play allocate nothing.
        Transform.EnsureChildCapacity(Transform.ChildCount + SPARE_EFFECTS);
        m_ballColumDict.EnsureCapacity(m_spareColumns.Count);
        foreach (var column in m_spareColumns.Values)
        {
            column.Transform.EnsureChildCapacity(m_modelHeight);
        }

        var p = new Vector3((-m_modelWidth * 0.5f) + 0.5f, 0, (-m_modelHeight * 0.5f) + 0.5f);
        Transform.Position = p;
        PlaneManager.Instance.UpdatePosition(p, m_modelWidth, m_modelHeight);
    }

    public Part? GetPart(Vector2 location) => m_partDict.TryGetValue(location, out var part) ? part : null;

    public void CheckWidthOrHeight(Vector2 position)
    {
        if (position.X > m_modelWidth)
        {
            m_modelWidth = (int)position.X;
        }

        if (position.Y > m_modelHeight)
        {
            m_modelHeight = (int)position.Y;
        }
    }

    public Shooter? GetNotShootShooter(int index) =>
        index >= 0 && index < m_notShootShooterList.Count ? m_notShootShooterList[index] : null;

    /// <summary>A shooter has fired: it leaves the not-fired list and the tutorial hand moves on.</summary>
    public void Shoot(Shooter shooter)
    {
        m_notShootShooterList.Remove(shooter);
        if (m_notShootShooterList.Count == 0)
        {
            UIManager.Instance.UpdateGuideUI(false, null);
        }
        else
        {
            UIManager.Instance.UpdateGuideUI(true, m_notShootShooterList[0]);
        }
    }

    /// <summary>Puts a ball that fell into a hole under the column of the hole's x index.</summary>
    public void BallIntoHole(Ball ball, Vector2 index)
    {
        int key = (int)index.X;
        if (!m_ballColumDict.TryGetValue(key, out var column))
        {
            if (!m_spareColumns.Remove(key, out column))
            {
                column = MakeSpareColumn(key, spare: false);
            }

            m_ballColumDict.Add(key, column);
        }

        ball.Transform.SetParent(column.Transform, worldPositionStays: true);
    }

    /// <summary>Lends a spare into-hole effect, placed under the hole and started; a new one if all are out.</summary>
    internal IntoHoleEffect TakeIntoHoleEffect(Transform hole)
    {
        var effect = m_spareEffects.Count > 0 ? m_spareEffects.Pop() : MakeEffect();
        effect.Transform.SetParent(hole, worldPositionStays: false);
        effect.Play();
        effect.SceneObject.SetActive(true);
        return effect;
    }

    /// <summary>An effect that has played its ring comes back, hidden, for the next hole.</summary>
    internal void ReturnIntoHoleEffect(IntoHoleEffect effect)
    {
        effect.SceneObject.SetActive(false);
        effect.Transform.SetParent(Transform, worldPositionStays: false);
        m_spareEffects.Push(effect);
    }

    /// <summary>Effects this board has made, lent or not (for tests: the pool does not grow in play).</summary>
    internal int IntoHoleEffectCount => m_effectCount;

    private IntoHoleEffect MakeEffect()
    {
        var reused = BoardPool.Of(Scene).TakeEffect(Transform);
        if (reused != null)
        {
            reused.Reuse(this);
            m_effects.Add(reused);
            m_effectCount++;
            return reused;
        }

        var obj = Scene.Instantiate(Part.EFFECT_PATH, Transform);
        var effect = obj.GetComponent<IntoHoleEffect>()
            ?? throw new InvalidOperationException($"template '{Part.EFFECT_PATH}' has no into-hole effect");
        effect.Lender = this;
        obj.SetActive(false);
        m_effects.Add(effect);
        m_effectCount++;
        return effect;
    }

    private BallColumn MakeSpareColumn(int key, bool spare = true)
    {
        if (spare && m_spareColumns.ContainsKey(key))
        {
            return m_spareColumns[key];
        }

        var column = BoardPool.Of(Scene).TakeColumn(Transform);
        if (column != null)
        {
            column.Reuse();
        }
        else
        {
            column = Scene.Instantiate(BALL_COLUMN_PATH, Transform).GetComponent<BallColumn>()
                ?? throw new InvalidOperationException($"template '{BALL_COLUMN_PATH}' has no ball column");
        }

        column.SceneObject.Name = BoardNames.Numbered("BallColumn_", key + 1);

        if (spare)
        {
            m_spareColumns.Add(key, column);
        }

        return column;
    }

    public List<Ball> GetCurrentLevelBalls()
    {
        var balls = new List<Ball>();
        GetCurrentLevelBalls(balls);
        return balls;
    }

    /// <summary>Appends every shooter's balls to a list kept by the caller.</summary>
    public void GetCurrentLevelBalls(List<Ball> balls)
    {
        ArgumentNullException.ThrowIfNull(balls);
        foreach (var shooter in m_shooterList)
        {
            var list = shooter.GetBalls();
            if (list.Count > 0)
            {
                balls.AddRange(list);
            }
        }
    }

    /// <summary>
    /// Takes the board out of the scene at once and gives every piece to the pool, to build the
    /// next board from: balls, effects and columns first (they lie under the cells and the
    /// root), then cells, floor tiles, shooters and paths, and the root with its frame last.
    /// The board's own lists are emptied, as a new board's are.
    /// </summary>
    internal void ReleaseTo(BoardPool pool)
    {
        var model = Transform.Find("Model");
        var shooterParent = model?.Find("Shooters");
        if (shooterParent != null)
        {
            for (int i = 0; i < shooterParent.ChildCount; i++)
            {
                shooterParent.GetChild(i).SceneObject.GetComponent<Shooter>()?.ReleaseBalls(pool);
            }
        }

        foreach (var effect in m_effects)
        {
            effect.Lender = null;
            effect.SceneObject.SetActive(false);
            pool.PutEffect(effect);
        }

        foreach (var column in m_ballColumDict.Values)
        {
            column.Reuse();
            pool.PutColumn(column);
        }

        foreach (var column in m_spareColumns.Values)
        {
            pool.PutColumn(column);
        }

        foreach (var tile in m_floorTiles)
        {
            pool.PutFloorTile(tile);
        }

        if (model != null)
        {
            // From the end, so that taking each child out leaves the ones before where they are.
            for (int i = model.ChildCount - 1; i >= 0; i--)
            {
                var part = model.GetChild(i).SceneObject.GetComponent<Part>();
                if (part != null)
                {
                    pool.PutCell(part);
                }
            }

            var paths = model.Find("Paths");
            if (shooterParent != null)
            {
                for (int i = shooterParent.ChildCount - 1; i >= 0; i--)
                {
                    var shooter = shooterParent.GetChild(i).SceneObject.GetComponent<Shooter>();
                    if (shooter != null)
                    {
                        pool.PutShooter(shooter);
                    }
                }
            }

            if (paths != null)
            {
                for (int i = paths.ChildCount - 1; i >= 0; i--)
                {
                    var path = paths.GetChild(i).SceneObject.GetComponent<Engine.Paths.Spline>();
                    if (path != null)
                    {
                        pool.PutPath(path);
                    }
                }
            }
        }

        m_modelTransform = null;
        m_shooterTransform = null;
        m_partPositionList.Clear();
        m_partDict.Clear();
        m_shooterList.Clear();
        m_notShootShooterList.Clear();
        m_totalBallCount = 0;
        m_modelWidth = 0;
        m_modelHeight = 0;
        m_ballColumDict.Clear();
        m_spareColumns.Clear();
        m_spareEffects.Clear();
        m_effects.Clear();
        m_floorTiles.Clear();
        m_effectCount = 0;
        pool.PutBoard(this);
    }

    public Dictionary<int, BallColumn> GetBallColumDict() => m_ballColumDict;
}
