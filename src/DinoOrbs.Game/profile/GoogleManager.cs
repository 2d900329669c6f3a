using System.Collections;
using System.Globalization;
using System.Text;
using DinoOrbs.Engine;

namespace DinoOrbs.Game;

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

    public static string DefaultProfileText =>
        Globals.DEFAULT_LIFE_COUNTS.ToString(CultureInfo.InvariantCulture) + "#1#0#0#" + Globals.DEFAULT_CARDS_DATA;

    /// <summary>The upload waiting for the running one, if any.</summary>
    public string? QueuedUpload => _queuedUpload;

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

    public void SaveToCloud(string _data)
    {
        if (onSaving)
        {
            _queuedUpload = _data;
            return;
        }
        StartCoroutine(SaveCoroutine(_data));
    }

    public void SaveToCloud_DefaultData() => SaveToCloud(DefaultProfileText);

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
                tempData = data;
                OpenSavedGame(SlotName(GameServices.Games.PlayerId), true);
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
            UploadEnded();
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

    private void OnSavedGameWritten(GamesServiceStatus status, GamesServiceSlot? game) => UploadEnded();

    private void UploadEnded()
    {
        onSaving = false;
        if (_queuedUpload == null || IsDestroyed) return;
        string next = _queuedUpload;
        _queuedUpload = null;
        SaveToCloud(next);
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
            // A new slot: give it the default profile; the local one stays as it is.
            SaveToCloud_DefaultData();
            return;
        }
        processReadData(Encoding.UTF8.GetString(data));
    }

    /// <summary>
    /// Stores a downloaded profile text into the local profile: all of it or nothing. Every piece
    /// is checked before the first is stored.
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
        SaveInfo.saveLifeCount(numbers[0]);
        SaveInfo.saveLevelCount(numbers[1]);
        SaveInfo.saveWinCount(numbers[2]);
        SaveInfo.savePoint(numbers[3]);
        SaveInfo.saveDinoCards(pieces[4]);
        SaveInfo.savePlayerName(GameServices.Games.UserName);
        readDataSuccessFlag = true;
    }
}
