namespace Sinkball.Game.Services.Internal;

public static class CorvaneConstants
{
    /// <summary>Preferences key of the number of games started since installation.</summary>
    public const string PALY_GAME_COUNT = "game_count";
}
