using Sinkball.Engine.Storage;

namespace Sinkball.Game.Economy;

/// <summary>The skin in use, as stored.</summary>
public static class SkinDataManager
{
    public const string USE_SKIN_KEY = "use_skin";
    public const string DEFAULT_SKIN = "Classic";

    public static string UseSkinName => PlayerPrefs.GetString(USE_SKIN_KEY, DEFAULT_SKIN);
}
