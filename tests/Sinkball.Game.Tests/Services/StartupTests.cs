/*
 * Checks how the outside services come up (settings, then social network, analytics, ads and
 * attribution) and what is left standing when a step fails. The tests that need a scene build a
 * ServicesHost, with asset files replaced where the case asks for it, call Start, and step the
 * host when the social network's answer has to arrive. Results are read from the recorded events,
 * the log and the statics CorvaneBehaviour._instance, CorvaneBehaviour._isInitialized and
 * CorvaneAds._rewardedVideoAd. Tests on one thread share those statics, so a host must be disposed
 * before the next one is built.
 */
using Sinkball.Engine.Logging;
using Sinkball.Engine.Platform;
using Sinkball.Game.Services.AdMediation;
using Sinkball.Game.Services.Analytics;
using Sinkball.Game.Services.Attribution;
using Sinkball.Game.Services.Internal;
using Sinkball.Game.Services.Internal.Ads;

namespace Sinkball.Game.Tests.Services;

public sealed class StartupTests
{
    /// <summary>
    /// Searched for as exact, case-sensitive substrings in the log and in the events' parameters;
    /// an entry guards a key just as long as it is spelled as the settings spell it.
    /// </summary>
    private static readonly string[] s_secrets =
        ["standin-android-secret-key", "standin-ios-secret-key", "standin-attribution-key", "standin-install-tracker-key"];

