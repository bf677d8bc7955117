using System.Globalization;
using Sinkball.Engine.Raylib;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Storage;
using Sinkball.Game.Core;
using Sinkball.Game.Tools;

namespace Sinkball;

/// <summary>
/// The game playing itself, for the quality runs (crash trials, soak), switched on by the
/// environment so players never meet it: <see cref="EnableVariable"/>=1 plays in the window as it
/// is, =fast in a hidden window that steps 1/60 s a frame without waiting for the display.
/// On standard output it reports every commit of the store ("autoplay saved level=L coins=C",
/// printed once the commit is on disk) and every new board with the memory in use then
/// ("autoplay board level=N board=B won=W managed-bytes=M rss-bytes=R", B the catalogue's board for that level, the memory after a full collection). With
/// <see cref="LevelsVariable"/>=N it closes the game, the ordinary way, once N levels are won.
/// </summary>
internal sealed class AutoPlayRun
{
    public const string EnableVariable = "SINKBALL_AUTOPLAY";
    public const string LevelsVariable = "SINKBALL_AUTOPLAY_LEVELS";
    public const string SavedPrefix = "autoplay saved ";
    public const string BoardPrefix = "autoplay board ";

    private readonly WindowHost m_host;
    private readonly PreferencesStore m_prefs;
    private readonly AutoPlayer m_player;
    private readonly int m_levels;

    private AutoPlayRun(WindowHost host, Scene scene, PreferencesStore prefs, int levels)
    {
        m_host = host;
        m_prefs = prefs;
        m_levels = levels;
        m_player = new AutoPlayer(scene);
        m_player.BoardStarted += OnBoardStarted;
        prefs.Saved += OnSaved;
        host.BeforeFrame += _ => m_player.BeforeStep();
    }

    /// <summary>True when the environment asks for play in a hidden, unthrottled window.</summary>
    public static bool Fast => Environment.GetEnvironmentVariable(EnableVariable) == "fast";

    private static bool Enabled => Environment.GetEnvironmentVariable(EnableVariable) is "1" or "fast";

    public static AutoPlayRun? Attach(WindowHost host, Scene scene, PreferencesStore prefs)
    {
        if (!Enabled)
        {
            return null;
        }

        int levels = int.TryParse(Environment.GetEnvironmentVariable(LevelsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
        return new AutoPlayRun(host, scene, prefs, levels);
    }

    private void OnSaved()
    {
        int level = m_prefs.GetInt(Constants.PrefsLevel, 1);
        int coins = m_prefs.GetInt(Constants.COIN_AMOUNT, Constants.INIT_COIN);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{SavedPrefix}level={level} coins={coins}"));
        Console.Out.Flush();
    }

    private void OnBoardStarted(int level)
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{BoardPrefix}level={level} board={LevelManager.Instance.GetLevelData(level).Level} won={m_player.LevelsWon} managed-bytes={managed} rss-bytes={ResidentBytes()}"));
        Console.Out.Flush();
        if (m_levels > 0 && m_player.LevelsWon >= m_levels)
        {
            m_host.Quit();
        }
    }

    /// <summary>Resident memory of the process, from /proc where there is one.</summary>
    private static long ResidentBytes()
    {
        try
        {
            string statm = File.ReadAllText("/proc/self/statm");
            string[] fields = statm.Split(' ');
            return long.Parse(fields[1], CultureInfo.InvariantCulture) * Environment.SystemPageSize;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return -1;
        }
    }
}
