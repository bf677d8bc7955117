/*
 * Carries the new coin balance to subscribers, not the amount earned.
 */
namespace Sinkball.Game.Core;

public delegate void CoinEarnedDelegate(int value);
