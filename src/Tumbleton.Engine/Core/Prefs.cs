namespace Tumbleton.Engine;

/// <summary>The game's preferences store (the file "prefs.json" in the writable folder).</summary>
public static class Prefs
{
    private static PrefsStore? store;

    /// <summary>The open store; opened in the writable folder on first use.</summary>
    public static PrefsStore Store
    {
        get => store ??= new PrefsStore(Path.Combine(Folders.Writable, "prefs.json"));
        set => store = value;
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes to disk now.</summary>
    public static void Save() => store?.Save();

    /// <summary>Lets an open store save on its schedule (called by the loop every frame).</summary>
    internal static void Tick() => store?.Tick(Time.RealClock.Now);

    /// <summary>Forgets the open store (tests point it at a new folder).</summary>
    public static void Close()
    {
        store?.Save();
        store = null;
    }
}
