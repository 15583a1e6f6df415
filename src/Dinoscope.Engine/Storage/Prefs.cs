using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Storage;

/// <summary>
/// The game's preferences, reachable from anywhere. The host points <see cref="Store"/> at the file-backed
/// store at start-up; until then (and in tests that do not care) values live in memory only.
/// </summary>
public static class Prefs
{
    private static PreferenceStore _store = PreferenceStore.InMemory();

    public static PreferenceStore Store
    {
        get => _store;
        set
        {
            if (value is null)
            {
                Log.Warn("Prefs.Store was set to null; using a fresh in-memory store instead.");
                value = PreferenceStore.InMemory();
            }
            _store = value;
        }
    }

    public static bool HasKey(string key) => _store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => _store.SetInt(key, value);

    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => _store.SetString(key, value);

    /// <inheritdoc cref="PreferenceStore.SaveTogether"/>
    public static PreferenceStore.SaveScope SaveTogether() => _store.SaveTogether();
}
