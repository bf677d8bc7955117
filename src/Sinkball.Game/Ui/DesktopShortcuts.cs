using Sinkball.Engine.Input;
using Sinkball.Engine.Scene;

namespace Sinkball.Game.Ui;

/// <summary>Keyboard shortcuts of the desktop game, each through the handler of its button.</summary>
public sealed class DesktopShortcuts : Component
{
    protected override void OnUpdate()
    {
        var input = Scene.Input;
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space))
        {
            UIManager.Instance.OnBtnNextLevel();
        }

        if (input.WasKeyPressed(Key.R))
        {
            UIManager.Instance.OnBtnRestart();
        }
    }
}
