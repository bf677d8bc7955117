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

    /// <summary>Into-hole effects made with a board: more than ever play at once on the largest one.</summary>
    public const int SPARE_EFFECTS = 8;

    public int TotalBallCount => m_totalBallCount;

    public int Width => m_modelWidth;

    public int Height => m_modelHeight;

    public IReadOnlyList<Shooter> Shooters => m_shooterList;

    /// <summary>Board columns that hold a hole, each of which gets a ball column as it fills.</summary>
    public int ColumnCount => m_spareColumns.Count + m_ballColumDict.Count;

    public void Init()
    {
        m_modelTransform = Transform.Find("Model");
        if (m_modelTransform != null)
        {
            var parts = m_modelTransform.SceneObject.GetComponentsInChildren<Part>();
            Log.Info("parts count : " + parts.Count);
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
                foreach (var shooter in m_shooterTransform.SceneObject.GetComponentsInChildren<Shooter>())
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

        Log.Info("m_modelWidth : " + m_modelWidth.ToString(CultureInfo.InvariantCulture));
        Log.Info("m_modelHeight : " + m_modelHeight.ToString(CultureInfo.InvariantCulture));
        m_modelWidth++;
        m_modelHeight++;

        for (int x = 0; x < m_modelWidth; x++)
        {
            for (int z = 0; z < m_modelHeight; z++)
            {
                if (!m_partPositionList.Contains(new Vector2(x, z)))
                {
                    var tile = Scene.Instantiate(FLOOR_TILE_PATH, Transform);
                    tile.Transform.LocalPosition = new Vector3(x, 0, z);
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
        var obj = Scene.Instantiate(Part.EFFECT_PATH, Transform);
        var effect = obj.GetComponent<IntoHoleEffect>()
            ?? throw new InvalidOperationException($"template '{Part.EFFECT_PATH}' has no into-hole effect");
        effect.Lender = this;
        obj.SetActive(false);
        m_effectCount++;
        return effect;
    }

    private BallColumn MakeSpareColumn(int key, bool spare = true)
    {
        if (spare && m_spareColumns.ContainsKey(key))
        {
            return m_spareColumns[key];
        }

        var obj = Scene.Instantiate(BALL_COLUMN_PATH, Transform);
        obj.Name = "BallColumn_" + (key + 1).ToString(CultureInfo.InvariantCulture);
        var column = obj.GetComponent<BallColumn>()
            ?? throw new InvalidOperationException($"template '{BALL_COLUMN_PATH}' has no ball column");

        if (spare)
        {
            m_spareColumns.Add(key, column);
        }

        return column;
    }

    public List<Ball> GetCurrentLevelBalls()
    {
        var balls = new List<Ball>();
        foreach (var shooter in m_shooterList)
        {
            var list = shooter.GetBalls();
            if (list.Count > 0)
            {
                balls.AddRange(list);
            }
        }

        return balls;
    }

    public Dictionary<int, BallColumn> GetBallColumDict() => m_ballColumDict;
}
