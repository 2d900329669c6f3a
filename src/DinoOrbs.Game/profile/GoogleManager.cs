using System.Collections;
using System.Globalization;
using System.Text;
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Profile;

/// <summary>
/// Games-service sign-in and the cloud copy of the profile: uploads a profile text to the
/// player's saved-game slot and downloads it into the local profile.
/// </summary>
public sealed class GoogleManager : Component
{
    public const string ObjectName = "GoogleManager";
    public const float LoginRetrySeconds = 2f;

    public Text? debugText;
    public bool readDataSuccessFlag;
    public bool onSaving;
    public bool onLoading;
    public string tempData = "";

    public static GoogleManager? instance { get => World.Current?.Find<GoogleManager>(); set => World.CurrentOrThrow.Set(value); }

    /// <summary>The last sign-in was answered with a failure: the service is offline or unreachable.</summary>
    public bool signInFailed;

    // An upload asked for while one runs waits here; only the latest is kept.
    private string? _queuedUpload;
    private CloudUploadKind _queuedKind;

    // The slot and kind of the upload in flight, so its confirmation is remembered for that slot.
    private string? _uploadSlot;
    private CloudUploadKind _uploadKind;
    private CloudUploadKind _runningKind;

    // The version of the slot copy the last download read.
    private long _readVersion;

    // Slots whose cloud copy differs from the local profile in a way no rule can settle: nothing
    // is uploaded over them in this run (a reset of the slot is the player's own word).
    private readonly HashSet<string> _heldSlots = new(StringComparer.Ordinal);

    public static string DefaultProfileText =>
        Globals.DEFAULT_LIFE_COUNTS.ToString(CultureInfo.InvariantCulture) + "#1#0#0#" + Globals.DEFAULT_CARDS_DATA;

    /// <summary>The upload waiting for the running one, if any.</summary>
    public string? QueuedUpload => _queuedUpload;

    /// <summary>An upload runs or waits: quitting now would leave the cloud behind the local profile.</summary>
    public bool UploadPending => onSaving || _queuedUpload != null;

    /// <summary>True when the signed-in player's slot is held after a conflict.</summary>
    public bool UploadsHeld => CheckLogin() && _heldSlots.Contains(SlotName(GameServices.Games.PlayerId));

    protected override void Awake()
    {
        instance = this;
        readDataSuccessFlag = false;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The current manager, or none.</summary>
    public static GoogleManager? GetInstance() => instance is { IsDestroyed: false } ? instance : null;

    public void Init()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        var games = GameServices.Games;
        games.Configure(enableSavedGames: true, requestServerAuthCode: false, forceRefresh: false);
        games.Initialize();
        games.DebugLogEnabled = false;
        games.Activate();
    }

    public void Login() => GameServices.Games.Authenticate(ok => signInFailed = !ok);

    public bool CheckLogin() => GameServices.Games.IsAuthenticated;

    public static string SlotName(string playerId) => playerId + Globals.GOOGLE_PLAY_DATA_FORMAT;

    public void SaveToCloud(string _data) => Upload(_data, CloudUploadKind.Profile);

    /// <summary>Resets the slot to a new profile: the player asked for it, so it goes over a held slot too.</summary>
    public void SaveToCloud_DefaultData() => Upload(DefaultProfileText, CloudUploadKind.Reset);

    private void Upload(string data, CloudUploadKind kind)
    {
        if (onSaving)
        {
            _queuedUpload = data;
            _queuedKind = kind;
            return;
        }
        _runningKind = kind;
        StartCoroutine(SaveCoroutine(data));
    }

    public void LoadFromCloud()
    {
        readDataSuccessFlag = false;
        if (onLoading) return;
        StartCoroutine(LoadCoroutine());
    }

    public void SetDebugText(string text) { }

