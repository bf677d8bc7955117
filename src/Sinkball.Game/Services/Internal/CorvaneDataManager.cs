using Sinkball.Engine.Storage;

namespace Sinkball.Game.Services.Internal;

/// <summary>The services layer's saved data: the number of games started since installation.</summary>
public static class CorvaneDataManager
{
    /// <summary>Read from and written to the preferences at once; 0 on a fresh install.</summary>
    public static int GameCounut
    {
        get => PlayerPrefs.GetInt(CorvaneConstants.PALY_GAME_COUNT, 0);
        set => PlayerPrefs.SetInt(CorvaneConstants.PALY_GAME_COUNT, value);
    }
}
