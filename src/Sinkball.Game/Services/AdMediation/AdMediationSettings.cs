using Sinkball.Engine.Assets;
using Sinkball.Engine.Logging;

namespace Sinkball.Game.Services.AdMediation;

/// <summary>
/// The ad mediation stand-in's own settings (assets/Services/AdMediation.json): how long a
/// video takes to load and to watch, how often a load finds a video, and how many times a
/// named placement may be shown in one run.
/// </summary>
public sealed class AdMediationSettings
{
    public const string RESOURCE_PATH = "Services/AdMediation";

    private static readonly string[] s_names = ["loadDelaySeconds", "videoSeconds", "fillRate", "placementCaps"];

    /// <summary>Seconds from start-up, and from the end of each show, until a video is loaded.</summary>
    public double LoadDelaySeconds { get; init; } = 2;

    /// <summary>Seconds of video before the reward.</summary>
    public double VideoSeconds { get; init; } = 5;

    /// <summary>The share of loads that find a video, from 0 (never) to 1 (always).</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>Shows allowed per placement name in one run; a name not listed has no cap.</summary>
    public IReadOnlyDictionary<string, int> PlacementCaps { get; init; } = new Dictionary<string, int>(StringComparer.Ordinal);

    /// <summary>The settings of the assets folder; null when the file is missing or unusable (said in one line naming the file).</summary>
    public static AdMediationSettings? Load(Resources resources, EngineLog log) =>
        SettingsJson.Load(resources, log, RESOURCE_PATH, Parse, "no rewarded video will be available");

    public static AdMediationSettings Parse(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        double loadDelay = 2;
        double video = 5;
        double fill = 1;
        var caps = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var property in SettingsJson.ReadObject(json, fileName, s_names))
        {
            switch (property.Name)
            {
                case "loadDelaySeconds":
                    loadDelay = SettingsJson.Number(property, fileName, 0, 600);
                    break;
                case "videoSeconds":
                    video = SettingsJson.Number(property, fileName, 0.5, 120);
                    break;
                case "fillRate":
                    fill = SettingsJson.Number(property, fileName, 0, 1);
                    break;
                case "placementCaps":
                    foreach (var cap in SettingsJson.Object(property, fileName))
                    {
                        caps[cap.Name] = SettingsJson.Integer(cap, fileName, 0, 1_000_000);
                    }

                    break;
            }
        }

        return new AdMediationSettings { LoadDelaySeconds = loadDelay, VideoSeconds = video, FillRate = fill, PlacementCaps = caps };
    }
}