    [Fact]
    public void The_shipped_settings_start_every_service_in_order_and_no_secret_is_logged_or_kept()
    {
        using var services = new ServicesHost();
        var behaviour = services.Start();
        var s = services.Services;

        Assert.Same(behaviour, CorvaneBehaviour._instance);
        // No frame has run since Start, so the social network has not answered and both flags are
        // still down, although the checks below already find analytics, ads and attribution set
        // up.
        Assert.False(CorvaneBehaviour._isInitialized);
        Assert.False(s.Social.IsInitialized);

        var analytics = s.Analytics.Settings;
        // Platforms, keys and builds are lists with one entry per platform, matched by position;
        // the shipped settings fill in Android alone, and its build comes from the app version.
        Assert.Equal([RuntimePlatform.Android], analytics.Platforms);
        Assert.Equal(["standin-android-game-key"], analytics.GameKeys);
        Assert.Equal(["standin-android-secret-key"], analytics.SecretKeys);
        Assert.Equal([s.AppVersion], analytics.Builds);
        Assert.False(analytics.InfoLogBuild || analytics.InfoLogEditor);
        Assert.True(services.Scene.FindObject(AnalyticsAgent.OBJECT_NAME)!.ActiveSelf);

        var ads = Assert.IsType<HouseAdMediation>(s.AdMediation);
        Assert.Equal((true, true, true, true, "standin-android-app-key"), (ads.ClientSideCallbacks, ads.TracksNetworkState, ads.IntegrationValidated, ads.AdaptersDebug, ads.AppKey));
        Assert.NotNull(CorvaneAds._rewardedVideoAd);
        // Compares the whole list, so the order counts too: key, debug flag and app id have to be
        // set before initialize. The key is recorded as "(set, hidden)", which tells that it
        // arrived without showing it.
        Assert.Equal(
            ["set developer key((set, hidden))", "set debug(False)", "set app id(com.example.sinkball)", "initialize((set, hidden), AttributionCallbacks)"],
            Assert.IsType<LocalAttribution>(s.Attribution).Calls);

        // The social network answers one frame later, on the main thread, in a frame update.
        services.Host.Step();
        Assert.True(s.Social.IsInitialized);
        Assert.True(CorvaneBehaviour._isInitialized);

        // One list over the services proves the order between them. "social activate app" stands
        // last because it waits for the answer that came in the Step above; ads leave no entry
        // here, which is why their ad unit is checked on its own.
        var calls = services.Events.Select(e => $"{e.Service} {e.Name}").ToList();
        Assert.Equal(
            ["social initialize", "analytics initialize", "attribution set developer key", "attribution set debug", "attribution set app id", "attribution initialize", "social activate app"],
            calls);

        var log = services.Host.Log.Entries.Select(e => e.Message).ToList();
        Assert.Contains(log, l => l.EndsWith(" - Corvane/CorvaneHubBehaviour: Initializing CorvaneHub v1.0.0 on CorvaneHub", StringComparison.Ordinal));
        Assert.True(log.IndexOf("Social network：初始化") < log.IndexOf("Social network：初始化完成"));
        foreach (var secret in s_secrets)
        {
            Assert.DoesNotContain(log, l => l.Contains(secret, StringComparison.Ordinal));
            Assert.DoesNotContain(services.Events, e => (e.Parameters ?? string.Empty).Contains(secret, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_secret_set_in_the_environment_replaces_the_file_and_is_never_shown()
    {
        var settings = CorvaneSettings.Parse(File.ReadAllText(Path.Combine(GameTestHost.AssetsRoot, "CorvaneSettings.json")), "CorvaneSettings.json");
        // One variable holds a value, one is empty, and any other name gives null from
        // GetValueOrDefault. The first replaces what the file says; the empty one leaves the
        // file's key in place.
        var environment = new Dictionary<string, string>
        {
            [CorvaneSettings.ATTRIBUTION_KEY_VARIABLE] = "real-attribution-key",
            [CorvaneSettings.ANALYTICS_ANDROID_SECRET_VARIABLE] = string.Empty,
        };

        settings.ApplyEnvironment(name => environment.GetValueOrDefault(name));

        Assert.Equal("real-attribution-key", settings.AttributionKey);
        Assert.Equal("standin-android-secret-key", settings.AnalyticsAndroidSecretKey);
        string shown = settings.ToString();
        // The game key may be shown. Finding it proves that ToString prints the file's values, so
        // the two absences below mean something.
        Assert.Contains("standin-android-game-key", shown, StringComparison.Ordinal);
        Assert.DoesNotContain("real-attribution-key", shown, StringComparison.Ordinal);
        Assert.DoesNotContain("standin-android-secret-key", shown, StringComparison.Ordinal);
    }

    /// <summary>
    /// The third column is built like the string "ran" in the test: S, S, A, A, U, T for the steps
    /// that ran and "-" for those that did not. "SSA---" reads: settings loaded, social network
    /// called, analytics object made, but analytics not initialized, no ad unit, no attribution
    /// call. A new case needs its name handled in the test as well, or it runs with the shipped
    /// files and finds no error.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        // case, the error it stops with, the steps that ran (settings, social, analytics object, analytics on, ads, attribution)
        { "not at the root", CorvaneBehaviour.NOT_AT_ROOT, "------" },
        { "settings missing", CorvaneBehaviour.SETTINGS_MISSING, "------" },
        { "settings malformed", CorvaneBehaviour.SETTINGS_MISSING, "------" },
        { "social app id empty", "app id is empty", "S-----" },
        { "social app id 0", "app id is still the placeholder 0", "S-----" },
        { "social settings missing", "app id is empty", "S-----" },
        { "analytics object put in by hand", "added to the scene by hand", "SS----" },
        { "one Android analytics key", CorvaneBehaviour.ONE_ANDROID_KEY, "SSA---" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_start_up_failure_stops_at_its_step_with_its_message_and_leaves_the_services_partly_started(string failure, string message, string started)
    {
        // A path mapped to null is a file that is missing, a path mapped to text is a file with
        // that content, and a path left out keeps the shipped file.
        var files = new Dictionary<string, string?>();
        switch (failure)
        {
            case "settings missing":
                files["CorvaneSettings.json"] = null;
                break;
            case "settings malformed":
                // The wrong value, a number where a text belongs, stands on the second line,
                // because the check at the end expects the error to say "CorvaneSettings.json:2:".
                files["CorvaneSettings.json"] = "{\n  \"AttributionKey\": 5\n}\n";
                break;
            case "social app id empty":
                files["Services/SocialNetwork.json"] = "{ \"appId\": \"\" }";
                break;
            case "social app id 0":
                files["Services/SocialNetwork.json"] = "{ \"appId\": \"0\" }";
                break;
            case "social settings missing":
                files["Services/SocialNetwork.json"] = null;
                break;
            case "one Android analytics key":
                // Empties the secret key and leaves the game key, so Android has one of its two
                // keys. With both empty the platform is dropped instead and start-up goes on, as a
                // later test shows.
                files["CorvaneSettings.json"] = ServicesHost.SettingsWith("\"standin-android-secret-key\"", "\"\"");
                break;
        }

        using var services = new ServicesHost(files);
        // Has to be in the scene before Start, since start-up itself is what notices the foreign
        // agent and refuses it.
        if (failure == "analytics object put in by hand")
        {
            services.Scene.CreateObject("My analytics").AddComponent<AnalyticsAgent>();
        }

        // A parent object puts the component below the root, the one thing wrong in that case;
        // null leaves it at the root.
        var behaviour = services.Start(failure == "not at the root" ? services.Scene.CreateObject("Parent") : null);
        services.Host.Step();

        // Exactly one error may carry the exception's name. Other error lines are allowed beside
        // it: a missing social file logs its own fault as well as the "app id is empty" that stops
        // start-up.
        var error = Assert.Single(services.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(nameof(CorvaneStartupException), StringComparison.Ordinal));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);

        var analytics = services.Scene.FindObject(AnalyticsAgent.OBJECT_NAME);
        // Reads the trace of each step in start-up order, so a step that ran after the failing one
        // would show as a letter too many.
        string ran = string.Concat(
            behaviour._settings != null ? "S" : "-",
            services.Events.Any(e => e.Service == "social") ? "S" : "-",
            analytics != null ? "A" : "-",
            services.Events.Any(e => e.Service == "analytics") ? "A" : "-",
            CorvaneAds._rewardedVideoAd != null ? "U" : "-",
            Assert.IsType<LocalAttribution>(services.Services.Attribution).Calls.Count > 0 ? "T" : "-");
        Assert.Equal(started, ran);
        if (failure == "one Android analytics key")
        {
            // The analytics object was made but not switched on; after a good start the same
            // object is active.
            Assert.False(analytics!.ActiveSelf);
        }

        // The services' own file faults are one line that names the file and the line.
        if (failure == "settings malformed")
        {
            Assert.Contains(services.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("CorvaneSettings.json:2: \"AttributionKey\" must be a text", StringComparison.Ordinal));
        }

        if (failure == "social settings missing")
        {
            Assert.Contains(services.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("SocialNetwork.json: missing", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void With_both_Android_keys_empty_the_platform_is_removed_and_the_rest_starts()
    {
        // Both edits go into one text, because the host takes a single replacement for the file:
        // first the secret key is emptied, then the game key.
        string settings = ServicesHost.SettingsWith("\"standin-android-secret-key\"", "\"\"");
        settings = settings.Replace("\"standin-android-game-key\"", "\"\"", StringComparison.Ordinal);
        using var services = new ServicesHost(new Dictionary<string, string?> { ["CorvaneSettings.json"] = settings });
        var analytics = services.Services.Analytics.Settings;
        // A second platform beside Android shows that removal takes out Android's entry alone.
        // Android sits at position 1, and afterwards one platform and one game key remain, so the
        // lists still match.
        analytics.AddPlatform(RuntimePlatform.IPhonePlayer);
        analytics.AddPlatform(RuntimePlatform.Android);

        services.Start();

        Assert.DoesNotContain(services.Host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal([RuntimePlatform.IPhonePlayer], analytics.Platforms);
        Assert.Single(analytics.GameKeys);
        Assert.Contains(services.Events, e => e is { Service: "analytics", Name: "initialize" });
        Assert.NotNull(CorvaneAds._rewardedVideoAd);
    }

    /// <summary>
    /// The app id 0 is the placeholder that start-up refuses, except under this one product name.
    /// The comparison is case-sensitive: "corvanehub" is refused.
    /// </summary>
    [Theory]
    [InlineData("CorvaneHub", true)]
    [InlineData("Sinkball", false)]
    [InlineData("corvanehub", false)]
    public void A_social_app_id_of_0_is_accepted_only_in_the_product_CorvaneHub(string product, bool accepted)
    {
        using var services = new ServicesHost(new Dictionary<string, string?> { ["Services/SocialNetwork.json"] = "{ \"appId\": \"0\" }" });
        // Set before Start, which decides on the placeholder while it runs.
        services.Services.ProductName = product;
        services.Start();
        // Ads start after the social network and analytics, so an ad unit exists just when the app
        // id got through.
        Assert.Equal(accepted, CorvaneAds._rewardedVideoAd != null);
    }

    [Fact]
    public void A_second_services_component_after_the_first_frame_warns_and_removes_itself()
    {
        using var services = new ServicesHost();
        var first = services.Start();
        // Kept so that the check below can tell the first component's ad unit from one made again
        // by the second.
        var unit = CorvaneAds._rewardedVideoAd;
        services.Host.Step();

        var second = services.Start();
        services.Host.Step();

        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, CorvaneBehaviour._instance);
        Assert.Same(unit, CorvaneAds._rewardedVideoAd);
        Assert.Contains(services.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == CorvaneBehaviour.ALREADY_INITIALIZED);
        // The events cover both starts, so a single initialize means that the second component
        // stopped before it reached analytics.
        Assert.Single(services.Events, e => e is { Service: "analytics", Name: "initialize" });
    }

    [Fact]
    public void Every_scene_starts_its_services_afresh()
    {
        // The statics of the layer belong to a scene: a test after another on the same thread starts clean.
        using (var first = new ServicesHost())
        {
            first.Start();
            first.Host.Step();
            Assert.True(CorvaneBehaviour._isInitialized);
        }

        using var second = new ServicesHost();
        Assert.False(CorvaneBehaviour._isInitialized);
        Assert.Null(CorvaneAds._rewardedVideoAd);
        var behaviour = second.Start();
        // Had _isInitialized survived the first scene, this component would have taken itself for
        // a second one, warned and removed itself, as in the test above.
        Assert.False(behaviour.IsDestroyed);
        Assert.NotNull(CorvaneAds._rewardedVideoAd);
    }
}
