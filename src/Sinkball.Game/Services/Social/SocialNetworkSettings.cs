using Sinkball.Engine.Assets;
using Sinkball.Engine.Logging;

namespace Sinkball.Game.Services.Social;

/// <summary>The social network stand-in's own settings: assets/Services/SocialNetwork.json.</summary>
public sealed class SocialNetworkSettings
{
    public const string RESOURCE_PATH = "Services/SocialNetwork";
    public const string FILE_EXTENSION = ".json";

    /// <summary>The app id the service knows the game by; "0" is its placeholder for "not set yet".</summary>
    public string AppId { get; init; } = string.Empty;

    /// <summary>The settings of the assets folder; null when the file is missing or unusable (said in one line naming the file).</summary>
    public static SocialNetworkSettings? Load(Resources resources, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(log);
        string? file = resources.FindFile(RESOURCE_PATH, FILE_EXTENSION);
        if (file == null)
        {
            if (resources.AssetsRoot != null)
            {
                log.Error($"{Path.Combine(resources.AssetsRoot, RESOURCE_PATH + FILE_EXTENSION)}: missing; the social network has no app id");
            }

            return null;
        }

        try
        {
            return Parse(File.ReadAllText(file), file);
        }
        catch (SettingsFileException e)
        {
            log.Error($"{e.Message}; the social network has no app id");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{file}: cannot be read ({e.Message}); the social network has no app id");
        }

        return null;
    }

    public static SocialNetworkSettings Parse(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        string appId = string.Empty;
        foreach (var property in SettingsJson.ReadObject(json, fileName, "appId"))
        {
            appId = SettingsJson.Text(property, fileName);
        }

        return new SocialNetworkSettings { AppId = appId };
    }
}
