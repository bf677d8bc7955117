using System.Collections;
using System.Globalization;
using System.Numerics;
using Sinkball.Engine.Collision;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Routines;
using Sinkball.Engine.Scenes;
using Sinkball.Game.Board;
using Sinkball.Game.Core;
using Sinkball.Game.Tools;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Debugging;

/// <summary>
/// Plays the level in play to its win for a tester: it taps the next shooter of a winning order
/// (the level checker's search, asked of the board as it stands) where it is on screen, through
/// the same pointer input as the window's clicks, and waits for the balls to land before the
/// next tap. A board with no win left is started over once. It stops on the win, when the board
/// is replaced by something else, or when a tap does not fire its shooter (the interface lies
/// over it), saying which in the log.
/// </summary>
public sealed class LevelAutoPlayer : Component
{
    // Points of a shooter tried for a tap, from its top: where a finger lands first.
    private static readonly Vector3[] s_tapOffsets =
    {
        new(0f, 0.6f, 0f), new(0f, 0.3f, 0f), new(0.25f, 0.4f, 0.25f), new(-0.25f, 0.4f, -0.25f), new(0.25f, 0.4f, -0.25f), new(-0.25f, 0.4f, 0.25f),
    };

    private RoutineHandle? m_routine;

    /// <summary>True while a level is being played.</summary>
    public bool IsPlaying => m_routine is { IsFinished: false };

    /// <summary>Shooters tapped by the last play.</summary>
    public int Taps { get; private set; }

    public void Play()
    {
        Stop();
        Taps = 0;
        m_routine = StartRoutine(PlayIEnumerator());
    }

    public void Stop()
    {
        m_routine?.Stop();
        m_routine = null;
    }

    private static bool IsCurrent(LevelModel board, int built) =>
        LevelManager.Instance.GetCurrentLevelModel() == board && !board.IsDestroyed && LevelManager.Instance.BoardsBuilt == built;

    private IEnumerator PlayIEnumerator()
    {
        bool startedOver = false;
        while (true)
        {
            var board = LevelManager.Instance.GetCurrentLevelModel();
            int built = LevelManager.Instance.BoardsBuilt;
            if (board == null)
            {
                Log.Warning("solve: there is no board to play");
                yield break;
            }

            // The balls land first: the next shot depends on the holes they take.
            while (!HintGuide.IsSettled(board) || Scene.IsPaused)
            {
                yield return Wait.NextFrame;
                if (!IsCurrent(board, built))
                {
                    Log.Info("solve: the board was replaced, stopped");
                    yield break;
                }
            }

            var status = GameManager.Instance.GetStatus();
            if (status == GameStatus.LevelPassed)
            {
                Log.Info("solve: " + board.SceneObject.Name + " won in " + Taps.ToString(CultureInfo.InvariantCulture) + " taps");
                yield break;
            }

            var next = status == GameStatus.LevelFailed ? null : BoardHint.NextShooter(board);
            if (next == null)
            {
                if (startedOver)
                {
                    Log.Warning("solve: " + board.SceneObject.Name + " has no winning order");
                    yield break;
                }

                Log.Info("solve: no winning order is left on this board, the level starts over");
                startedOver = true;
                GameManager.Instance.Restart();
                yield return Wait.NextFrame;
                continue;
            }

            if (!TryFindTapPoint(next, out var point))
            {
                Log.Warning("solve: " + next.SceneObject.Name + " is not on screen where a tap reaches it, stopped");
                yield break;
            }

            Log.Info("solve: tap " + next.SceneObject.Name);
            var input = Scene.Input;
            input.QueuePointerDown(point.X, point.Y);
            yield return Wait.NextFrame;
            input.QueuePointerUp(point.X, point.Y);
            yield return Wait.NextFrame;
            Taps++;
            if (!next.IsShooted)
            {
                Log.Warning("solve: the tap on " + next.SceneObject.Name + " did not fire it, stopped");
                yield break;
            }
        }
    }

    /// <summary>A screen point over the shooter where a tap reaches it: its ray meets the shooter first and no part of the interface is there.</summary>
    private bool TryFindTapPoint(Shooter shooter, out Vector2 point)
    {
        point = default;
        var camera = Camera.Main(Scene);
        if (camera == null)
        {
            return false;
        }

        var screen = Scene.Screen;
        foreach (var offset in s_tapOffsets)
        {
            var p = camera.WorldToScreenPoint(shooter.Transform.Position + offset);
            var at = new Vector2(p.X, p.Y);
            if (at.X < 0f || at.Y < 0f || at.X >= screen.Width || at.Y >= screen.Height || Scene.Ui.Raycast(at) != null)
            {
                continue;
            }

            if (Physics.Raycast(Scene, camera.ScreenPointToRay(at), out var hit) && hit.SceneObject == shooter.SceneObject)
            {
                point = at;
                return true;
            }
        }

        return false;
    }
}
