namespace Brambleton.Engine;

/// <summary>
/// The device's stored settings: a key-to-string store, saved as <c>&lt;data&gt;/settings.json</c>.
/// Opened lazily from <see cref="Application.PersistentDataPath"/> unless the host opens or installs one first.
/// </summary>
public static class StoredSettings
{
    private static SettingsStore? _store;

    public static SettingsStore Store
    {
        get => _store ??= SettingsStore.Open(Application.PersistentDataPath);
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The current store if one is open; never opens one.</summary>
    public static SettingsStore? Opened => _store;

    /// <summary>Loads the store of <paramref name="dataDir"/> and makes it the current one.</summary>
    public static SettingsStore Open(string dataDir) => _store = SettingsStore.Open(dataDir);

    /// <summary>Installs an empty store that never touches the disk; for tests.</summary>
    public static SettingsStore UseInMemory() => _store = SettingsStore.InMemory();

    /// <summary>Forgets the current store without saving; the next use opens the data folder again.</summary>
    public static void Reset() => _store = null;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float fallback = 0f) => Store.GetFloat(key, fallback);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Stores a value made later from data of its own (see <see cref="SettingsStore.SetDeferred"/>).</summary>
    public static void SetDeferred(string key, Func<string> make) => Store.SetDeferred(key, make);

    /// <summary>Writes the file if anything changed; false when the write failed (already logged). In the
    /// background, <paramref name="written"/> hears the outcome once the file is on disk.</summary>
    public static bool Save(Action<bool>? written = null) => Store.Save(written);

    /// <summary>Waits for the background writer to finish what it was given.</summary>
    public static void Flush() => _store?.Flush();
}
