using Sinkball.Engine.Hosting;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Storage;
using Sinkball.Game.Services;
using Sinkball.Game.Services.Analytics;
using Sinkball.Game.Services.Internal;

namespace Sinkball.Game.Tests.Services;

/// <summary>
/// The services on a headless host of their own: an assets folder holding the shipped services
/// settings (any of them replaced or removed per test) and a scene with only the services
/// component, or with more put in by the test.
/// </summary>
internal sealed class ServicesHost : IDisposable
{
    public static readonly string[] SettingsFiles = ["CorvaneSettings.json", "Services/AdMediation.json", "Services/SocialNetwork.json"];

    public ServicesHost(IReadOnlyDictionary<string, string?>? files = null, bool developmentBuild = true)
    {
        Assets = Path.Combine(Path.GetTempPath(), "sinkball-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Assets, "Services"));
        foreach (var file in SettingsFiles)
        {
            File.Copy(Path.Combine(GameTestHost.AssetsRoot, file), Path.Combine(Assets, file));
        }

        foreach (var (file, text) in files ?? new Dictionary<string, string?>())
        {
            string path = Path.Combine(Assets, file);
            if (text == null)
            {
                File.Delete(path);
            }
            else
            {
                File.WriteAllText(path, text);
            }
        }

        Host = new HeadlessHost(new HeadlessOptions { AssetsRoot = Assets, InMemoryStore = true, DevelopmentBuild = developmentBuild });
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public string Assets { get; }

    public OutsideServices Services => OutsideServices.For(Scene);

    /// <summary>The shipped services settings with one line's text replaced.</summary>
    public static string SettingsWith(string from, string to)
    {
        string text = File.ReadAllText(Path.Combine(GameTestHost.AssetsRoot, "CorvaneSettings.json"));
        Assert.Contains(from, text, StringComparison.Ordinal);
        return text.Replace(from, to, StringComparison.Ordinal);
    }

    /// <summary>Puts the services component in the scene, as the game does (at the root unless told otherwise).</summary>
    public CorvaneBehaviour Start(SceneObject? parent = null)
    {
        CorvaneBehaviour? behaviour = null;
        Scene.Instantiate(s =>
        {
            var obj = s.CreateObject("CorvaneHub", parent?.Transform);
            behaviour = obj.AddComponent<CorvaneBehaviour>();
            behaviour._analyticsTemplate = AnalyticsAgent.Template;
            return obj;
        });
        return behaviour!;
    }

    /// <summary>The events kept so far, oldest first.</summary>
    public IReadOnlyList<StoredEvent> Events => Services.Events.ReadLast(EventStore.MaxEvents);

    public bool Logged(Engine.Logging.LogLevel level, string text) => Host.Log.Contains(level, text);

    public void Dispose()
    {
        OutsideServices.Close(Scene);
        Host.Dispose();
        Directory.Delete(Assets, recursive: true);
    }
}
