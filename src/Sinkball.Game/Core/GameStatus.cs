/*
 * Tracks a board's play from Idle; only Playing can become LevelFailed.
 */
namespace Sinkball.Game.Core;

public enum GameStatus
{
    Idle = 0,
    Playing = 1,
    LevelPassed = 2,
    LevelFailed = 3,
}
