namespace Sinkball.Game.Economy;

/// <summary>Which skins a count is about.</summary>
public enum UnlockStatus
{
    All = 0,
    Unlocked = 1,
    NotUnlock = 2,
}
