namespace Korvane.Platform.Settings;

/// <summary>
/// The game's entry point to the stored settings: static calls on the host's current store.
/// The host sets <see cref="Current"/> to the file-backed store at start-up; until then (and in
/// tests that never set it) a fresh in-memory store stands in.
/// </summary>
public static class StoredSettings
{
    // Per thread because test hosts on different threads each run their own game; the game
    // itself touches settings from the main thread only.
    [ThreadStatic]
    private static SettingsStore? _current;

    public static SettingsStore Current
    {
        get => _current ??= SettingsStore.InMemory();
        set => _current = value;
    }

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);

    public static void SetString(string key, string value) => Current.SetString(key, value);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static void DeleteKey(string key) => Current.DeleteKey(key);

    public static void DeleteAll() => Current.DeleteAll();

    public static void Save() => Current.Save();
}
