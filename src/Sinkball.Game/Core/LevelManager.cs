using System.Globalization;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Sheets;
using Sinkball.Game.Board;
using Sinkball.Game.Board.LevelFiles;
using Sinkball.Game.Core.Sheets;

namespace Sinkball.Game.Core;

/// <summary>The level catalogue, and the one board in the scene.</summary>
public sealed class LevelManager : MonoSingleton<LevelManager>
{
    public const string LEVEL_TEMPLATE_PATH = LevelTemplates.TEMPLATE_PREFIX + "{0}";

    public Transform? levelParent;

    /// <summary>
    /// Whether the catalogue is checked before use (the game); the level checker, which checks
    /// the sheet itself and plays single levels, turns it off.
    /// </summary>
    public bool checkCatalogue = true;
    public Dictionary<int, LevelBean> levelDict = new();
    private LevelModel? m_currentLevelModel;
    private readonly List<string> m_dataErrors = new();
    private readonly List<Ball> m_balls = new();

    // The template path of each catalogue entry, made once: a board is built on every restart.
    private readonly Dictionary<int, string> m_templatePaths = new();

    /// <summary>
    /// Why the levels cannot be played, each as "file:line: reason": the catalogue's faults found
    /// when it was loaded, or the faults of a board file that failed to build. While there are
    /// any, no board is built and the game shows them on its error screen.
    /// </summary>
    public IReadOnlyList<string> DataErrors => m_dataErrors;

    /// <summary>
    /// Boards built so far. Boards are built again in place from the pieces of the ones before,
    /// often into the same board object, so tools that follow the play tell a new board by this.
    /// </summary>
    public int BoardsBuilt { get; private set; }

    protected override void OnCreate() => LoadData();

    /// <summary>
    /// Fills the catalogue from the level design sheet, after checking it as the level checker
    /// does: rows 1 to N each once, N at least 11, a board file for every row. A bad catalogue is
    /// not used at all, so that no half of it can put a blank board on the screen.
    /// </summary>
    public void LoadData()
    {
        var config = ConfigManager.Instance;
        var problems = new List<SheetError>(checkCatalogue ? config.LoadErrors : []);
        if (checkCatalogue && problems.Count == 0)
        {
            var table = config.LevelDesignTable;
            problems.AddRange(LevelCatalogueCheck.Validate(table));
            for (int i = 0; i < table.GetDataCount(); i++)
            {
                int level = table.GetData(i).LEVEL;
                if (level >= 1 && !Scene.Resources.HasTemplate(TemplatePath(level)))
                {
                    problems.Add(new SheetError(table.FileName, table.GetLine(i), $"level {level} has no board: there is no {LevelFileName(level)}"));
                }
            }
        }

        if (problems.Count > 0)
        {
            // In the order of the file, as one reads it to mend it.
            problems.Sort((a, b) => a.Line.CompareTo(b.Line));
            ReportDataErrors("The level catalogue cannot be played", problems.ConvertAll(p => p.ToString()));
            return;
        }

        foreach (var row in config.GetLevelDesignList())
        {
            // Unchecked, a repeated number fails here and the rest of the sheet is not read.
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
        if (m_dataErrors.Count > 0)
        {
            // The error screen says why there is no board.
            return;
        }

        var entry = GetLevelData(level);
        if (!m_templatePaths.TryGetValue(entry.Level, out var path))
        {
            path = TemplatePath(entry.Level);
            m_templatePaths.Add(entry.Level, path);
        }

        SceneObject board;
        try
        {
            board = Scene.Instantiate(path, levelParent);
        }
        catch (LevelFileException e)
        {
            ReportDataErrors($"Level {level} cannot be built", e.Errors.Select(error => error.ToString()).ToList());
            return;
        }

        m_currentLevelModel = board.GetComponent<LevelModel>()
            ?? throw new InvalidOperationException($"template '{path}' has no board model");
        m_currentLevelModel.Init();
        CameraController.Instance.Reset(m_currentLevelModel.m_modelWidth);
        BoardsBuilt++;
    }

    public void Reset()
    {
        if (m_currentLevelModel == null || m_currentLevelModel.IsDestroyed)
        {
            m_currentLevelModel = null;
            return;
        }

        var board = m_currentLevelModel;
        var balls = m_balls;
        board.GetCurrentLevelBalls(balls);
        foreach (var ball in balls)
        {
            Scene.Tweens.KillTarget(ball.Transform);
            if (!board.IsPooled)
            {
                ball.SceneObject.Destroy();
            }
        }

        balls.Clear();

        // A board built from level files goes back to the pool at once, piece by piece, and the
        // next board is built from it: it is out of the scene, not updated, drawn or hit.
        if (board.IsPooled)
        {
            board.ReleaseTo(BoardPool.Of(Scene));
        }
        else
        {
            board.SceneObject.Destroy();
        }

        m_currentLevelModel = null;
    }

    public LevelModel? GetCurrentLevelModel() => m_currentLevelModel;

    private static string TemplatePath(int level) => string.Format(CultureInfo.InvariantCulture, LEVEL_TEMPLATE_PATH, level);

    private static string LevelFileName(int level) =>
        ConfigManager.FILE_NAME_PREFIX + LevelTemplates.FILE_PREFIX + level.ToString(CultureInfo.InvariantCulture) + ".json";

    private void ReportDataErrors(string what, List<string> errors)
    {
        m_dataErrors.AddRange(errors);
        Log.Error(what + ":" + Environment.NewLine + "  " + string.Join(Environment.NewLine + "  ", errors));
    }
}
