using Sinkball.Game.Board;
using Sinkball.Game.Core;

namespace Sinkball.Game.Ui;

/// <summary>The heads-up display and the result screens.</summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    public void UpdateGuideUI(bool isShow, Shooter? shooter)
    {
        _ = isShow;
        _ = shooter;
    }

    public void StartGame()
    {
    }

    public void LevelPassed()
    {
    }

    public void LevelFailed()
    {
    }

    public void Reset()
    {
    }

    public void OnBtnNextLevel()
    {
        if (GameManager.Instance.GetStatus() == GameStatus.LevelPassed)
        {
            GameManager.Instance.NextLevel();
        }
    }

    public void OnBtnRestart() => GameManager.Instance.Restart();
}
