namespace Sinkball.Game.Services;

public static class AdsConstants
{
    /// <summary>A placement location for callers that name one; the game's own requests name none.</summary>
    public const string REWARDVIDEO_LOCATION_GETDIAMOND = "getDiamond";
}
