using Sinkball.Engine.Assets;
using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Services.Analytics;

/// <summary>
/// The analytics service's scene object. The services start-up creates it from
/// <see cref="Template"/> and activates it once the platform keys are set; the service records
/// nothing unless it is active in the scene when it is initialised.
/// </summary>
public sealed class AnalyticsAgent : Component
{
    public const string OBJECT_NAME = "Analytics";

    /// <summary>The object of the service, made inactive: the start-up turns it on when the keys are in place.</summary>
    public static TemplateBuilder Template { get; } = static scene =>
    {
        var obj = scene.CreateObject(OBJECT_NAME);
        obj.AddComponent<AnalyticsAgent>();
        obj.SetActive(false);
        return obj;
    };
}
