using Sinkball.Engine.Collision;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Ui;
using Sinkball.Game.Core;

namespace Sinkball.Game.Board;

/// <summary>Turns taps into the game start and into shots.</summary>
public sealed class InputManager : MonoSingleton<InputManager>
{
    public const string SHOOTER_TAG = "Shooter";

    protected override void OnUpdate()
    {
        var input = Scene.Input;

        // A paused game (a video over it) takes no taps.
        if (!input.PointerDown || Scene.IsPaused)
        {
            return;
        }

        // A press the interface takes (a button under the pointer) neither starts the game nor fires;
        // nor does any press while a panel (the shop, the developer panel) lies over the board.
        var events = EventSystem.Current(Scene);
        if (events != null && events.IsPointerOverGameObject() && (events.CurrentSelectedGameObject != null || Ui.PanelManager.Instance.IsAnyPanelShowing() || Debugging.DebugManager.Instance.IsPanelShowing))
        {
            return;
        }

        var game = GameManager.Instance;
        if (game.GetStatus() == GameStatus.Idle)
        {
            game.StartGame();
        }

        if (game.GetStatus() == GameStatus.Playing)
        {
            var camera = Camera.Main(Scene);
            if (camera == null)
            {
                return;
            }

            var ray = camera.ScreenPointToRay(input.PressPosition);
            if (Physics.Raycast(Scene, ray, out var hit) && hit.SceneObject.Tag == SHOOTER_TAG)
            {
                hit.SceneObject.GetComponent<Shooter>()?.Shoot();
            }
        }
    }
}