    private IEnumerator SaveCoroutine(string data)
    {
        onSaving = true;
        while (true)
        {
            if (CheckLogin())
            {
                string slot = SlotName(GameServices.Games.PlayerId);
                if (_heldSlots.Contains(slot))
                {
                    if (_runningKind != CloudUploadKind.Reset)
                    {
                        Debug.LogWarning("Cloud upload skipped: the cloud copy differs from this profile and is kept until the player decides");
                        UploadEnded();
                        yield break;
                    }
                    _heldSlots.Remove(slot);
                }
                tempData = data;
                _uploadSlot = slot;
                _uploadKind = _runningKind;
                if (_uploadKind == CloudUploadKind.Profile)
                {
                    // On disk before it can reach the service: a kill between the service taking
                    // it and its confirmation being stored then leaves a copy this profile knows.
                    CloudSync.NoteSent(slot, data);
                    yield return null;
                    if (!CheckLogin()) { UploadEnded(); yield break; }
                }
                OpenSavedGame(slot, true);
                yield break;
            }
            Login();
            yield return new WaitForSeconds(LoginRetrySeconds);
        }
    }

    private IEnumerator LoadCoroutine()
    {
        onLoading = true;
        while (true)
        {
            if (CheckLogin())
            {
                OpenSavedGame(SlotName(GameServices.Games.PlayerId), false);
                yield break;
            }
            Login();
            yield return new WaitForSeconds(LoginRetrySeconds);
        }
    }

    public void OpenSavedGame(string _fileName, bool _saved)
    {
        GameServices.Games.OpenSlot(_fileName, GamesServiceDataSource.ReadCacheOrNetwork, GamesServiceConflictStrategy.UseLongestPlaytime,
            _saved ? OnSavedGameOpenedToSave : OnSavedGameOpenedToRead);
    }

    private void OnSavedGameOpenedToSave(GamesServiceStatus status, GamesServiceSlot? game)
    {
        if (status != GamesServiceStatus.Success || game == null || _uploadSlot == null)
        {
            bool seeding = _loadAfterSeeding && _runningKind == CloudUploadKind.Seed;
            UploadEnded();
            if (seeding) LoadAfterSeeding(false);
            return;
        }
        string slot = _uploadSlot;
        switch (_uploadKind)
        {
            case CloudUploadKind.Reset: Commit(game, game.Version); return;
            case CloudUploadKind.Seed: Commit(game, 0); return;
        }
        // Never the version just read: a commit carries the version of the text this profile
        // last knew, so another device's commit in between is refused instead of overwritten.
        if (CloudSync.KnownVersion(slot) is long known)
        {
            Commit(game, known);
            return;
        }
        // An older game kept the text without its version: the slot as read tells whether it
        // still holds that text, and only then is its version this profile's.
        GameServices.Games.ReadSlot(game, (st, bytes) =>
        {
            if (st != GamesServiceStatus.Success) { UploadEnded(); return; }
            string text = bytes == null || bytes.Length == 0 ? "" : Encoding.UTF8.GetString(bytes);
            if (text.Length == 0 && game.Version == 0) Commit(game, 0);
            else if (text == CloudSync.LastKnown(slot) || CloudSync.WasSent(slot, text))
            {
                CloudSync.Remember(slot, text, game.Version);
                Commit(game, game.Version);
            }
            else
            {
                _heldSlots.Add(slot);
                SetCloudCopyAside(text);
                UploadEnded();
            }
        });
    }

    private void Commit(GamesServiceSlot game, long version)
    {
        game.Version = version;
        SaveGame(game, Encoding.UTF8.GetBytes(tempData), DateTime.Now.TimeOfDay);
    }

    public void SaveGame(GamesServiceSlot game, byte[] _byte, TimeSpan _playTime)
    {
        var update = new GamesServiceSlotUpdate("Saved at " + DateTime.Now.ToString(CultureInfo.CurrentCulture), _playTime);
        GameServices.Games.CommitSlot(game, update, _byte, OnSavedGameWritten);
    }

    private void OnSavedGameWritten(GamesServiceStatus status, GamesServiceSlot? game)
    {
        bool seeded = _loadAfterSeeding && _uploadKind == CloudUploadKind.Seed;
        if (status == GamesServiceStatus.Success && _uploadSlot != null)
        {
            if (_uploadKind == CloudUploadKind.Reset) CloudSync.Forget(_uploadSlot);
            // A seeded slot holds the defaults as this profile knows: the next download finds
            // the cloud where the profile left it and uploads the local profile.
            else CloudSync.Remember(_uploadSlot, tempData, game?.Version ?? 0);
        }
        else if (status == GamesServiceStatus.ConflictError && _uploadSlot != null && _uploadKind == CloudUploadKind.Profile)
        {
            // Another device saved since this profile last knew the slot. Its copy is set aside;
            // downloads happen only on the title, which weighs both.
            string slot = _uploadSlot;
            _heldSlots.Add(slot);
            ReadAfterConflict(slot);
            return;
        }
        UploadEnded();
        if (seeded) LoadAfterSeeding(status == GamesServiceStatus.Success);
    }

