/*
 * Runs the services' start-up from three component callbacks. OnCreate checks the object's place,
 * the settings and any earlier instance, then calls the four Init methods one after another; a
 * failed check throws CorvaneStartupException, which leaves OnCreate, so the services later in the
 * order are not started. OnStart then sets the per-scene flag that OnCreate tests, and OnPause
 * handles the screen resolution and the ad mediation for the rest of the run. The Init methods
 * rely on _settings being loaded and non-null, and reach the outside services through the
 * component's own scene.
 */
using Sinkball.Engine.Assets;
using Sinkball.Engine.Platform;
using Sinkball.Engine.Scenes;
using Sinkball.Game.Services.Analytics;
using Sinkball.Game.Services.Internal.Ads;
using Sinkball.Game.Services.Internal.Logger;

namespace Sinkball.Game.Services.Internal;

/// <summary>
/// Starts the publisher services once per run, from the settings asset, in a fixed order:
/// social network, analytics, ads, attribution. It must sit at the root of the scene. It also
/// passes the game's pause and resume to the ad mediation, and on each resume works out the
/// lower rendering resolution a large phone screen would be switched to.
/// </summary>
public sealed class CorvaneBehaviour : Component
{
    public const string ALREADY_INITIALIZED =
        "CorvaneHub is already initialized! Please avoid creating multiple instance of CorvaneHub. This object will be destroyed...";

    public const string NOT_AT_ROOT = "The CorvaneBehaviour object HAS to be at the ROOT level of the scene hierarchy.";

    public const string SETTINGS_MISSING =
        "Can't find CorvaneHub settings file. Please check you have created the file using Assets/Create/CorvaneHub/Settings File";

    public const string ONE_ANDROID_KEY =
        "CorvaneHub Settings needs both Android game and secret keys! Go to Resources/CorvaneSettings and set them, " +
        "or leave those fields empty to disable Android analytics.";

    private const string TAG = "CorvaneHubBehaviour";
    private const float DESIGN_WIDTH = 720f;
    private const float DESIGN_HEIGHT = 1280f;
    /// <summary>
    /// Width over height of the design size: 720 / 1280 = 0.5625. It must change together with the
    /// two constants above.
    /// </summary>
    private const float DESIGN_RATIO = 0.5625f;

    private static readonly SceneLocal<CorvaneBehaviour?> s_instance = new();
    private static readonly SceneLocal<bool> s_isInitialized = new();

    /// <summary>The template of the analytics service's object; set by the scene builder.</summary>
    public TemplateBuilder? _analyticsTemplate;

    /// <summary>The settings asset, loaded when the component is created.</summary>
    public CorvaneSettings? _settings;

    /// <summary>The lower rendering resolution; 0 until worked out.</summary>
    public int scaleWidth;

    /// <summary>
    /// Set together with scaleWidth and then left as it is; only the width changes on later
    /// resumes.
    /// </summary>
    public int scaleHeight;

    /// <summary>The accepted instance of the loaded scene.</summary>
    public static CorvaneBehaviour? _instance => s_instance.Value;

    /// <summary>True from the accepted instance's first frame: a later instance then removes itself.</summary>
    public static bool _isInitialized => s_isInitialized.Value;

    /// <summary>
    /// The order of the checks matters: a misplaced object throws before anything is loaded, and a
    /// duplicate leaves before the missing-settings check, so it only warns even when the asset is
    /// absent.
    /// </summary>
    protected override void OnCreate()
    {
        if (Transform.Parent != null)
        {
            throw new CorvaneStartupException(NOT_AT_ROOT);
        }

        _settings = CorvaneSettings.Load(Scene.Resources, Scene.Log);
        if (s_isInitialized.Value)
        {
            // Destroys the whole object, not just this component, and returns so that the services
            // are not started a second time.
            CorvaneLogger.Warn(ALREADY_INITIALIZED);
            SceneObject.Destroy();
            return;
        }

        // A run has one scene here, so surviving scene loads asks nothing more.
        s_instance.Value = this;
        // Past this point _settings is not null, which the Init methods count on when they write
        // _settings! without a check.
        if (_settings == null)
        {
            throw new CorvaneStartupException(SETTINGS_MISSING);
        }

        CorvaneLogger.Log(TAG, "Initializing CorvaneHub v" + CorvaneHub.VERSION + " on " + SceneObject.Name);
        InitSocialNetwork();
        InitAnalytics();
        InitCorvaneAds();
        InitAttribution();
    }

