/*
 * Covers the static services that game code leans on: singletons made on first access, the event
 * hub and saved progress. Each test runs on a headless host with an in-memory store, which
 * supplies the scene, the log and the preferences those services reach. Handlers are cleared
 * before and after each test because the hub is reached statically. The last test opens two more
 * hosts on a folder to show that values outlive a host.
 */
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Storage;
using Sinkball.Game.Core;

namespace Sinkball.Game.Tests.Core;

public sealed class SingletonEventAndProgressTests : IDisposable
{
    private readonly HeadlessHost m_host = new(new HeadlessOptions { InMemoryStore = true });

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// handlers are cleared.
    /// </summary>
    public SingletonEventAndProgressTests() => GameEvents.Clear();

    public void Dispose()
    {
        GameEvents.Clear();
        m_host.Dispose();
    }

    /// <summary>
    /// Counts the runs of its creation hook and notes whether Instance already returned this object
    /// inside it, which code called from OnCreate relies on.
    /// </summary>
    private sealed class Counter : MonoSingleton<Counter>
    {
        public int Created { get; private set; }

        public bool SawItselfAsInstance { get; private set; }

        protected override void OnCreate()
        {
            Created++;
            SawItselfAsInstance = Instance == this;
        }
    }

    /// <summary>
    /// Looks for part of a message among the Info entries only, so callers can leave out the type
    /// name that follows.
    /// </summary>
    private int CountLines(string text) => m_host.Log.Entries.Count(e => e.Level == LogLevel.Info && e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void First_access_finds_then_creates_a_named_object_whose_creation_work_is_done()
    {
        var counter = Counter.Instance;

        var lines = m_host.Log.Entries.Select(e => e.Message).ToList();
        // Both log lines carry the full type name, which for this nested class also includes the
        // outer class; the created object gets just the short name.
        int find = lines.IndexOf("Find MonoSingleton : " + typeof(Counter).FullName);
        int create = lines.IndexOf("Create MonoSingleton : " + typeof(Counter).FullName);
        Assert.True(find >= 0 && create > find, string.Join("\n", lines));
        Assert.EndsWith("Counter", lines[create], StringComparison.Ordinal);
        Assert.Equal("Counter", counter.SceneObject.Name);
        Assert.Equal(1, counter.Created);
        Assert.True(counter.SawItselfAsInstance);

        // The second access returns the same object without another search: the count of Find
        // lines stays at 1.
        Assert.Same(counter, Counter.Instance);
        Assert.Equal(1, CountLines("Find MonoSingleton"));
        Assert.Single(m_host.Scene.Roots, r => r.Name == "Counter");
        Assert.Equal(1, counter.Created);
    }

    [Fact]
    public void A_manager_placed_in_the_scene_is_found_not_created()
    {
        // The object has a different name, so the component must be found by its type.
        var placed = m_host.Scene.CreateObject("Managers").AddComponent<Counter>();

        Assert.Same(placed, Counter.Instance);
        Assert.Equal(0, CountLines("Create MonoSingleton"));
    }

    [Fact]
    public void A_destroyed_instance_counts_as_empty_and_the_next_access_logs_again()
    {
        var first = Counter.Instance;
        first.SceneObject.Destroy();
        // The frame lets the destruction take effect before the next access.
        m_host.Step();

        var second = Counter.Instance;
        Assert.NotSame(first, second);
        // Created belongs to the instance, so 1 means that a new object ran its creation work
        // once, not that the old one was used again.
        Assert.Equal(1, second.Created);
        Assert.Equal("Counter", second.SceneObject.Name);
        Assert.False(second.IsDestroyed);
        Assert.Equal(2, CountLines("Find MonoSingleton"));
        Assert.Equal(2, CountLines("Create MonoSingleton"));
    }

    /// <summary>
    /// Writes each call down as text, so one comparison checks the handler, the value and the
    /// number of calls.
    /// </summary>
    private sealed class Receiver
    {
        public List<string> Calls { get; } = new();

        public void OnCoin(int value) => Calls.Add("coin " + value);

        public void OnSkin(string name) => Calls.Add("skin " + name);
    }

    [Fact]
    public void Events_call_handlers_in_subscription_order_even_with_a_zero_balance()
    {
        var a = new Receiver();
        var b = new Receiver();
        var order = new List<Receiver>();
        // The two lambdas stand on either side of a.OnCoin, so the order list shows the sequence
        // in which handlers were added. Sending 0 makes sure a zero balance isn't treated as
        // nothing to report.
        GameEvents.CoinValueChanged += v => order.Add(a);
        GameEvents.CoinValueChanged += a.OnCoin;
        GameEvents.CoinValueChanged += v => order.Add(b);
        GameEvents.SkinChanged += b.OnSkin;

        GameEvents.SendCoinValueChangedEvent(0);
        GameEvents.SendSkinChangedEvent("Classic");

        Assert.Equal(new[] { a, b }, order);
        Assert.Equal(new[] { "coin 0" }, a.Calls);
        Assert.Equal(new[] { "skin Classic" }, b.Calls);
    }

    [Fact]
    public void Unsubscribe_removes_the_latest_equal_handler_and_ignores_unknown_ones()
    {
        var r = new Receiver();
        // Sending with no handlers, and removing one that was never added, must both pass quietly.
        GameEvents.SendCoinValueChangedEvent(5);
        GameEvents.CoinValueChanged -= r.OnCoin;
        GameEvents.CoinValueChanged += r.OnCoin;
        GameEvents.CoinValueChanged += r.OnCoin;
        // Each use of r.OnCoin makes a new delegate, so removal has to go by equality. Two were
        // added and one is removed, which leaves a single "coin 7".
        GameEvents.CoinValueChanged -= r.OnCoin;

        GameEvents.SendCoinValueChangedEvent(7);
        Assert.Equal(new[] { "coin 7" }, r.Calls);

        GameEvents.SkinChanged -= r.OnSkin;
        GameEvents.SkinChanged += r.OnSkin;
        GameEvents.SkinChanged += r.OnSkin;
        GameEvents.SkinChanged -= r.OnSkin;
        GameEvents.SendSkinChangedEvent("Classic");
        Assert.Equal(new[] { "coin 7", "skin Classic" }, r.Calls);
    }

    [Fact]
    public void A_handler_that_changes_the_list_during_a_send_changes_the_next_send_only()
    {
        var r = new Receiver();
        // Declared as null first because the lambda refers to its own variable to unsubscribe
        // itself.
        CoinEarnedDelegate? self = null;
        self = v =>
        {
            r.Calls.Add("self " + v);
            GameEvents.CoinValueChanged -= self!;
            GameEvents.CoinValueChanged += r.OnCoin;
        };
        GameEvents.CoinValueChanged += self;

        // The first send reaches only the old handler, although OnCoin is added while it runs. The
        // second reaches only OnCoin.
        GameEvents.SendCoinValueChangedEvent(1);
        GameEvents.SendCoinValueChangedEvent(2);
        Assert.Equal(new[] { "self 1", "coin 2" }, r.Calls);
    }

    [Fact]
    public void A_fresh_install_reads_the_defaults_and_writes_go_to_the_store_at_once()
    {
        Assert.Equal(1, DataManager.Level);
        Assert.Equal(10, DataManager.CoinAmount);
        Assert.Equal(10, DataManager.GivingCoin);
        Assert.Equal(0, DataManager.BuyCoin);

        DataManager.Level = 6;
        DataManager.CoinAmount = 25;
        // The keys are written out here, so renaming a constant, which would cut players off from
        // their saved values, fails the test.
        Assert.Equal(6, m_host.Prefs.GetInt("Level"));
        Assert.Equal(25, m_host.Prefs.GetInt("Coin_Amount"));
        Assert.Equal(6, PlayerPrefs.GetInt(Constants.PrefsLevel));
    }

    [Fact]
    public void Saved_progress_survives_a_restart_of_the_program()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sinkball-progress-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host is disposed before the second opens the folder, so the values can
            // only come from disk.
            using (var first = new HeadlessHost(new HeadlessOptions { DataFolder = folder }))
            {
                DataManager.Level = 12;
                DataManager.BuyCoin = 3;
            }

            using var second = new HeadlessHost(new HeadlessOptions { DataFolder = folder });
            Assert.Equal(12, DataManager.Level);
            Assert.Equal(3, DataManager.BuyCoin);
            // Makes the fixture's scene the active one again, so the clean-up in Dispose doesn't
            // work against the second host's scene. That host is disposed as the try block ends,
            // before the folder is deleted.
            Scene.Active = m_host.Scene;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
