/*
 * Answers sign-in, saved-game and leaderboard calls from JSON files in one folder. Methods with a
 * callback go through Later, and their checks and file work run only when the answer is due, so a
 * sign-out in between counts. OpenSlot needs a signed-in user and saved games switched on by
 * Configure; it hands out a slot carrying the version it found. ReadSlot fetches that slot's
 * bytes, and CommitSlot stores new ones only while the version is still current, then closes the
 * slot. File writes go through AtomicWrite, and the player id, chosen name and scores outlive a
 * sign-out.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DinoOrbs.Engine;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Screens;

namespace DinoOrbs.Game.Services.Local;

/// <summary>
/// The games service kept on this machine: a local user with a stable player id per data folder,
/// saved-game slots as files and leaderboards in a file, all under "games-service" in the data
/// folder. Answers come a few frames later through <see cref="MainThreadQueue"/>.
/// </summary>
public sealed class LocalGamesService : IGamesService, IAccountRename
{
    public const string FolderName = "games-service";
    public const string FallbackUserName = "Dino Player";
    private const string SlotExtension = ".slot.json";
    private const string ConflictMarker = ".conflict-";
    /// <summary>
    /// Compared with the escaped name before the extension is added, so an escaped byte counts as
    /// three characters: 60 such bytes just fit, 61 are refused.
    /// </summary>
    private const int MaxSlotFileNameLength = 180;

    private readonly string _folder;
    private readonly string _playerId;
    private string _idToken = "";

    public LocalGamesService(string dataFolder)
    {
        DataFolder = dataFolder;
        _folder = Path.Combine(dataFolder, FolderName);
        // Runs before LoadChosenName because both use player.json: when that file cannot be
        // parsed, this call replaces it with one that holds only a new id, and the name then falls
        // back to the system's.
        _playerId = LoadOrCreatePlayerId();
        UserName = LoadChosenName() ?? SystemUserName();
    }

    public string DataFolder { get; }
    public bool IsAuthenticated { get; private set; }
    /// <summary>
    /// Empty while signed out, though the stored id stays in _playerId and comes back unchanged at
    /// the next sign-in.
    /// </summary>
    public string PlayerId => IsAuthenticated ? _playerId : "";
    /// <summary>The name the player chose (kept with the player id), else the system's user name.</summary>
    public string UserName { get; private set; }
    public string IdToken => IsAuthenticated ? _idToken : "";
    public bool DebugLogEnabled { get; set; } = true;
    public bool SavedGamesEnabled { get; private set; }
    public bool Initialized { get; private set; }
    public bool Active { get; private set; }

    /// <summary>While set, every sign-in fails (tests).</summary>
    public bool SignInFails { get; set; }
    /// <summary>Frames between a request and its answer.</summary>
    public int AnswerDelayFrames { get; set; } = 3;
    /// <summary>Sign-in requests seen (tests).</summary>
    public int SignInAttempts { get; private set; }
    /// <summary>Successful commits, oldest first (tests).</summary>
    public List<string> CommittedTexts { get; } = new();
    /// <summary>How many leaderboard views were opened.</summary>
    public int LeaderboardViewsShown { get; private set; }

    public string SlotsFolder => Path.Combine(_folder, "slots");

    public void Configure(bool enableSavedGames, bool requestServerAuthCode, bool forceRefresh)
    {
        // Only ever switches saved games on: a later call with false leaves them enabled. The
        // other two arguments have no effect here.
        if (enableSavedGames) SavedGamesEnabled = true;
    }

    public void Initialize() => Initialized = true;
    public void Activate() => Active = true;

    /// <summary>Signs the user out (tests).</summary>
    public void SignOut()
    {
        IsAuthenticated = false;
        _idToken = "";
    }

    public void Authenticate(Action<bool> done)
    {
        SignInAttempts++;
        Later(() =>
        {
            // A forced failure also signs out a user who was already signed in.
            if (SignInFails) IsAuthenticated = false;
            else if (!IsAuthenticated)
            {
                // Reached only from the signed-out state, so repeated calls while signed in
                // succeed and keep the same token, while signing in again after a sign-out makes a
                // new one and the old token no longer matches.
                IsAuthenticated = true;
                _idToken = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
            }
            done?.Invoke(IsAuthenticated);
        });
    }

    public void OpenSlot(string filename, GamesServiceDataSource source, GamesServiceConflictStrategy strategy,
        Action<GamesServiceStatus, GamesServiceSlot?> done)
    {
        Later(() =>
        {
            if (!IsAuthenticated || !SavedGamesEnabled) { done(GamesServiceStatus.AuthenticationError, null); return; }
            string? path = SlotPath(filename);
            if (path == null) { done(GamesServiceStatus.BadInputError, null); return; }
            try
            {
                // A slot that has no file yet still opens with success, as an empty slot, so
                // callers need no separate step to create one.
                done(GamesServiceStatus.Success, OpenResolved(filename, path, strategy));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Saved game '{filename}' could not be opened: {e.Message}");
                done(GamesServiceStatus.InternalError, null);
            }
        });
    }

    public void ReadSlot(GamesServiceSlot slot, Action<GamesServiceStatus, byte[]> done)
    {
        Later(() =>
        {
            string? path = slot == null ? null : SlotPath(slot.Filename);
            if (!IsAuthenticated) { done(GamesServiceStatus.AuthenticationError, Array.Empty<byte>()); return; }
            // A path exists only for a slot that is not null, which is why the slot can be used
            // without a further check from here on. A slot closed by a commit must be opened again
            // before it can be read.
            if (path == null || !slot!.IsOpen) { done(GamesServiceStatus.BadInputError, Array.Empty<byte>()); return; }
            try
            {
                var copy = ReadCopy(path);
                // A missing or damaged file reads as success with no bytes, so an empty array
                // means there is no saved data rather than an error.
                done(GamesServiceStatus.Success, copy?.Data ?? Array.Empty<byte>());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Saved game '{slot.Filename}' could not be read: {e.Message}");
                done(GamesServiceStatus.InternalError, Array.Empty<byte>());
            }
        });
    }

    public void CommitSlot(GamesServiceSlot slot, GamesServiceSlotUpdate update, byte[] data,
        Action<GamesServiceStatus, GamesServiceSlot?> done)
    {
        // Copied at the time of the call, because the write happens frames later and the caller
        // may reuse its buffer by then.
        byte[] bytes = (byte[])(data ?? Array.Empty<byte>()).Clone();
        Later(() =>
        {
            string? path = slot == null ? null : SlotPath(slot.Filename);
            if (!IsAuthenticated) { done(GamesServiceStatus.AuthenticationError, null); return; }
            if (path == null || !slot!.IsOpen) { done(GamesServiceStatus.BadInputError, null); return; }
            try
            {
                // As the online service does: a commit that did not read the slot's current version is refused.
                long current = ReadCopy(path)?.Version ?? 0;
                // Two holders may open the slot at version 5: the first commit writes version 6,
                // and the second still carries 5, so it gets ConflictError and the file stays as
                // the first one left it. A missing file counts as version 0, which makes the first
                // commit version 1. The refused slot is left open.
                if (slot.Version != current)
                {
                    done(GamesServiceStatus.ConflictError, slot);
                    return;
                }
                var now = DateTime.Now;
                WriteCopy(path, new SlotCopy(update.Description ?? "", update.PlayedTime, now, bytes, current + 1));
                // The caller's slot is updated only after the write has succeeded, so a failed
                // write leaves it open and still at the version it was opened with.
                slot.Version = current + 1;
                slot.Description = update.Description ?? "";
                slot.TotalTimePlayed = update.PlayedTime;
                slot.LastModified = now;
                slot.IsOpen = false;
                CommittedTexts.Add(Encoding.UTF8.GetString(bytes));
                done(GamesServiceStatus.Success, slot);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Saved game '{slot.Filename}' could not be written: {e.Message}");
                done(GamesServiceStatus.InternalError, null);
            }
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        Later(() =>
        {
            bool ok = IsAuthenticated && !string.IsNullOrEmpty(leaderboardId);
            if (ok)
            {
                try
                {
                    var boards = LoadBoards();
                    var board = boards[leaderboardId] as JsonObject ?? new JsonObject();
                    // A player without an entry counts as having the lowest possible score, so a
                    // first score is stored even when it is zero or negative.
                    long best = board[_playerId]?["score"]?.GetValue<long>() ?? long.MinValue;
                    // The board keeps each player's best.
                    if (score > best) board[_playerId] = new JsonObject { ["name"] = UserName, ["score"] = score };
                    // Needed for a board that was just created, which is not yet part of the
                    // loaded file. A score that does not beat the best still reports success: with
                    // a best of 500, reporting 400 leaves the entry, including its stored name, as
                    // it was.
                    boards[leaderboardId] = board;
                    AtomicWrite(BoardsPath, boards.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
                {
                    Debug.LogWarning($"Leaderboard '{leaderboardId}' could not be updated: {e.Message}");
                    ok = false;
                }
            }
            done?.Invoke(ok);
        });
    }

    /// <summary>
    /// Reads the file at once instead of going through Later, and does not ask for a signed-in
    /// user. Entries whose score is not a whole number that fits a long are skipped. If the read
    /// fails part way, the entries gathered so far are still sorted and returned.
    /// </summary>
    public IReadOnlyList<LeaderboardEntry> GetLeaderboard(string leaderboardId)
    {
        var list = new List<LeaderboardEntry>();
        try
        {
            if (LoadBoards()[leaderboardId] is JsonObject board)
                foreach (var (id, node) in board)
                    if (node?["score"] is JsonValue v && v.TryGetValue(out long s))
                        list.Add(new LeaderboardEntry(id, node["name"]?.GetValue<string>() ?? "", s));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Debug.LogWarning($"Leaderboard '{leaderboardId}' could not be read: {e.Message}");
        }
        // Highest score first; the sort is not stable, so the order of equal scores is not fixed.
        list.Sort((a, b) => b.Score.CompareTo(a.Score));
        return list;
    }

    public void ShowLeaderboardUI(string scoreLeaderboardId, string levelLeaderboardId)
    {
        LeaderboardViewsShown++;
        LeaderboardView.Open(this, scoreLeaderboardId, levelLeaderboardId);
    }

    /// <summary>
    /// The file of a slot. The name comes from the player id, so everything but letters, digits,
    /// "_" and "-" is escaped: no name can reach outside the slots folder. Over-long names are refused.
    /// </summary>
    public string? SlotPath(string filename)
    {
        if (string.IsNullOrEmpty(filename)) return null;
        string safe = SafeFileName(filename);
        if (safe.Length > MaxSlotFileNameLength) return null;
        return Path.Combine(SlotsFolder, safe + SlotExtension);
    }

    /// <summary>
    /// Works on UTF-8 bytes, not characters, so a character outside ASCII becomes several escapes:
    /// "a.é" gives "a%2E%C3%A9". The percent sign is escaped too, as "%25", which keeps different
    /// names from ending up as the same text.
    /// </summary>
    public static string SafeFileName(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(name))
        {
            char c = (char)b;
            if (b < 128 && (char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) sb.Append(c);
            else sb.Append('%').Append(b.ToString("X2"));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Gathers the slot's own file and its conflict copies, picks one by the strategy, and makes it
    /// the only copy when there was more than one. Returns an empty slot with the earliest date
    /// when nothing could be read.
    /// </summary>
    private GamesServiceSlot OpenResolved(string filename, string path, GamesServiceConflictStrategy strategy)
    {
        // Copies that another device left beside the slot are conflicts; one is kept.
        var candidates = new List<(string file, SlotCopy copy)>();
        // Added first, so that the slot's own file wins a tie below, where a later candidate must
        // be strictly better to replace it.
        if (ReadCopy(path) is { } main) candidates.Add((path, main));
        string dir = Path.GetDirectoryName(path)!;
        string prefix = Path.GetFileName(path) + ConflictMarker;
        if (Directory.Exists(dir))
            foreach (var f in Directory.GetFiles(dir, prefix + "*"))
                if (ReadCopy(f) is { } c) candidates.Add((f, c));
        SlotCopy? kept = null;
        foreach (var (_, c) in candidates)
        {
            if (kept == null) { kept = c; continue; }
            // Any strategy other than UseLongestPlaytime picks the most recently modified copy.
            bool better = strategy == GamesServiceConflictStrategy.UseLongestPlaytime
                ? c.Played > kept.Played
                : c.Modified > kept.Modified;
            if (better) kept = c;
        }
        if (candidates.Count > 1 && kept != null)
        {
            // One above the highest version found, so copies at 4 and 6 merge into 7. A slot
            // opened from either of them before the merge then no longer matches and its commit is
            // refused.
            kept = kept with { Version = candidates.Max(c => c.copy.Version) + 1 };
            // Written before the other copies are deleted: if the work stops in between, the kept
            // data is already in the main file and the leftovers are sorted out at the next open.
            WriteCopy(path, kept);
            foreach (var (f, _) in candidates)
                if (f != path) File.Delete(f);
        }
        return kept == null
            ? new GamesServiceSlot(filename, "", TimeSpan.Zero, DateTime.MinValue)
            : new GamesServiceSlot(filename, kept.Description, kept.Played, kept.Modified) { Version = kept.Version };
    }

    private sealed record SlotCopy(string Description, TimeSpan Played, DateTime Modified, byte[] Data, long Version);

    /// <summary>
    /// Returns null for a missing file, for JSON that is not an object, and for a damaged file.
    /// Missing fields get defaults instead: empty text and data, no played time, the earliest date
    /// and version 0.
    /// </summary>
    private static SlotCopy? ReadCopy(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var o = JsonNode.Parse(BoundedFile.ReadAllText(path)) as JsonObject;
            if (o == null) return null;
            return new SlotCopy(
                o["description"]?.GetValue<string>() ?? "",
                TimeSpan.FromMilliseconds(o["playedTimeMs"]?.GetValue<double>() ?? 0),
                DateTime.TryParse(o["modified"]?.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture,
                    System.Globalization.DateTimeStyles.RoundtripKind, out var m) ? m : DateTime.MinValue,
                Convert.FromBase64String(o["data"]?.GetValue<string>() ?? ""),
                o["version"] is JsonValue v && v.TryGetValue(out long version) ? version : 0);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // A damaged copy is set aside, not believed and not deleted.
            Debug.LogWarning($"Saved game file '{Path.GetFileName(path)}' is damaged and was set aside: {e.Message}");
            // The new name no longer matches the slot's path, so the slot counts as missing from
            // now on and its next commit starts again at version 1. The tick count keeps earlier
            // damaged files from being overwritten.
            File.Move(path, path + ".damaged-" + DateTime.Now.Ticks, overwrite: true);
            return null;
        }
    }

    /// <summary>
    /// The field names and the round-trip date format must match what ReadCopy expects; played time
    /// is stored in milliseconds, so 90 seconds become 90000.
    /// </summary>
    private static void WriteCopy(string path, SlotCopy copy)
    {
        var o = new JsonObject
        {
            ["description"] = copy.Description,
            ["playedTimeMs"] = copy.Played.TotalMilliseconds,
            ["modified"] = copy.Modified.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
            ["data"] = Convert.ToBase64String(copy.Data),
            ["version"] = copy.Version,
        };
        AtomicWrite(path, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private string BoardsPath => Path.Combine(_folder, "leaderboards.json");

    /// <summary>
    /// A missing file, a damaged one and JSON that is not an object all give an empty set of
    /// boards. Nothing is written here; the next reported score replaces the file.
    /// </summary>
    private JsonObject LoadBoards()
    {
        if (!File.Exists(BoardsPath)) return new JsonObject();
        try { return JsonNode.Parse(BoundedFile.ReadAllText(BoardsPath)) as JsonObject ?? new JsonObject(); }
        catch (JsonException e)
        {
            Debug.LogWarning($"Leaderboards file is damaged and starts afresh: {e.Message}");
            return new JsonObject();
        }
    }

    /// <summary>
    /// Readers find either the whole old text or the whole new one, because the text is finished in
    /// a neighbouring file and then moved over the target.
    /// </summary>
    private static void AtomicWrite(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            fs.Write(bytes);
            // Forces the bytes to disk before the move, so that a power loss cannot leave the new
            // name pointing at unwritten data.
            fs.Flush(true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    private string LoadOrCreatePlayerId()
    {
        string file = Path.Combine(_folder, "player.json");
        try
        {
            if (File.Exists(file) && JsonNode.Parse(BoundedFile.ReadAllText(file))?["playerId"]?.GetValue<string>() is { Length: > 0 } id)
                return id;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            Debug.LogWarning($"Games-service player file is damaged; a new player id is made: {e.Message}");
        }
        // Eight random bytes give "g" and 16 lowercase hex digits. If the file cannot be written,
        // the id still serves this run, but the next start makes another.
        string fresh = "g" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
        try { AtomicWrite(file, new JsonObject { ["playerId"] = fresh }.ToJsonString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Games-service player file could not be written: {e.Message}");
        }
        return fresh;
    }

    public void Rename(string name, Action<RenameRefusal> done)
    {
        Later(() =>
        {
            string clean = PlayerNames.Clean(name);
            // The name is judged after cleaning, so one that has nothing left is refused before
            // any file is touched.
            if (clean.Length == 0) { done(RenameRefusal.NoLettersOrDigits); return; }
            try
            {
                Directory.CreateDirectory(_folder);
                // The whole file is replaced, so the player id has to be written along with the
                // name; without it the next start would make a new id and lose touch with the
                // player's leaderboard entries.
                AtomicWrite(Path.Combine(_folder, "player.json"), new JsonObject { ["playerId"] = _playerId, ["userName"] = clean }.ToJsonString());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Games-service player file could not be written: {e.Message}");
                done(RenameRefusal.NotSavedHere);
                return;
            }
            // Set only once the file is written, so a failed rename keeps the old name in memory
            // as well as on disk.
            UserName = clean;
            done(RenameRefusal.None);
        });
    }

    private string? LoadChosenName()
    {
        try
        {
            string file = Path.Combine(_folder, "player.json");
            // The stored name is cleaned again, since the file may have been edited by hand. A
            // name with nothing left gives null, and the constructor then takes the system's user
            // name.
            if (File.Exists(file) && JsonNode.Parse(BoundedFile.ReadAllText(file))?["userName"]?.GetValue<string>() is { } n)
                return PlayerNames.Clean(n) is { Length: > 0 } clean ? clean : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException) { }
        return null;
    }

    private static string SystemUserName()
    {
        string name;
        try { name = Environment.UserName ?? ""; }
        catch (Exception) { name = ""; }
        return PlayerNames.CleanOr(name.Trim(), FallbackUserName);
    }

    /// <summary>
    /// The delay is read when the request is made, so changing AnswerDelayFrames does not move
    /// answers already waiting.
    /// </summary>
    private void Later(Action a) => MainThreadQueue.Post(a, AnswerDelayFrames);
}
