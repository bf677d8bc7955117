using Sinkball.Engine.Assets;
using Sinkball.Engine.Logging;
using Sinkball.Game.Services.Internal.Ads;

namespace Sinkball.Game.Services.Internal;

/// <summary>
/// The keys and identifiers the outside services need: the data asset "CorvaneSettings"
/// (assets/CorvaneSettings.json). Secret keys can come from environment variables instead of the
/// file, and no secret is ever written to a log: <see cref="ToString"/> hides them.
/// </summary>
public sealed class CorvaneSettings
{
    public const string RESOURCE_PATH = "CorvaneSettings";

    /// <summary>Environment variables that override a secret of the file when they are set and not empty.</summary>
    public const string ANALYTICS_ANDROID_SECRET_VARIABLE = "SINKBALL_ANALYTICS_ANDROID_SECRET_KEY";
    public const string ANALYTICS_IOS_SECRET_VARIABLE = "SINKBALL_ANALYTICS_IOS_SECRET_KEY";
    public const string ATTRIBUTION_KEY_VARIABLE = "SINKBALL_ATTRIBUTION_KEY";
    public const string INSTALL_TRACKER_KEY_VARIABLE = "SINKBALL_INSTALL_TRACKER_API_KEY";

    private static readonly string[] s_names =
    [
        nameof(AnalyticsAndroidGameKey), nameof(AnalyticsAndroidSecretKey), nameof(AnalyticsIosGameKey), nameof(AnalyticsIosSecretKey),
        nameof(AdMediationIOSAppKey), nameof(AdMediationAndroidAppKey), nameof(InstallTrackerApiKey), nameof(AttributionKey),
        nameof(IOSAppID), nameof(AppleID), nameof(AndroidID), nameof(AndroidAdUnits), nameof(IOSAdUnits),
    ];

    public string AnalyticsAndroidGameKey = string.Empty;
    public string AnalyticsAndroidSecretKey = string.Empty;
    public string AnalyticsIosGameKey = string.Empty;
    public string AnalyticsIosSecretKey = string.Empty;
    public string AdMediationIOSAppKey = string.Empty;
    public string AdMediationAndroidAppKey = string.Empty;
    public string InstallTrackerApiKey = string.Empty;
    public string AttributionKey = string.Empty;
    public string IOSAppID = string.Empty;
    public string AppleID = string.Empty;
    public string AndroidID = string.Empty;
    public AdUnits AndroidAdUnits = new();
    public AdUnits IOSAdUnits = new();

    /// <summary>
    /// Loads the asset by its resource path; null when there is none, or when it cannot be read
    /// (then one error line names the file and the line).
    /// </summary>
    public static CorvaneSettings? Load(Resources resources, EngineLog log)
    {
        // A missing asset is the services start-up's own error; it needs no line here.
        var settings = SettingsJson.Load(resources, log, RESOURCE_PATH, Parse, "the services settings cannot be used", quietWhenMissing: true);
        settings?.ApplyEnvironment(Environment.GetEnvironmentVariable);
        return settings;
    }

    /// <summary>Reads the settings text; anything wrong throws <see cref="SettingsFileException"/> naming the line.</summary>
    public static CorvaneSettings Parse(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        var settings = new CorvaneSettings();
        foreach (var property in SettingsJson.ReadObject(json, fileName, s_names))
        {
            switch (property.Name)
            {
                case nameof(AndroidAdUnits):
                    settings.AndroidAdUnits = ReadAdUnits(property, fileName);
                    break;
                case nameof(IOSAdUnits):
                    settings.IOSAdUnits = ReadAdUnits(property, fileName);
                    break;
                default:
                    settings.SetText(property.Name, SettingsJson.Text(property, fileName));
                    break;
            }
        }

        return settings;
    }

    /// <summary>Takes each secret from its environment variable when that is set and not empty.</summary>
    public void ApplyEnvironment(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        AnalyticsAndroidSecretKey = Override(variable(ANALYTICS_ANDROID_SECRET_VARIABLE), AnalyticsAndroidSecretKey);
        AnalyticsIosSecretKey = Override(variable(ANALYTICS_IOS_SECRET_VARIABLE), AnalyticsIosSecretKey);
        AttributionKey = Override(variable(ATTRIBUTION_KEY_VARIABLE), AttributionKey);
        InstallTrackerApiKey = Override(variable(INSTALL_TRACKER_KEY_VARIABLE), InstallTrackerApiKey);
    }

    /// <summary>The identifiers, with every secret shown only as set or empty.</summary>
    public override string ToString() =>
        $"CorvaneSettings(analytics Android game key {AnalyticsAndroidGameKey}, secret {Hidden(AnalyticsAndroidSecretKey)}; " +
        $"analytics iOS game key {AnalyticsIosGameKey}, secret {Hidden(AnalyticsIosSecretKey)}; " +
        $"ad mediation app keys {AdMediationAndroidAppKey} / {AdMediationIOSAppKey}; attribution key {Hidden(AttributionKey)}; " +
        $"install tracker key {Hidden(InstallTrackerApiKey)}; app ids {AndroidID} / {IOSAppID} / {AppleID}; " +
        $"rewarded video units {AndroidAdUnits.RewardedVideoAdUnit} / {IOSAdUnits.RewardedVideoAdUnit})";

    /// <summary>How a secret may appear anywhere: whether it is set, never what it is.</summary>
    public static string Hidden(string? secret) => string.IsNullOrEmpty(secret) ? "(empty)" : "(set, hidden)";

    private static string Override(string? fromEnvironment, string fromFile) =>
        string.IsNullOrEmpty(fromEnvironment) ? fromFile : fromEnvironment;

    private static AdUnits ReadAdUnits(Board.LevelFiles.LevelJsonProperty property, string fileName)
    {
        var units = new AdUnits();
        foreach (var member in SettingsJson.Object(property, fileName, nameof(AdUnits.RewardedVideoAdUnit)))
        {
            units.RewardedVideoAdUnit = SettingsJson.Text(member, fileName);
        }

        return units;
    }

    private void SetText(string name, string value)
    {
        switch (name)
        {
            case nameof(AnalyticsAndroidGameKey): AnalyticsAndroidGameKey = value; break;
            case nameof(AnalyticsAndroidSecretKey): AnalyticsAndroidSecretKey = value; break;
            case nameof(AnalyticsIosGameKey): AnalyticsIosGameKey = value; break;
            case nameof(AnalyticsIosSecretKey): AnalyticsIosSecretKey = value; break;
            case nameof(AdMediationIOSAppKey): AdMediationIOSAppKey = value; break;
            case nameof(AdMediationAndroidAppKey): AdMediationAndroidAppKey = value; break;
            case nameof(InstallTrackerApiKey): InstallTrackerApiKey = value; break;
            case nameof(AttributionKey): AttributionKey = value; break;
            case nameof(IOSAppID): IOSAppID = value; break;
            case nameof(AppleID): AppleID = value; break;
            case nameof(AndroidID): AndroidID = value; break;
        }
    }
}
