using Sinkball.Engine.Platform;

namespace Sinkball.Game.Services.Analytics;

/// <summary>
/// The analytics service's own settings: the platforms it reports for, with a game key, a
/// secret key and a build for each, in lists that share their positions.
/// </summary>
public sealed class AnalyticsPlatformSettings
{
    private readonly List<RuntimePlatform> m_platforms = new();
    private readonly List<string> m_gameKeys = new();
    private readonly List<string> m_secretKeys = new();
    private readonly List<string> m_builds = new();

    public IReadOnlyList<RuntimePlatform> Platforms => m_platforms;

    public IReadOnlyList<string> GameKeys => m_gameKeys;

    /// <summary>Never logged or shown.</summary>
    public IReadOnlyList<string> SecretKeys => m_secretKeys;

    public IReadOnlyList<string> Builds => m_builds;

    /// <summary>Informational log lines of the service in a built game.</summary>
    public bool InfoLogBuild { get; set; } = true;

    /// <summary>Informational log lines of the service while developing.</summary>
    public bool InfoLogEditor { get; set; } = true;

    /// <summary>Appends a platform with empty keys and build to every list.</summary>
    public void AddPlatform(RuntimePlatform platform)
    {
        m_platforms.Add(platform);
        m_gameKeys.Add(string.Empty);
        m_secretKeys.Add(string.Empty);
        m_builds.Add(string.Empty);
    }

    public void RemovePlatformAtIndex(int index)
    {
        m_platforms.RemoveAt(index);
        m_gameKeys.RemoveAt(index);
        m_secretKeys.RemoveAt(index);
        m_builds.RemoveAt(index);
    }

    public void UpdateGameKey(int index, string gameKey) => m_gameKeys[index] = gameKey;

    public void UpdateSecretKey(int index, string secretKey) => m_secretKeys[index] = secretKey;

    public void UpdateBuild(int index, string build) => m_builds[index] = build;
}
