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

    public static GoogleManager? instance;

    /// <summary>The last sign-in was answered with a failure: the service is offline or unreachable.</summary>
    public bool signInFailed;

    // An upload asked for while one runs waits here; only the latest is kept.
    private string? _queuedUpload;
    private bool _queuedIsReset;

    // The slot and kind of the upload in flight, so its confirmation is remembered for that slot.
    private string? _uploadSlot;
    private bool _uploadIsReset;
    private bool _runningIsReset;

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

    public void SaveToCloud(string _data) => Upload(_data, reset: false);

    /// <summary>Resets the slot to a new profile: the player asked for it, so it goes over a held slot too.</summary>
    public void SaveToCloud_DefaultData() => Upload(DefaultProfileText, reset: true);

    private void Upload(string data, bool reset)
    {
        if (onSaving)
        {
            _queuedUpload = data;
            _queuedIsReset = reset;
            return;
        }
        _runningIsReset = reset;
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
                    if (!_runningIsReset)
                    {
                        Debug.LogWarning("Cloud upload skipped: the cloud copy differs from this profile and is kept until the player decides");
                        UploadEnded();
                        yield break;
                    }
                    _heldSlots.Remove(slot);
                }
                tempData = data;
                _uploadSlot = slot;
                _uploadIsReset = _runningIsReset;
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
        if (status != GamesServiceStatus.Success || game == null)
        {
            bool seeding = _loadAfterSeeding && _runningIsReset;
            UploadEnded();
            if (seeding) LoadAfterSeeding(false);
            return;
        }
        var now = DateTime.Now;
        SaveGame(game, Encoding.UTF8.GetBytes(tempData), now.TimeOfDay);
    }

    public void SaveGame(GamesServiceSlot game, byte[] _byte, TimeSpan _playTime)
    {
        var update = new GamesServiceSlotUpdate("Saved at " + DateTime.Now.ToString(CultureInfo.CurrentCulture), _playTime);
        GameServices.Games.CommitSlot(game, update, _byte, OnSavedGameWritten);
    }

    private void OnSavedGameWritten(GamesServiceStatus status, GamesServiceSlot? game)
    {
        bool seeded = _loadAfterSeeding && _uploadIsReset;
        if (status == GamesServiceStatus.Success && _uploadSlot != null)
        {
            if (_uploadIsReset) CloudSync.Forget(_uploadSlot);
            else CloudSync.Remember(_uploadSlot, tempData);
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

    private void UploadEnded()
    {
        onSaving = false;
        _uploadSlot = null;
        if (_queuedUpload == null || IsDestroyed) return;
        string next = _queuedUpload;
        bool reset = _queuedIsReset;
        _queuedUpload = null;
        Upload(next, reset);
    }

    private void OnSavedGameOpenedToRead(GamesServiceStatus status, GamesServiceSlot? game)
    {
        if (status == GamesServiceStatus.Success && game != null) LoadGameData(game);
        else onLoading = false;
    }

    public void LoadGameData(GamesServiceSlot game) => GameServices.Games.ReadSlot(game, OnSavedGameDataRead);

    private void OnSavedGameDataRead(GamesServiceStatus status, byte[] data)
    {
        onLoading = false;
        if (status != GamesServiceStatus.Success) return;
        if (data == null || data.Length == 0)
        {
            // A new slot: give it the default profile, then read it back as a second START would,
            // so the START that asked for the download goes on by itself (loading meanwhile).
            _loadAfterSeeding = true;
            onLoading = true;
            SaveToCloud_DefaultData();
            return;
        }
        processReadData(Encoding.UTF8.GetString(data));
    }

    /// <summary>
    /// Brings a downloaded profile text together with the local profile: all of it or nothing,
    /// every piece checked against the game's ranges before the first is stored. Which side wins
    /// is the three-way rule of <see cref="CloudSync"/>.
    /// </summary>
    public void processReadData(string data)
    {
        if (string.IsNullOrEmpty(data)) return;
        string[] pieces = data.Split('#');
        if (pieces.Length != Globals.SAVED_GOOGLE_DATA_FIELDS_NUM)
        {
            Debug.LogWarning($"Cloud profile ignored: {pieces.Length} fields instead of {Globals.SAVED_GOOGLE_DATA_FIELDS_NUM}");
            return;
        }
        var numbers = new int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i]))
            {
                Debug.LogWarning($"Cloud profile ignored: field {i + 1} is not a whole number");
                return;
            }
        }
        var cloud = new ProfileValues(SaveInfo.getSavedPlayerName(), pieces[4], numbers[0], numbers[2], SaveInfo.getSavedPlayState(), numbers[1], numbers[3]);
        if (cloud.Problem() is { } problem)
        {
            Debug.LogWarning($"Cloud profile ignored: {problem}");
            return;
        }
        string slot = SlotName(GameServices.Games.PlayerId);
        string local = SaveInfo.CloudProfileText();
        switch (CloudSync.Decide(data, local, CloudSync.LastKnown(slot)))
        {
            case CloudDecision.TakeCloud:
                cloud.Store();
                CloudSync.Remember(slot, data);
                break;
            case CloudDecision.InSync:
                CloudSync.Remember(slot, data);
                break;
            case CloudDecision.UploadLocal:
                Debug.Log("Cloud profile is older than this one (an upload did not finish); uploading this one");
                SaveToCloud(local);
                break;
            case CloudDecision.Conflict:
                _heldSlots.Add(slot);
                string kept = KeepCloudCopy(cloud);
                Debug.LogWarning($"Cloud profile and this one both changed since they last agreed; keeping this one, the cloud copy is in {kept} (--import-profile takes it); nothing is uploaded over it until the player decides");
                // The title asks the player; the download counts as done once they answer.
                PendingConflict = new CloudConflict(slot, data, cloud, local, ProfileValues.Current());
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
        CloudSync.Remember(c.Slot, c.CloudText);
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
        CloudSync.Remember(c.Slot, c.CloudText);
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
