using System.Globalization;
using Sinkball.Engine.Scenes;
using Sinkball.Game.Board;

namespace Sinkball.Game.Core;

/// <summary>The level catalogue, and the one board in the scene.</summary>
public sealed class LevelManager : MonoSingleton<LevelManager>
{
    public const string LEVEL_TEMPLATE_PATH = LevelTemplates.TEMPLATE_PREFIX + "{0}";

    public Transform? levelParent;
    public Dictionary<int, LevelBean> levelDict = new();
    private LevelModel? m_currentLevelModel;

    protected override void OnCreate() => LoadData();

    public void LoadData()
    {
        foreach (var row in ConfigManager.Instance.GetLevelDesignList())
        {
            // A repeated number fails here, as it should: the sheet is broken.
            levelDict.Add(row.LEVEL, new LevelBean(row.LEVEL));
        }
    }

    /// <summary>The catalogue entry for a level number: past the end, numbers cycle over entries 11 to N.</summary>
    public LevelBean GetLevelData(int level)
    {
        int n = levelDict.Count;
        if (n < level)
        {
            level = ((level - 11) % (n - 10)) + 11;
        }

        return levelDict.TryGetValue(level, out var bean)
            ? bean
            : throw new KeyNotFoundException($"no level {level} in the level catalogue of {n} entries");
    }

    public void CreateLevel(int level)
    {
        Reset();
        var entry = GetLevelData(level);
        var path = string.Format(CultureInfo.InvariantCulture, LEVEL_TEMPLATE_PATH, entry.Level);
        var board = Scene.Instantiate(path, levelParent);
        m_currentLevelModel = board.GetComponent<LevelModel>()
            ?? throw new InvalidOperationException($"template '{path}' has no board model");
        m_currentLevelModel.Init();
        CameraController.Instance.Reset(m_currentLevelModel.m_modelWidth);
    }

    public void Reset()
    {
        if (m_currentLevelModel == null || m_currentLevelModel.IsDestroyed)
        {
            m_currentLevelModel = null;
            return;
        }

        var balls = m_currentLevelModel.GetCurrentLevelBalls();
        foreach (var ball in balls)
        {
            Scene.Tweens.KillTarget(ball.Transform);
            ball.SceneObject.Destroy();
        }

        balls.Clear();
        m_currentLevelModel.SceneObject.Destroy();
        m_currentLevelModel = null;
    }

    public LevelModel? GetCurrentLevelModel() => m_currentLevelModel;
}