    private bool _loadAfterSeeding;

    // A failed seeding leaves the title waiting, as any failed load does.
    private void LoadAfterSeeding(bool seeded)
    {
        _loadAfterSeeding = false;
        onLoading = false;
        if (seeded && !IsDestroyed) LoadFromCloud();
    }

    private void ReadAfterConflict(string slot)
    {
        GameServices.Games.OpenSlot(slot, GamesServiceDataSource.ReadCacheOrNetwork, GamesServiceConflictStrategy.UseLongestPlaytime, (st, game) =>
        {
            if (st != GamesServiceStatus.Success || game == null)
            {
                Debug.LogWarning("Cloud upload refused: another device saved to the slot first; its copy could not be read, and uploads wait for the title");
                UploadEnded();
                return;
            }
            GameServices.Games.ReadSlot(game, (rs, bytes) =>
            {
                SetCloudCopyAside(rs == GamesServiceStatus.Success && bytes != null ? Encoding.UTF8.GetString(bytes) : "");
                UploadEnded();
            });
        });
    }

    // Keeps another device's copy where --import-profile takes it; nothing of it is stored.
    private static void SetCloudCopyAside(string text)
    {
        var cloud = ParseCloudText(text, out string? why);
        string kept = cloud != null ? KeepCloudCopy(cloud) : $"no file ({why})";
        Debug.LogWarning($"Cloud upload held: another device saved to the slot since this profile last knew it; its copy is in {kept}; " +
                         "nothing is uploaded over it until the title weighs both");
    }

    private void UploadEnded()
    {
        onSaving = false;
        _uploadSlot = null;
        if (_queuedUpload == null || IsDestroyed) return;
        string next = _queuedUpload;
        var kind = _queuedKind;
        _queuedUpload = null;
        Upload(next, kind);
    }

    private void OnSavedGameOpenedToRead(GamesServiceStatus status, GamesServiceSlot? game)
    {
        if (status == GamesServiceStatus.Success && game != null)
        {
            _readVersion = game.Version;
            LoadGameData(game);
        }
        else onLoading = false;
    }

    public void LoadGameData(GamesServiceSlot game) => GameServices.Games.ReadSlot(game, OnSavedGameDataRead);

    private void OnSavedGameDataRead(GamesServiceStatus status, byte[] data)
    {
        onLoading = false;
        if (status != GamesServiceStatus.Success) return;
        if (data == null || data.Length == 0)
        {
            // A new slot: give it the default profile (the local one stays as it is), then read it back
            // as a second START would,
            // so the START that asked for the download goes on by itself (loading meanwhile).
            _loadAfterSeeding = true;
            onLoading = true;
            Upload(DefaultProfileText, CloudUploadKind.Seed);
            return;
        }
        processReadData(Encoding.UTF8.GetString(data));
    }

