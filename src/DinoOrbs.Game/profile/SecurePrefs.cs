using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Profile;

/// <summary>
/// A tamper-evident layer over the engine's preference store. Each value is stored under its own
/// key, with an HMAC-SHA256 digest under key + "_encryption_check" and the position of the check
/// key used for it (chosen at random per write) under key + "_used_key". An entry whose digest
/// does not match reads as absent.
/// </summary>
public static class SecurePrefs
{
    public const string CheckSuffix = "_encryption_check";
    public const string UsedKeySuffix = "_used_key";

    private const string IntType = "int";
    private const string TextType = "string";

    // The keys belong to the running world, as its store does.
    private static ProfileKeys? InstalledKeys => World.Current?.Find<ProfileKeys>();

    // Not the game's generator, so saving the profile never shifts its seeded random sequence;
    // the shared one, so worlds on two threads may save at once.
    private static System.Random CheckKeyPick => System.Random.Shared;

    public static bool KeysInstalled => InstalledKeys != null;

    /// <summary>Installs the keys; the title scene does this before the profile is first read.</summary>
    public static void InstallKeys(ProfileKeys keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        World.CurrentOrThrow.Set(keys);
    }

    public static void InstallKeys(string privateKey, IReadOnlyList<string> checkKeys) =>
        InstallKeys(new ProfileKeys(privateKey, checkKeys));

    /// <summary>Loads (or creates) the keys file of the data folder and installs it.</summary>
    public static void InstallKeysFromDataFolder(string dataFolder) => InstallKeys(ProfileKeys.LoadOrCreate(dataFolder));

    /// <summary>Forgets the installed keys (tests, and a change of data folder).</summary>
    internal static void UninstallKeys() => World.Current?.Set<ProfileKeys>(null);

    public static void SetInt(string key, int value) =>
        Write(key, IntType, value.ToString(CultureInfo.InvariantCulture), () => PlayerPrefs.SetInt(key, value));

    public static void SetString(string key, string value)
    {
        value ??= "";
        Write(key, TextType, value, () => PlayerPrefs.SetString(key, value));
    }

    /// <summary>The stored integer, if present and its integrity data matches.</summary>
    public static bool TryGetInt(string key, out int value) => KeptRead(key, static k => k.Ints, ReadInt, out value);

    private static bool ReadInt(string key, out int value)
    {
        value = 0;
        // A stored integer answers the same whatever the default; anything else does not.
        int a = PlayerPrefs.GetInt(key, 0), b = PlayerPrefs.GetInt(key, 1);
        if (a != b) return false;
        if (!Verify(key, IntType, a.ToString(CultureInfo.InvariantCulture))) return false;
        value = a;
        return true;
    }

    /// <summary>
    /// What reads found, kept while the store, its values and the keys stay the same: a match asks
    /// for the level many times a turn, and each check is a digest. Any change of a value (a write,
    /// a tampered entry set from outside) empties it.
    /// </summary>
    private sealed class VerifiedReads
    {
        public PreferenceStore? Store;
        public int Changes;
        public ProfileKeys? Keys;
        public readonly Dictionary<string, (bool Ok, int Value)> Ints = new(StringComparer.Ordinal);
        public readonly Dictionary<string, (bool Ok, string Value)> Texts = new(StringComparer.Ordinal);
    }

    private delegate bool Reader<T>(string key, out T value);

    // A read through what earlier reads found; a failed read keeps its default value too.
    private static bool KeptRead<T>(string key, Func<VerifiedReads, Dictionary<string, (bool Ok, T Value)>> table, Reader<T> read, out T value)
    {
        var known = Known(out int changes);
        if (known != null)
            lock (known)
                if (table(known).TryGetValue(key, out var kept)) { value = kept.Value; return kept.Ok; }
        bool ok = read(key, out value);
        if (known != null) lock (known) if (Unchanged(known, changes)) table(known)[key] = (ok, value);
        return ok;
    }

