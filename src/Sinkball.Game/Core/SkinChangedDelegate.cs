/*
 * Types a callback that takes one skin name, returning nothing.
 */
namespace Sinkball.Game.Core;

public delegate void SkinChangedDelegate(string skinName);
