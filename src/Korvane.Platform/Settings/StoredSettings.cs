using Korvane.Platform.Hosting;

namespace Korvane.Platform.Settings;

/// <summary>
/// The game's entry point to the stored settings: static calls on the running engine's store
/// (<see cref="Engine.Settings"/>, the file-backed one the host opened, or an in-memory one in tests).
/// Needs a running engine, so two engines side by side never share a store.
/// </summary>
public static class StoredSettings
{
    public static SettingsStore Current => Engine.Current.Settings;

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
