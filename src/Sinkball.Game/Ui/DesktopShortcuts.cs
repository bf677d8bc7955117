using Sinkball.Engine.Input;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;

namespace Sinkball.Game.Ui;

/// <summary>
/// Keyboard shortcuts of the desktop game. Each presses the button it stands for, so it works
/// exactly when the button is on screen and interactable, through the button's own handler.
/// </summary>
public sealed class DesktopShortcuts : Component
{
    public Button? nextLevelButton;
    public Button? hintButton;

    /// <summary>The restart buttons of the play and the loss screens.</summary>
    public List<Button> restartButtons = new();

    protected override void OnUpdate()
    {
        // Paused (a video over the game): the keys are the video's.
        if (Scene.IsPaused)
        {
            return;
        }

        var input = Scene.Input;

        // The developer panel lies over the buttons: Esc closes it, the other keys wait.
        // (While a text field has the focus it takes every key, so none reaches here.)
        if (Debugging.DebugManager.Instance.IsPanelShowing)
        {
            if (input.WasKeyPressed(Key.Escape))
            {
                Debugging.DebugManager.Instance.CloseByKey();
            }

            return;
        }

        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space))
        {
            PressIfShown(nextLevelButton);
        }

        if (input.WasKeyPressed(Key.R))
        {
            foreach (var button in restartButtons)
            {
                if (PressIfShown(button))
                {
                    break;
                }
            }
        }

        if (input.WasKeyPressed(Key.H))
        {
            PressIfShown(hintButton);
        }

        if (input.WasKeyPressed(Key.Escape))
        {
            if (!PanelManager.Instance.CloseTopPanel())
            {
                UIManager.Instance.CloseSettings();
            }
        }
    }

    private static bool PressIfShown(Button? button)
    {
        if (button == null || !button.Interactable || !button.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        button.Press();
        return true;
    }
}
