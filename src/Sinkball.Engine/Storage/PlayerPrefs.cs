using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Storage;

/// <summary>
/// The preferences store of the active scene, reached statically as game code expects.
/// </summary>
public static class PlayerPrefs
{
    private static PreferencesStore Store =>
        Scene.Active?.Prefs ?? throw new InvalidOperationException("no preferences store: the active scene has none");

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>True, with the value, when an integer is stored under the key.</summary>
    public static bool TryGetInt(string key, out int value) => Store.TryGetInt(key, out value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Deletes everything now; false (and nothing deleted) when the disk refuses.</summary>
    public static bool TryDeleteAll() => Store.TryDeleteAll();

    /// <summary>Groups the changes made until the batch is disposed into one transaction (see <see cref="PreferencesStore.BeginBatch"/>).</summary>
    public static PreferencesBatch BeginBatch() => Store.BeginBatch();
}
