namespace DinoOrbs.Engine;

/// <summary>
/// The current world's preference store. The executable opens a file-backed store in the data
/// folder; the host saves it at the end of every frame in which it changed.
/// </summary>
public static class PlayerPrefs
{
    public static PreferenceStore Store { get => World.CurrentOrThrow.Prefs; set => World.CurrentOrThrow.Prefs = value; }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
    /// <summary>What this frame stores is promised to the player: the frame is shown once it is on disk.</summary>
    public static void KeepBeforeShowing() => Store.KeepBeforeShowing();
}
