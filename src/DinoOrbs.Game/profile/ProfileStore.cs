using DinoOrbs.Engine;

namespace DinoOrbs.Game.Profile;

/// <summary>
/// Opens the profile of a data folder: the keys, the preference store, and the checks that keep
/// a lost keys file or a damaged store from turning into a silent reset. A store that cannot be
/// read or verified (new keys, or every entry failing its check at once) is never written over
/// unseen: it is set aside and the newest backup that passes an import's checks is restored;
/// defaults only when none does. The restored profile is written before the damaged files go,
/// so a kill at any step leaves one or the other.
/// </summary>
public static class ProfileStore
{
    public const string FileName = "prefs.json";

    private static readonly string[] IntegerEntries = { SaveInfo.LifeCountKey, SaveInfo.WinCountKey, SaveInfo.LevelCountKey, SaveInfo.PointKey };
    private static readonly string[] TextEntries = { SaveInfo.PlayerNameKey, SaveInfo.MyDinosKey, SaveInfo.PlayStateKey };

    /// <summary>
    /// Installs the store and keys of <paramref name="dataDir"/>. Throws UnauthorizedAccessException
    /// when the keys file may not be opened: the folder is then unusable, and nothing was changed.
    /// </summary>
    public static void Open(string dataDir)
    {
        var keys = ProfileKeys.LoadOrCreate(dataDir, out bool freshKeys);
        var store = new PreferenceStore(Path.Combine(dataDir, FileName));
        PlayerPrefs.Store = store;
        SecurePrefs.InstallKeys(keys);

        if (WhyUnverifiable(store, freshKeys) is { } why)
        {
            // Copied aside now, replaced by the save below: a kill in between finds them again.
            string? aside = store.SetFilesAside();
            string? from = ProfileTransfer.RestoreNewestBackup(dataDir);
            Debug.LogWarning($"Profile store {store.FilePath} cannot be verified ({why}); set aside as {aside}; " +
                             (from != null ? $"the profile is restored from {from}" : "no backup passes its checks, so the profile starts anew"));
        }
        else if (store.FilesUnreadable)
        {
            // The files are there but hold nothing readable: damage, not a cleared store.
            string? from = ProfileTransfer.RestoreNewestBackup(dataDir);
            Debug.LogWarning($"Profile store {store.FilePath} and its backup cannot be read; " +
                             (from != null ? $"the profile is restored from {from}" : "no backup passes its checks, so the profile starts anew"));
        }
        else if (!Entries.Any(store.HasKey))
        {
            // Cleared (or new): a new profile, as asked; the last one with progress stays within reach.
            if (ProfileTransfer.KeepLastProgress(dataDir) is { } kept)
                Debug.LogWarning($"Profile store {store.FilePath} is empty, so a new profile starts; the last profile with progress is kept in {kept} (--import-profile takes it)");
        }
        else RepairDamagedEntries(store, dataDir);

        try { store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Preferences could not be saved: {e.Message}");
        }
    }

    private static IEnumerable<string> Entries => IntegerEntries.Concat(TextEntries);

    private static string? WhyUnverifiable(PreferenceStore store, bool freshKeys)
    {
        var present = Entries.Where(store.HasKey).ToList();
        if (present.Count == 0) return null;
        if (freshKeys) return "the keys file was missing or broken";
        return present.All(k => !Verifies(k)) ? "no entry passes its integrity check" : null;
    }

    private static bool Verifies(string entry) =>
        IntegerEntries.Contains(entry) ? SecurePrefs.TryGetInt(entry, out _) : SecurePrefs.TryGetString(entry, out _);

    private static string[] Group(string entry) => new[] { entry, entry + SecurePrefs.CheckSuffix, entry + SecurePrefs.UsedKeySuffix };

    // An entry (or its integrity data) of the wrong type: taken alone from the newest backup
    // that holds it whole, else its default.
    private static void RepairDamagedEntries(PreferenceStore store, string dataDir)
    {
        if (store.DamagedKeys.Count == 0) return;
        var entries = Entries.Where(e => store.DamagedKeys.Any(k => Group(e).Contains(k))).ToList();
        PreferenceStore? bak = store.BackupPath != null && File.Exists(store.BackupPath) ? PreferenceStore.ReadCopy(store.BackupPath) : null;
        foreach (var entry in entries)
        {
            if (Verifies(entry)) continue;
            if (bak != null)
            {
                foreach (var k in Group(entry)) store.CopyEntry(bak, k);
                if (Verifies(entry)) { Debug.LogWarning($"Profile entry '{entry}' restored from {store.BackupPath}"); continue; }
            }
            foreach (var k in Group(entry)) store.DeleteKey(k);
            if (NewestBackupValue(dataDir, entry) is { } from) Debug.LogWarning($"Profile entry '{entry}' restored from {from}");
            else Debug.LogWarning($"Profile entry '{entry}' is damaged and no backup holds it; it starts again from its default");
        }
    }

    private static string? NewestBackupValue(string dataDir, string entry)
    {
        for (int i = 1; i <= ProfileTransfer.BackupCount; i++)
        {
            string path = ProfileTransfer.BackupPath(dataDir, i);
            if (!File.Exists(path) || ProfileTransfer.Read(path, out var v) != null) continue;
            switch (entry)
            {
                case SaveInfo.PlayerNameKey: SaveInfo.savePlayerName(v!.PlayerName); break;
                case SaveInfo.MyDinosKey: SaveInfo.saveDinoCards(v!.Cards); break;
                case SaveInfo.LifeCountKey: SaveInfo.saveLifeCount(v!.Lives); break;
                case SaveInfo.WinCountKey: SaveInfo.saveWinCount(v!.Wins); break;
                case SaveInfo.PlayStateKey: SaveInfo.savePlayState(v!.PlayState); break;
                case SaveInfo.LevelCountKey: SaveInfo.saveLevelCount(v!.Level); break;
                case SaveInfo.PointKey: SaveInfo.savePoint(v!.Points); break;
            }
            return path;
        }
        return null;
    }
}