    protected override void OnStart()
    {
        if (!s_isInitialized.Value)
        {
            s_isInitialized.Value = true;
        }
    }

    protected override void OnPause(bool paused)
    {
        // Only a resume touches the resolution; the ad mediation is told of both pause and resume.
        if (!paused)
        {
            SetDesignContentScale();
        }

        OutsideServices.For(Scene).AdMediation.OnApplicationPause(paused);
    }

    private void InitSocialNetwork()
    {
        var social = OutsideServices.For(Scene).Social;
        string? appId = social.AppId;
        if (string.IsNullOrEmpty(appId))
        {
            throw new CorvaneStartupException($"The {social.Name} app id is empty: fill it in the {social.Name} settings.");
        }

        // An app id of 0 is accepted only when the product itself is named CorvaneHub; under
        // another product name it stops the start-up.
        if (appId == "0" && OutsideServices.For(Scene).ProductName != "CorvaneHub")
        {
            throw new CorvaneStartupException($"The {social.Name} app id is still the placeholder 0: change it in the {social.Name} settings.");
        }

        CorvaneLogger.Info(TAG, $"Initializing {social.Name} ...");
        // When the network is already running, only the activation is needed; returning here
        // avoids a second Init.
        if (social.IsInitialized)
        {
            social.ActivateApp();
            return;
        }

        CorvaneLogger.Info(social.Name + "：初始化");
        // The outcome arrives through the callback, so IsInitialized is tested again there. A
        // failure is only logged and, unlike a bad app id, does not stop the other services.
        social.Init(() =>
        {
            if (social.IsInitialized)
            {
                CorvaneLogger.Info(social.Name + "：初始化完成");
                social.ActivateApp();
            }
            else
            {
                CorvaneLogger.Info(social.Name + "：" + "Failed to initialize the social network.");
            }
        });
    }

    private void InitAnalytics()
    {
        var settings = _settings!;
        var analytics = OutsideServices.For(Scene).Analytics;
        // Two keys add or update the platform, two empty keys remove it, and one alone throws. The
        // secret may have come from an environment variable, so a secret set there with an empty
        // game key in the file also throws.
        bool androidKeys = settings.AnalyticsAndroidGameKey != string.Empty && settings.AnalyticsAndroidSecretKey != string.Empty;
        // Must run before the Instantiate below, or the search could find the object the services
        // create themselves.
        if (Scene.FindFirst<AnalyticsAgent>() != null)
        {
            throw new CorvaneStartupException(
                $"An object with the {analytics.Name} component was added to the scene by hand: remove it, the services create it themselves.");
        }

        var created = Scene.Instantiate(_analyticsTemplate ?? throw new CorvaneStartupException("CorvaneBehaviour has no analytics template."));
        CorvaneLogger.Info("检查" + analytics.Name + " Android配置");
        if (androidKeys)
        {
            AddOrUpdatePlatform(RuntimePlatform.Android, settings.AnalyticsAndroidGameKey, settings.AnalyticsAndroidSecretKey);
        }
        else if (settings.AnalyticsAndroidGameKey.Length == 0 && settings.AnalyticsAndroidSecretKey.Length == 0)
        {
            RemovePlatform(RuntimePlatform.Android);
        }
        else
        {
            throw new CorvaneStartupException(ONE_ANDROID_KEY);
        }

        // The platform keys and log switches are all set before the object is activated and
        // Initialize is called.
        analytics.Settings.InfoLogBuild = false;
        analytics.Settings.InfoLogEditor = false;
        created.SetActive(true);
        analytics.Initialize();
    }