    // Null before the keys are installed: that read installs them, and says so, as ever.
    private static VerifiedReads? Known(out int changes)
    {
        changes = 0;
        var world = World.Current;
        var keys = world?.Find<ProfileKeys>();
        if (world == null || keys == null) return null;
        var store = world.Prefs;
        var known = world.Get<VerifiedReads>();
        lock (known)
        {
            if (known.Store != store || known.Changes != store.Changes || known.Keys != keys)
            {
                known.Ints.Clear();
                known.Texts.Clear();
                (known.Store, known.Changes, known.Keys) = (store, store.Changes, keys);
            }
            changes = known.Changes;
        }
        return known;
    }

    // A value written while it was being read is not kept as what the read found.
    private static bool Unchanged(VerifiedReads known, int changes) =>
        known.Changes == changes && known.Store!.Changes == changes && known.Keys == World.Current?.Find<ProfileKeys>();

    /// <summary>The stored integer if it checks out, else <paramref name="fallback"/>.</summary>
    public static int GetInt(string key, int fallback = 0) => TryGetInt(key, out int v) ? v : fallback;

    /// <summary>The stored text, if present and its integrity data matches.</summary>
    public static bool TryGetString(string key, out string value) => KeptRead(key, static k => k.Texts, ReadString, out value);

    private static bool ReadString(string key, out string value)
    {
        value = "";
        string a = PlayerPrefs.GetString(key, "\0absent-a"), b = PlayerPrefs.GetString(key, "\0absent-b");
        if (a != b) return false;
        if (!Verify(key, TextType, a)) return false;
        value = a;
        return true;
    }

    /// <summary>The stored text if it checks out, else the empty text.</summary>
    public static string GetString(string key) => TryGetString(key, out string v) ? v : "";

    private static void Write(string key, string type, string text, Action storeValue)
    {
        var keys = Keys();
        int used = CheckKeyPick.Next(0, keys.CheckKeys.Count);
        storeValue();
        PlayerPrefs.SetString(key + CheckSuffix, Convert.ToHexString(Digest(keys, key, type, used, text)));
        PlayerPrefs.SetInt(key + UsedKeySuffix, used);
    }

    private static bool Verify(string key, string type, string text)
    {
        var keys = Keys();
        string usedKey = key + UsedKeySuffix;
        int used = PlayerPrefs.GetInt(usedKey, -1);
        if (used < 0 || used >= keys.CheckKeys.Count || PlayerPrefs.GetInt(usedKey, -2) != used) return false;
        string stored = PlayerPrefs.GetString(key + CheckSuffix, "");
        byte[] storedBytes;
        try { storedBytes = Convert.FromHexString(stored); }
        catch (FormatException) { return false; }
        return CryptographicOperations.FixedTimeEquals(storedBytes, Digest(keys, key, type, used, text));
    }

    /// <summary>
    /// HMAC-SHA256 keyed with the private key over the entry key, the type, the check key and the
    /// value. Every part but the last is length-prefixed, so no two inputs share an encoding; the
    /// entry key is bound too, so a valid entry cannot be copied under another key.
    /// </summary>
    private static byte[] Digest(ProfileKeys keys, string key, string type, int used, string text)
    {
        string checkKey = keys.CheckKeys[used];
        string message = $"{key.Length}:{key}|{type.Length}:{type}|{checkKey.Length}:{checkKey}|{text}";
        return ProfileDigest.HmacSha256(Encoding.UTF8.GetBytes(keys.PrivateKey), Encoding.UTF8.GetBytes(message));
    }

    private static ProfileKeys Keys()
    {
        if (InstalledKeys == null)
        {
            Debug.LogWarning("Profile store used before its keys were installed; loading them from the data folder");
            InstallKeysFromDataFolder(Application.persistentDataPath);
        }
        return InstalledKeys!;
    }
}
