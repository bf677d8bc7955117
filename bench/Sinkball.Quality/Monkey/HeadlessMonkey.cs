/*
 * Drives the game in process with weighted random actions until a wall-clock limit, and returns
 * the number of faults. Run builds the scene, then repeats Act, which queues input and steps the
 * host, and ScanLog, which counts new error entries. Answers runs about every 30 seconds and once
 * more at the end, and each failed check adds one fault. The helpers share m_host, so Run must set
 * it before any of them is called.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Input;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Ui;
using Sinkball.Game;
using Sinkball.Game.Board;
using Sinkball.Game.Core;

namespace Sinkball.Quality.Monkey;

/// <summary>
/// The game on the headless host, with a real store in a folder of its own, given random input
/// for a while: taps (on shooters, on buttons, anywhere; slow, quick, several in one frame),
/// drags, keys, window sizes from tiny to huge, and pauses. Every so often, and at the end, it
/// checks that the game still answers: from whatever screen it is on, the keys a player would
/// use bring back a board, and a tap on a shooter fires it.
/// </summary>
internal sealed class HeadlessMonkey
{
    /// <summary>
    /// Enter, Space, R and Escape stand twice, so together they take 8 of the 21 places and come up
    /// more often than the rest.
    /// </summary>
    private static readonly Key[] s_keys =
    {
        Key.Enter, Key.Space, Key.R, Key.Escape, Key.Enter, Key.Space, Key.R, Key.Escape, Key.H,
        Key.A, Key.Z, Key.D0, Key.D9, Key.F1, Key.F12, Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab, Key.Backspace,
    };

    private readonly Random m_random;
    private readonly TimeSpan m_duration;
    private readonly Dictionary<string, int> m_counts = new(StringComparer.Ordinal);
    private HeadlessHost m_host = null!;
    /// <summary>
    /// Index of the first log entry not yet scanned; it only moves forward, so no error is counted
    /// twice.
    /// </summary>
    private int m_logSeen;
    private int m_errors;

    public HeadlessMonkey(int seed, TimeSpan duration)
    {
        // One generator makes every choice, so a seed repeats the sequence of draws, though the
        // clock decides how far a run gets.
        m_random = new Random(seed);
        m_duration = duration;
    }

    public int Run(TextWriter report)
    {
        // Declared before the host, so it is disposed after it: the store's folder outlives the
        // game that uses it.
        using var data = new TempDirectory("sinkball-monkey");
        var log = new EngineLog(console: false, memory: true);
        using var host = new HeadlessHost(new HeadlessOptions { AssetsRoot = QualityAssets.Root, DataFolder = data.Path, Log = log });
        m_host = host;
        GameScene.Build(host.Scene);
        host.Step();

        var clock = Stopwatch.StartNew();
        var nextCheck = TimeSpan.FromSeconds(30);
        int unanswered = 0;
        while (clock.Elapsed < m_duration)
        {
            Act();
            ScanLog(report);
            if (clock.Elapsed >= nextCheck)
            {
                // Counted from the time the check was due, not from now, so a slow check does not
                // push back later ones. A 15-second run never gets here and relies on the check
                // after the loop.
                nextCheck += TimeSpan.FromSeconds(30);
                unanswered += Answers(report) ? 0 : 1;
            }
        }

        unanswered += Answers(report) ? 0 : 1;
        // Scanned after the last check, so errors which that check provokes are counted too.
        ScanLog(report);
        int frames = host.Scene.Time.FrameCount;
        // 3600 frames make one minute of game time at 60 frames a second.
        report.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  headless: {clock.Elapsed.TotalMinutes:F1} min, {frames} frames ({frames / 3600.0:F0} min of game time), {Describe()}"));
        report.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  headless: level reached {DataManager.Level}, {m_errors} errors in the log, {unanswered} times the game did not answer"));
        return m_errors + unanswered;
    }

    private void Count(string what) => m_counts[what] = m_counts.GetValueOrDefault(what) + 1;

    private string Describe() => string.Join(", ", m_counts.OrderByDescending(p => p.Value).Select(p => $"{p.Value} {p.Key}"));

    /// <summary>
    /// Rolls 0 to 99 against rising limits, so each share is the gap between neighbours: 30%
    /// shooter taps, 20% button taps, 10% taps anywhere, 5% bursts, 7% drags, 15% keys, 3% resizes
    /// and 10% pauses. A new action has to take its share from these.
    /// </summary>
    private void Act()
    {
        var input = m_host.Input;
        int roll = m_random.Next(100);
        if (roll < 30)
        {
            // Without a shooter to aim at, the tap lands anywhere but is still counted under this
            // name.
            Tap(ShooterPoint() ?? RandomPoint(), "taps on shooters");
        }
        else if (roll < 50)
        {
            Tap(ButtonPoint() ?? RandomPoint(), "taps on buttons");
        }
        else if (roll < 60)
        {
            Tap(RandomPoint(), "taps anywhere");
        }
        else if (roll < 65)
        {
            // A burst: several quick clicks before one frame.
            for (int i = m_random.Next(2, 8); i > 0; i--)
            {
                var p = m_random.Next(2) == 0 ? ShooterPoint() ?? RandomPoint() : RandomPoint();
                input.QueuePointerDown(p.X, p.Y);
                input.QueuePointerUp(p.X, p.Y);
            }

            Count("bursts of quick clicks");
            m_host.Step();
        }
        else if (roll < 72)
        {
            var from = RandomPoint();
            var to = RandomPoint();
            input.QueuePointerDown(from.X, from.Y);
            int steps = m_random.Next(2, 12);
            for (int i = 1; i <= steps; i++)
            {
                // Stepping before each move gives the press a frame of its own. At i == steps the
                // move reaches the end point, and it shares its frame with the release.
                m_host.Step();
                var at = Vector2.Lerp(from, to, i / (float)steps);
                input.QueuePointerMove(at.X, at.Y);
            }

            input.QueuePointerUp(to.X, to.Y);
            m_host.Step();
            Count("drags");
        }
        else if (roll < 87)
        {
            input.QueueKey(s_keys[m_random.Next(s_keys.Length)]);
            m_host.Step();
            Count("keys");
        }
        else if (roll < 90)
        {
            Resize();
        }
        else
        {
            m_host.Step(m_random.Next(1, 90));
            Count("pauses");
        }
    }

    private void Tap(Vector2 p, string what)
    {
        var input = m_host.Input;
        input.QueuePointerDown(p.X, p.Y);
        // 0 puts press and release into the same frame; 1 or 2 keeps the pointer down for that
        // many frames.
        int held = m_random.Next(3);
        if (held > 0)
        {
            m_host.Step(held);
        }

        input.QueuePointerUp(p.X, p.Y);
        m_host.Step(1 + m_random.Next(20));
        Count(what);
    }

    private void Resize()
    {
        var sizes = new (int W, int H)[] { (540, 960), (1080, 1920), (300, 300), (64, 64), (2000, 700), (540, 2100), (8192, 64) };
        // One resize in three takes a listed size, which includes extreme shapes such as 8192x64;
        // the others draw each side from 64 to 2199.
        var (w, h) = m_random.Next(3) == 0 ? sizes[m_random.Next(sizes.Length)] : (m_random.Next(64, 2200), m_random.Next(64, 2200));
        m_host.Scene.Screen.Resize(w, h);
        m_host.Step();
        Count("resizes");
    }

    private Vector2 RandomPoint()
    {
        var screen = m_host.Scene.Screen;
        return new Vector2(m_random.Next(screen.Width), m_random.Next(screen.Height));
    }

    /// <summary>
    /// Picks a random shooter and projects a point 0.6 above its position to the screen. Null when
    /// there is no board, camera or shooter, which callers replace with a random point.
    /// </summary>
    private Vector2? ShooterPoint()
    {
        var board = LevelManager.Instance.GetCurrentLevelModel();
        var camera = Camera.Main(m_host.Scene);
        if (board == null || camera == null || board.Shooters.Count == 0)
        {
            return null;
        }

        var shooter = board.Shooters[m_random.Next(board.Shooters.Count)];
        var p = camera.WorldToScreenPoint(shooter.Transform.Position + new Vector3(0f, 0.6f, 0f));
        return new Vector2(p.X, p.Y);
    }

    private Vector2? ButtonPoint()
    {
        var buttons = new List<Button>();
        foreach (var root in m_host.Scene.Roots)
        {
            Collect(root.Transform, buttons);
        }

        if (buttons.Count == 0)
        {
            return null;
        }

        // Collect takes only buttons that have a RectTransform, so the lookup cannot give null
        // here.
        var rect = buttons[m_random.Next(buttons.Count)].GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
    }

    private static void Collect(Engine.Scenes.Transform at, List<Button> into)
    {
        // An inactive object ends the descent, so buttons under a hidden panel are not offered as
        // targets.
        if (!at.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var button = at.SceneObject.GetComponent<Button>();
        if (button != null && button.GetComponent<RectTransform>() != null)
        {
            into.Add(button);
        }

        foreach (var child in at.Children)
        {
            Collect(child, into);
        }
    }

    private void ScanLog(TextWriter report)
    {
        var entries = m_host.Log.Entries;
        for (; m_logSeen < entries.Count; m_logSeen++)
        {
            if (entries[m_logSeen].Level == LogLevel.Error)
            {
                m_errors++;
                // Only the first five errors are printed, but all of them count towards the
                // result.
                if (m_errors <= 5)
                {
                    report.WriteLine("  FAULT headless: " + entries[m_logSeen].Message.Split('\n')[0]);
                }
            }
        }
    }

    /// <summary>From any screen, gets back to a board with the keys and taps a player would use, and fires a shooter.</summary>
    private bool Answers(TextWriter report)
    {
        var host = m_host;
        // Random resizes may have left any shape, so the check starts from the normal window size.
        host.Scene.Screen.Resize(540, 960);
        host.Step();
        var game = GameManager.Instance;
        for (int tries = 0; tries < 40; tries++)
        {
            host.PressKey(Key.Escape);
            host.PressKey(Key.Escape);
            // The continue statements inside the switch belong to the for loop: each uses up one
            // of the 40 tries and reads the status afresh. Any other status falls through to the
            // board.
            switch (game.GetStatus())
            {
                case GameStatus.LevelPassed:
                    // The NEXT button shows after a moment; Enter presses it then.
                    host.PressKey(Key.Enter);
                    host.StepSeconds(0.5f);
                    continue;
                case GameStatus.LevelFailed:
                    host.PressKey(Key.R);
                    host.StepSeconds(0.2f);
                    continue;
            }

            var board = LevelManager.Instance.GetCurrentLevelModel();
            // Only a shooter with balls left can prove anything, since the proof is that its count
            // drops.
            var shooter = board?.Shooters.FirstOrDefault(s => s.NotShootBallCount > 0 && !s.SceneObject.IsDestroyed);
            if (shooter == null)
            {
                // Everything fired: the level is ending; let it.
                host.StepSeconds(1f);
                continue;
            }

            int before = shooter.NotShootBallCount;
            var p = Camera.Main(host.Scene)!.WorldToScreenPoint(shooter.Transform.Position + new Vector3(0f, 0.6f, 0f));
            host.Click(p.X, p.Y);
            // The drop must show as soon as Click returns; otherwise the game gets half a second
            // and another try, perhaps with another shooter.
            if (shooter.NotShootBallCount < before)
            {
                Count("answer checks passed");
                return true;
            }

            host.StepSeconds(0.5f);
        }

        report.WriteLine($"  FAULT headless: the game did not answer (status {game.GetStatus()}, level {DataManager.Level})");
        return false;
    }
}
