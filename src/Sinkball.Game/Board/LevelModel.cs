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

    public int TotalBallCount => m_totalBallCount;

    public int Width => m_modelWidth;

    public int Height => m_modelHeight;

    public IReadOnlyList<Shooter> Shooters => m_shooterList;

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
            var obj = Scene.Instantiate(BALL_COLUMN_PATH, Transform);
            obj.Name = "BallColumn_" + (key + 1).ToString(CultureInfo.InvariantCulture);
            column = obj.GetComponent<BallColumn>()
                ?? throw new InvalidOperationException($"template '{BALL_COLUMN_PATH}' has no ball column");
            m_ballColumDict.Add(key, column);
        }

        ball.Transform.SetParent(column.Transform, worldPositionStays: true);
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
