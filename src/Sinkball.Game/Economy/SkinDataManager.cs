using System.Collections.Concurrent;
using Sinkball.Engine.Storage;

namespace Sinkball.Game.Economy;

/// <summary>The two stored skin facts, read from the store every time: the skin in use, and each skin's unlock flag.</summary>
public static class SkinDataManager
{
    // The store key of each skin's flag, made once: the shop asks for every skin's flag in the
    // frames of a draw.
    private static readonly ConcurrentDictionary<string, string> s_unlockKeys = new(StringComparer.Ordinal);

    public static string GetDefaultSkinName() => SkinConstants.DEFAULT_SKIN_NAME;

    public static string UseSkinName
    {
        get => PlayerPrefs.GetString(SkinConstants.KEY_USE_SKIN, SkinConstants.DEFAULT_SKIN_NAME);
        set => PlayerPrefs.SetString(SkinConstants.KEY_USE_SKIN, value);
    }

    /// <summary>"Classic" (exactly so spelled) always; any other skin when exactly 1 is stored for it.</summary>
    public static bool IsUnlockSkin(string skinName) =>
        string.Equals(skinName, SkinConstants.DEFAULT_SKIN_NAME, StringComparison.Ordinal)
        || PlayerPrefs.GetInt(UnlockKey(skinName), 0) == 1;

    public static void SetSkinUnlcok(string skinName) => PlayerPrefs.SetInt(UnlockKey(skinName), 1);

    private static string UnlockKey(string skinName)
    {
        ArgumentNullException.ThrowIfNull(skinName);
        return s_unlockKeys.GetOrAdd(skinName, static name => SkinConstants.KEY_SKIN_UNLOCK + name);
    }
}
