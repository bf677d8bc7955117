using Sinkball.Engine.Assets;
using Sinkball.Engine.Logging;

namespace Sinkball.Game.Services.Social;

/// <summary>The social network stand-in's own settings: assets/Services/SocialNetwork.json.</summary>
public sealed class SocialNetworkSettings
{
    public const string RESOURCE_PATH = "Services/SocialNetwork";

    /// <summary>The app id the service knows the game by; "0" is its placeholder for "not set yet".</summary>
    public string AppId { get; init; } = string.Empty;

    /// <summary>The settings of the assets folder; null when the file is missing or unusable (said in one line naming the file).</summary>
    public static SocialNetworkSettings? Load(Resources resources, EngineLog log) =>
        SettingsJson.Load(resources, log, RESOURCE_PATH, Parse, "the social network has no app id");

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