    /// <summary>A downloaded text as profile values, every piece checked against the game's ranges; null with the reason when refused.</summary>
    private static ProfileValues? ParseCloudText(string data, out string? why)
    {
        why = null;
        if (string.IsNullOrEmpty(data)) { why = "the slot is empty"; return null; }
        string[] pieces = data.Split('#');
        if (pieces.Length != Globals.SAVED_GOOGLE_DATA_FIELDS_NUM)
        {
            why = $"{pieces.Length} fields instead of {Globals.SAVED_GOOGLE_DATA_FIELDS_NUM}";
            return null;
        }
        var numbers = new int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i]))
            {
                why = $"field {i + 1} is not a whole number";
                return null;
            }
        }
        var cloud = new ProfileValues(SaveInfo.getSavedPlayerName(), pieces[4], numbers[0], numbers[2], SaveInfo.getSavedPlayState(), numbers[1], numbers[3]);
        why = cloud.Problem();
        return why == null ? cloud : null;
    }

    /// <summary>
    /// Brings a downloaded profile text together with the local profile: all of it or nothing,
    /// every piece checked against the game's ranges before the first is stored. Which side wins
    /// is the three-way rule of <see cref="CloudSync"/>.
    /// </summary>
    public void processReadData(string data)
    {
        if (string.IsNullOrEmpty(data)) return;
        if (ParseCloudText(data, out string? problem) is not { } cloud)
        {
            Debug.LogWarning($"Cloud profile ignored: {problem}");
            return;
        }
        string slot = SlotName(GameServices.Games.PlayerId);
        string local = SaveInfo.CloudProfileText();
        // A copy this profile sent itself is known, whether or not its confirmation was stored.
        string? known = CloudSync.WasSent(slot, data) ? data : CloudSync.LastKnown(slot);
        var decision = CloudSync.Decide(data, local, known, CloudSync.WasForgotten(slot));
        if (decision != CloudDecision.Conflict) _heldSlots.Remove(slot);
        switch (decision)
        {
            case CloudDecision.TakeCloud:
                cloud.Store();
                CloudSync.Remember(slot, data, _readVersion);
                break;
            case CloudDecision.InSync:
                CloudSync.Remember(slot, data, _readVersion);
                break;
            case CloudDecision.UploadLocal:
                Debug.Log(known == null
                    ? "Cloud profile holds no progress; uploading this one"
                    : "Cloud profile is older than this one (an upload did not finish); uploading this one");
                CloudSync.Remember(slot, data, _readVersion);
                SaveToCloud(local);
                break;
            case CloudDecision.Conflict:
                _heldSlots.Add(slot);
                string kept = KeepCloudCopy(cloud);
                Debug.LogWarning($"Cloud profile and this one both changed since they last agreed; keeping this one, the cloud copy is in {kept} (--import-profile takes it); nothing is uploaded over it until the player decides");
                // The title asks the player; the download counts as done once they answer.
                PendingConflict = new CloudConflict(slot, data, cloud, local, ProfileValues.Current(), _readVersion);
                return;
        }
        SaveInfo.savePlayerName(GameServices.Games.UserName);
        readDataSuccessFlag = true;
    }

    /// <summary>A cloud copy and a local profile that both changed, waiting for the player's word; null when none.</summary>
    public CloudConflict? PendingConflict { get; private set; }

    /// <summary>The player keeps this computer's profile: it goes over the cloud copy, which stays in the backups.</summary>
    public void KeepLocalOverCloud()
    {
        if (PendingConflict is not { } c) return;
        PendingConflict = null;
        _heldSlots.Remove(c.Slot);
        // Seen and overruled: until the upload is confirmed, a download of that same copy finds
        // this profile newer instead of asking again.
        CloudSync.Remember(c.Slot, c.CloudText, c.Version);
        Debug.Log("Cloud conflict: the player kept this computer's profile; uploading it over the cloud copy");
        SaveToCloud(SaveInfo.CloudProfileText());
        SaveInfo.savePlayerName(GameServices.Games.UserName);
        readDataSuccessFlag = true;
    }

    /// <summary>The player takes the cloud copy: this profile goes to the backups first, then the cloud copy is stored.</summary>
    public void TakeCloudOverLocal()
    {
        if (PendingConflict is not { } c) return;
        var cloud = c.Cloud with { PlayState = SaveInfo.getSavedPlayState() };
        if (cloud.Problem() is { } problem)
        {
            Debug.LogWarning($"Cloud profile not taken: {problem}");
            return;
        }
        string kept;
        try { kept = ProfileTransfer.KeepCopy(Application.persistentDataPath, "local", ProfileValues.Current().InRange()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without its copy the local profile would be gone for good: keep it and keep asking.
            Debug.LogWarning($"Cloud profile not taken: this profile could not be kept aside first ({e.Message})");
            return;
        }
        PendingConflict = null;
        _heldSlots.Remove(c.Slot);
        cloud.Store();
        CloudSync.Remember(c.Slot, c.CloudText, c.Version);
        Debug.Log($"Cloud conflict: the player took the cloud copy; this computer's profile is in {kept} (--import-profile takes it)");
        SaveInfo.savePlayerName(GameServices.Games.UserName);
        readDataSuccessFlag = true;
    }

    private static string KeepCloudCopy(ProfileValues cloud)
    {
        try { return ProfileTransfer.KeepCopy(Application.persistentDataPath, "cloud", cloud); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cloud copy could not be kept: {e.Message}");
            return "no file";
        }
    }
}
