using System.Globalization;
using System.Numerics;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Storage;
using Sinkball.Engine.Ui;
using Sinkball.Game.Board;
using Sinkball.Game.Core;
using Sinkball.Game.Services;

namespace Sinkball.Game.Tests.Core;

/// <summary>
/// The frames in which play's events happen (the first shot starts a game, balls drop, the win
/// saves the level and the coins, NEXT flies and counts the coins, a loss) make no managed
/// garbage once two rounds have warmed everything up, with the saves on disk or in memory.
/// The boards built again at NEXT and on a restart count as well: they are made from the pieces of the boards before.
/// </summary>
[Collection(QuietCollection.Name)]
public sealed class EventFrameGarbageTests
{
    private const int WinLevel = 5;
    private const int LossLevel = 6;
    private const int Capacity = 4000;

    // Two shooters fill the six holes in either order.
    private const string WinBoard = """
        {
          "cells": [
            "O O",
            "O O",
            "O O",
            "# #",
            "A B"
          ],
          "shooters": {
            "A": { "balls": 3, "path": [[0, -1]] },
            "B": { "balls": 3, "path": [[1, -1]] }
          }
        }
        """;

    // A fills the holes B's path passes over: fired first, it leaves B's balls none, and they roll off.
    private const string LossBoard = """
        {
          "cells": [ "A O O O O", "# B # # #" ],
          "shooters": {
            "A": { "balls": 2, "path": [[5, 0]] },
            "B": { "balls": 2, "path": [[1, 0], [2, 0], [2, -1]] }
          }
        }
        """;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_won_level_NEXT_with_its_coins_and_a_lost_level_allocate_nothing_after_warm_up_rounds(bool onDisk)
    {
        string? folder = onDisk ? Path.Combine(Path.GetTempPath(), "sinkball-garbage-" + Guid.NewGuid().ToString("N")) : null;
        try
        {
            using var game = new GameTestHost(level: WinLevel, boards: new Dictionary<int, string> { [WinLevel] = WinBoard, [LossLevel] = LossBoard }, dataFolder: folder, log: new EngineLog(console: false));
            var frames = new Frames(game);

            // The test device keeps a record of every sound and lets none end; here sounds are
            // short and forgotten, as on a sound card.
            game.Host.Audio.RecordsPlays = false;

            // Two rounds warm up: the first takes every path once, the second the paths that only
            // find what the first made (a name already composed, a cache hit), whose first run the
            // runtime pays for. Rounds 2 and 3 are measured, with the fifth game's milestone.
            for (int round = 0; round < 4; round++)
            {
                frames.Measuring = round >= 2;
                PlayRound(game, frames);
            }

            Assert.True(frames.Count > 400, $"only {frames.Count} frames measured");
            Assert.True(frames.Events >= 10, $"only {frames.Events} event frames measured");
            Assert.Equal(onDisk, game.Host.Prefs.DatabasePath != null);
            Assert.Equal(8, CorvaneGameCount());
            Assert.True(string.IsNullOrEmpty(frames.Allocating), "frames that allocated:\n" + frames.Allocating);
        }
        finally
        {
            if (folder != null && Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static int CorvaneGameCount() => PlayerPrefs.GetInt(Sinkball.Game.Services.Internal.CorvaneConstants.PALY_GAME_COUNT);

    /// <summary>Wins the first board (NEXT, the coins), loses the second, restarts it, then goes back to the first.</summary>
    private static void PlayRound(GameTestHost game, Frames frames)
    {
        int built = LevelManager.Instance.BoardsBuilt;
        frames.Tap(game.Shooter('A'), "first shot");
        frames.StepFor(0.3f, "play");
        frames.Tap(game.Shooter('B'), "second shot");
        frames.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, "balls, the win");
        frames.StepFor(1.5f, "win screen");
        frames.Press(game.Ui.nextLevelBtn!, "NEXT");
        frames.StepUntil(() => LevelManager.Instance.BoardsBuilt != built, "coins flying");
        frames.StepFor(0.5f, "next board");

        frames.Tap(game.Shooter('A'), "first shot");
        frames.StepFor(1.5f, "play");
        frames.Tap(game.Shooter('B'), "shot to lose");
        frames.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelFailed, "balls, the loss");
        frames.StepFor(1f, "loss screen");

        // Back to the first board for the next round: the restart builds it again from the pieces
        // of the boards before, between two frames.
        DataManager.Level = WinLevel;
        frames.Call(game.Game.Restart, "restart");
        frames.StepFor(0.5f, "restarted");
    }

    /// <summary>Steps the game frame by frame and keeps the bytes each frame allocated on this thread.</summary>
    private sealed class Frames
    {
        private readonly GameTestHost m_game;
        private readonly long[] m_bytes = new long[Capacity];
        private readonly string[] m_labels = new string[Capacity];
        private readonly string[] m_status = new string[Capacity];
        private readonly string[] m_statusNames = Enum.GetNames<GameStatus>();

        public Frames(GameTestHost game) => m_game = game;

        public bool Measuring { get; set; }

        public int Count { get; private set; }

        /// <summary>Measured frames in which something happened besides balls rolling.</summary>
        public int Events { get; private set; }

        public string Allocating
        {
            get
            {
                var lines = new List<string>();
                for (int i = 0; i < Count; i++)
                {
                    if (m_bytes[i] != 0)
                    {
                        lines.Add(string.Create(CultureInfo.InvariantCulture, $"  frame {i} ({m_labels[i]}, {m_status[i]}): {m_bytes[i]} B"));
                    }
                }

                return string.Join('\n', lines);
            }
        }

        public void Tap(Shooter shooter, string label)
        {
            var camera = Camera.Main(m_game.Host.Scene)!;
            var p = camera.WorldToScreenPoint(shooter.Transform.Position + new Vector3(0, 0.6f, 0));
            Click(new Vector2(p.X, p.Y), label);
        }

        public void Press(Button button, string label)
        {
            var rect = button.GetComponent<RectTransform>()!.ScreenRect;
            Click(new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f)), label);
        }

        public void StepFor(float seconds, string label)
        {
            for (int i = (int)MathF.Round(seconds * 60f); i > 0; i--)
            {
                Step(label);
            }
        }

        public void StepUntil(Func<bool> done, string label)
        {
            for (int i = 0; !done(); i++)
            {
                Assert.True(i < 60 * 20, $"'{label}' did not come within 20 s");
                Step(label);
            }
        }

        private void Click(Vector2 at, string label)
        {
            m_game.Host.Input.QueuePointerDown(at.X, at.Y);
            Step(label);
            m_game.Host.Input.QueuePointerUp(at.X, at.Y);
            Step(label);
            Events += Measuring ? 1 : 0;
        }

        private void Step(string label)
        {
            var host = m_game.Host;
            var statusBefore = m_game.Game.GetStatus();
            host.Audio.FinishAll();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var status = m_game.Game.GetStatus();
            Events += Measuring && status != statusBefore ? 1 : 0;
            Keep(bytes, label, status);
        }

        /// <summary>Runs something the game does between frames, and keeps what it allocated as a frame of its own.</summary>
        public void Call(Action action, string label)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            action();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Events += Measuring ? 1 : 0;
            Keep(bytes, label, m_game.Game.GetStatus());
        }

        private void Keep(long bytes, string label, GameStatus status)
        {
            if (!Measuring)
            {
                return;
            }

            Assert.True(Count < Capacity, "too many frames");
            m_bytes[Count] = bytes;
            m_labels[Count] = label;
            m_status[Count] = m_statusNames[(int)status];
            Count++;
        }
    }
}