    private void InitCorvaneAds()
    {
        // The mediation is started first; SetAdUnit then registers the unit, and until it has done
        // so CorvaneAds reports no video available.
        CorvaneAds.Init(_settings!);
        CorvaneAds.SetAdUnit(AdUnitType.RewardedVideo, _settings!.AndroidAdUnits.RewardedVideoAdUnit);
    }

    private void InitAttribution()
    {
        // The key, debug switch and app id are handed over before InitSdk, which takes the same
        // key again.
        var attribution = OutsideServices.For(Scene).Attribution;
        attribution.SetDeveloperKey(_settings!.AttributionKey);
        attribution.SetIsDebug(false);
        attribution.SetAppId(_settings.AndroidID);
        attribution.InitSdk(_settings.AttributionKey, attribution.CallbackObjectName);
    }

    private void AddOrUpdatePlatform(RuntimePlatform platform, string gameKey, string secretKey)
    {
        var settings = OutsideServices.For(Scene).Analytics.Settings;
        if (!Contains(settings.Platforms, platform))
        {
            settings.AddPlatform(platform);
        }

        // Looked up after the possible add, because the updates below address the platform by its
        // position in the list.
        int index = IndexOf(settings.Platforms, platform);
        settings.UpdateGameKey(index, gameKey);
        settings.UpdateSecretKey(index, secretKey);
        settings.UpdateBuild(index, OutsideServices.For(Scene).AppVersion);
    }

    private void RemovePlatform(RuntimePlatform platform)
    {
        var settings = OutsideServices.For(Scene).Analytics.Settings;
        int index = IndexOf(settings.Platforms, platform);
        // An absent platform gives -1, so there is nothing to remove.
        if (index >= 0)
        {
            settings.RemovePlatformAtIndex(index);
        }
    }

    /// <summary>
    /// Works out a 720x1280 design resolution stretched along the screen's longer side and, on a
    /// screen wider than it, asks for it: the width alternates by one on each resume. Single
    /// precision, as on the phone.
    /// </summary>
    private void SetDesignContentScale()
    {
        var display = OutsideServices.For(Scene).Display;
        if (scaleWidth == 0)
        {
            // A height set without a width leaves the resolution alone.
            if (scaleHeight != 0)
            {
                return;
            }

            float width = display.Width;
            float height = display.Height;
            float ratio = width / height;
            float designWidth = DESIGN_WIDTH;
            float designHeight = DESIGN_HEIGHT;
            // A 1536x2048 screen has ratio 0.75, so the width grows to 0.75 * 1280 = 960; a
            // 1080x2160 screen has ratio 0.5, so the height grows to 720 / 0.5 = 1440.
            if (ratio > DESIGN_RATIO)
            {
                designWidth = MathF.Floor(ratio * DESIGN_HEIGHT);
            }
            else if (ratio < DESIGN_RATIO)
            {
                designHeight = MathF.Floor(DESIGN_WIDTH / ratio);
            }

            // Only ever scales down: 720 / 1080 is below 1 and is kept, while on a 720-wide screen
            // 720 / 720 is not, so both fields stay 0 and the next resume works them out again.
            if (designWidth / width < 1.0f)
            {
                scaleWidth = (int)designWidth;
                scaleHeight = (int)designHeight;
            }
        }

        if (scaleWidth >= 1 && scaleHeight >= 1)
        {
            // An even width goes up by one and an odd one down, so 720 is requested as 721, then
            // 720, then 721, and each request differs from the one before.
            scaleWidth += scaleWidth % 2 == 0 ? 1 : -1;
            display.SetResolution(scaleWidth, scaleHeight, true);
        }
    }

    private static bool Contains(IReadOnlyList<RuntimePlatform> platforms, RuntimePlatform platform) => IndexOf(platforms, platform) >= 0;

    /// <summary>
    /// Gives the first match, or -1 when the platform is not listed; Contains and RemovePlatform
    /// test for that.
    /// </summary>
    private static int IndexOf(IReadOnlyList<RuntimePlatform> platforms, RuntimePlatform platform)
    {
        for (int i = 0; i < platforms.Count; i++)
        {
            if (platforms[i] == platform)
            {
                return i;
            }
        }

        return -1;
    }
}
