/*
 * Signs the player in and carries saved games, scores, leaderboards and renames between the game
 * and the online service. Send performs a request and reads its body while the response is still
 * open, and OnlineAnswers.Deliver then hands the result to a handler that updates the shared state
 * and calls back. Authenticate must succeed before slots or scores are accepted. A saved game goes
 * through OpenSlot, which downloads the bytes, ReadSlot, which returns them without a request, and
 * CommitSlot, which sends new bytes with the version that was opened.
 */
using System.Net;
using System.Net.Http.Json;
using System.Runtime.CompilerServices;
using DinoOrbs.Engine;
using DinoOrbs.Online;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Screens;

namespace DinoOrbs.Game.Services.Http;

/// <summary>
/// The games service over the game's own online service: sign-in with this install's identity,
/// saved-game slots with versions, and the leaderboards of every player.
/// </summary>
public sealed class HttpGamesService : IGamesService, IAccountRename
{
    private readonly OnlineConnection _online;
    // What a slot held when it was opened: a read hands it over without a second request.
    private readonly ConditionalWeakTable<GamesServiceSlot, byte[]> _opened = new();
    /// <summary>
    /// A failed fetch leaves the earlier list in place, so a board can be older than the last
    /// refresh.
    /// </summary>
    private readonly Dictionary<string, IReadOnlyList<LeaderboardEntry>> _boards = new();
    /// <summary>
    /// Null until the first successful sign-in. Nothing here sets it back to null, so a later
    /// failed attempt keeps the player authenticated.
    /// </summary>
    private SignInResponse? _account;
    private bool _signingIn;
    /// <summary>
    /// Callers of Authenticate that arrive while an attempt is running join this list and share its
    /// one outcome.
    /// </summary>
    private readonly List<Action<bool>> _waiting = new();

    public HttpGamesService(OnlineConnection online) => _online = online;

    public bool IsAuthenticated => _account != null;
    public string PlayerId => _account?.PlayerId ?? "";
    public string UserName => _account?.UserName ?? "";
    public string IdToken => _account?.IdToken ?? "";
    public bool DebugLogEnabled { get; set; }
    /// <summary>Set when the last sign-in could not reach the service; cleared by the next success.</summary>
    public bool Offline { get; private set; }
    public Uri Address => _online.BaseUrl;

    public void Configure(bool enableSavedGames, bool requestServerAuthCode, bool forceRefresh) { }
    public void Initialize() { }
    public void Activate() { }

    /// <summary>Least wall-clock time between two sign-in attempts that reach the network.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);
    // Measured from the start of the last attempt, less a little: a retry every 2 s of game time
    // must not miss the gate by the few milliseconds the answer took.
    private static readonly TimeSpan RetrySlack = TimeSpan.FromMilliseconds(250);
    /// <summary>
    /// Clock timestamp of the last attempt that went out; long.MinValue means the retry gate is
    /// open, as at the start and after a success.
    /// </summary>
    private long _lastAttempt = long.MinValue;

    /// <summary>The wall clock of the retry gate; tests turn it by hand.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    public void Authenticate(Action<bool> done)
    {
        _waiting.Add(done ?? (_ => { }));
        if (_signingIn) return;
        _signingIn = true;
        // Retries go by the wall clock: a fast headless clock must not hammer an unreachable service.
        bool tooSoon = !IsAuthenticated && _lastAttempt != long.MinValue &&
            Clock.GetElapsedTime(_lastAttempt) < RetryInterval - RetrySlack;
        // Without an identity no attempt can work: it was said once, when the connection was made.
        bool hopeless = _online.Identity == null;
        // Only a real attempt moves the mark. If held-back calls moved it too, a caller retrying
        // every second would keep pushing the next attempt away. With 2 s less 250 ms, a retry
        // after 1.7 s is held back and one after 1.8 s goes out.
        if (!tooSoon && !hopeless) _lastAttempt = Clock.GetTimestamp();
        // A held-back attempt becomes a task that has already failed, so its callers are answered
        // through the same handler as those of a real one.
        var attempt = tooSoon || hopeless
            ? Task.FromException<SignInResponse>(new HttpRequestException(hopeless ? _online.IdentityProblem : "offline: the next attempt waits for the retry interval"))
            : _online.SignInAsync();
        OnlineAnswers.Deliver(attempt, (account, error) =>
        {
            _signingIn = false;
            if (account != null)
            {
                _account = account;
                Offline = false;
                _lastAttempt = long.MinValue;
            }
            else
            {
                Offline = true;
                // Held-back attempts are not logged, or frequent retries would fill the log with
                // failures that never reached the network.
                if (!tooSoon && !hopeless)
                {
                    Debug.LogWarning($"Sign-in to {_online.BaseUrl} failed: {Reason(error)}");
                }
            }
            // The list is copied and emptied before the calls because a callback may call
            // Authenticate again. That adds to _waiting, which would break a loop running over the
            // list itself, and the new entry belongs to the next attempt.
            var callbacks = _waiting.ToArray();
            _waiting.Clear();
            foreach (var c in callbacks) c(IsAuthenticated);
        });
    }

    public void OpenSlot(string filename, GamesServiceDataSource source, GamesServiceConflictStrategy strategy,
        Action<GamesServiceStatus, GamesServiceSlot?> done)
    {
        // A refused call is still answered through Later, so done does not run before OpenSlot has
        // returned. Missing sign-in is reported ahead of a bad file name.
        if (!IsAuthenticated || string.IsNullOrEmpty(filename)) { Later(() => done(IsAuthenticated ? GamesServiceStatus.BadInputError : GamesServiceStatus.AuthenticationError, null)); return; }
        var task = Send(() => new HttpRequestMessage(HttpMethod.Get, OnlineRoutes.Slot(filename)), async r =>
            r.IsSuccessStatusCode ? await r.Content.ReadFromJsonAsync(OnlineJson.Default.SlotResponse) : null);
        OnlineAnswers.Deliver(task, (answer, error) =>
        {
            // There is no body when the request failed or the status was not a success; Status
            // logs which and picks the result.
            if (answer?.Body is not { } s) { done(Status(answer?.Code, error, "open slot " + filename), null); return; }
            byte[] data;
            // Missing data counts as an empty save of zero bytes, while text that is not Base64
            // ends the open with InternalError and no slot.
            try { data = Convert.FromBase64String(s.Data ?? ""); }
            catch (FormatException) { done(GamesServiceStatus.InternalError, null); return; }
            // A negative modification time is raised to 0, which is the start of 1970 in UTC,
            // before it is turned into local time.
            var slot = new GamesServiceSlot(filename, s.Description ?? "", TimeSpan.FromMilliseconds(s.PlayedMilliseconds),
                DateTimeOffset.FromUnixTimeMilliseconds(Math.Max(0, s.ModifiedUnixMilliseconds)).LocalDateTime) { Version = s.Version };
            // The bytes are tied to this very slot object, so ReadSlot accepts only a slot that
            // came from OpenSlot here.
            _opened.AddOrUpdate(slot, data);
            done(GamesServiceStatus.Success, slot);
        });
    }

    public void ReadSlot(GamesServiceSlot slot, Action<GamesServiceStatus, byte[]> done)
    {
        Later(() =>
        {
            if (!IsAuthenticated) done(GamesServiceStatus.AuthenticationError, Array.Empty<byte>());
            else if (slot == null || !slot.IsOpen || !_opened.TryGetValue(slot, out var data)) done(GamesServiceStatus.BadInputError, Array.Empty<byte>());
            else done(GamesServiceStatus.Success, (byte[])data.Clone());
        });
    }

    public void CommitSlot(GamesServiceSlot slot, GamesServiceSlotUpdate update, byte[] data, Action<GamesServiceStatus, GamesServiceSlot?> done)
    {
        if (!IsAuthenticated || slot == null || !slot.IsOpen)
        {
            Later(() => done(IsAuthenticated ? GamesServiceStatus.BadInputError : GamesServiceStatus.AuthenticationError, null));
            return;
        }
        // The version sent is the one that was opened, which lets the service notice a commit made
        // in between. Played time is held between 0 and 24 hours: 30 hours goes out as 86,400,000
        // ms.
        var body = new CommitRequest(slot.Version, Convert.ToBase64String(data ?? Array.Empty<byte>()), update.Description ?? "",
            (long)Math.Clamp(update.PlayedTime.TotalMilliseconds, 0, TimeSpan.FromDays(1).TotalMilliseconds));
        string name = slot.Filename;
        // A 409 body is read as well, because it carries the version the log line below names.
        // Other statuses leave the body null.
        var task = Send(() => new HttpRequestMessage(HttpMethod.Put, OnlineRoutes.Slot(name)) { Content = JsonContent.Create(body, OnlineJson.Default.CommitRequest) },
            async r => r.StatusCode is HttpStatusCode.OK or HttpStatusCode.Conflict ? await r.Content.ReadFromJsonAsync(OnlineJson.Default.CommitResponse) : null);
        OnlineAnswers.Deliver(task, (answer, error) =>
        {
            if (answer?.Code == HttpStatusCode.OK && answer.Body is { } ok)
            {
                slot.Version = ok.Version;
                slot.Description = update.Description ?? "";
                slot.TotalTimePlayed = update.PlayedTime;
                slot.LastModified = DateTime.Now;
                // A committed slot is closed: reading or committing it again gives BadInputError
                // until OpenSlot supplies a new one.
                slot.IsOpen = false;
                done(GamesServiceStatus.Success, slot);
                return;
            }
            if (answer?.Code == HttpStatusCode.Conflict)
            {
                // Someone committed since this slot was read: the caller reads again and decides.
                Debug.Log($"Saved game '{name}' moved on to version {answer.Body?.Version} since version {slot.Version} was read");
                // The slot stays open at its old version and ReadSlot would still return the old
                // bytes, so the newer save has to be fetched with OpenSlot.
                done(GamesServiceStatus.ConflictError, slot);
                return;
            }
            done(Status(answer?.Code, error, "commit slot " + name), null);
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (!IsAuthenticated || string.IsNullOrEmpty(leaderboardId)) { Later(() => done?.Invoke(false)); return; }
        var task = Send(() => new HttpRequestMessage(HttpMethod.Post, OnlineRoutes.Scores(leaderboardId)) { Content = JsonContent.Create(new ScoreRequest(score), OnlineJson.Default.ScoreRequest) },
            r => Task.FromResult<object?>(null));
        OnlineAnswers.Deliver(task, (answer, error) =>
        {
            // Only 204 counts as posted; the reply's body is not read.
            bool ok = answer?.Code == HttpStatusCode.NoContent;
            if (!ok) Debug.LogWarning($"Score for '{leaderboardId}' not posted: {(answer != null ? (int)answer.Code : Reason(error))}");
            done?.Invoke(ok);
        });
    }

    /// <summary>The board as last fetched; <see cref="ShowLeaderboardUI"/> fetches the game's boards first.</summary>
    public IReadOnlyList<LeaderboardEntry> GetLeaderboard(string leaderboardId) =>
        leaderboardId != null && _boards.TryGetValue(leaderboardId, out var list) ? list : Array.Empty<LeaderboardEntry>();

    public void ShowLeaderboardUI(string scoreLeaderboardId, string levelLeaderboardId) =>
        RefreshLeaderboards(new[] { scoreLeaderboardId, levelLeaderboardId }, () => LeaderboardView.Open(this, scoreLeaderboardId, levelLeaderboardId));

    /// <summary>Fetches boards, then runs <paramref name="then"/> on the main thread (with what arrived).</summary>
    public void RefreshLeaderboards(IReadOnlyList<string> ids, Action? then)
    {
        // Counts answers still to come, failed ones included. With two boards it goes 2, 1, 0, and
        // the follow-up runs on the second answer even if neither board arrived.
        int left = ids.Count;
        foreach (string id in ids)
        {
            var task = Send(() => new HttpRequestMessage(HttpMethod.Get, OnlineRoutes.Leaderboard(id) + "?top=20"),
                async r => r.IsSuccessStatusCode ? await r.Content.ReadFromJsonAsync(OnlineJson.Default.LeaderboardResponse) : null);
            OnlineAnswers.Deliver(task, (answer, error) =>
            {
                // A new list replaces the old one, so a list already handed out by GetLeaderboard
                // does not change while it is shown.
                if (answer?.Body is { } b) _boards[id] = b.Top.Select(e => new LeaderboardEntry(e.PlayerId, e.UserName, e.Score)).ToList();
                else Debug.LogWarning($"Leaderboard '{id}' could not be fetched: {(answer != null ? (int)answer.Code : Reason(error))}");
                if (--left == 0) then?.Invoke();
            });
        }
    }

    /// <summary>The service's rename: its answer is the name it keeps; a refusal carries its reason.</summary>
    public void Rename(string name, Action<RenameRefusal> done)
    {
        var body = new System.Text.Json.Nodes.JsonObject { ["userName"] = name }.ToJsonString();
        // The body is a VerifyResponse on success and the refusal text or null otherwise; the
        // handler tells them apart by type.
        var task = Send(() => new HttpRequestMessage(HttpMethod.Put, OnlineRoutes.Name)
            {
                Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json"),
            },
            async r => r.IsSuccessStatusCode
                ? (object?)await r.Content.ReadFromJsonAsync(OnlineJson.Default.VerifyResponse)
                : RefusalReason(await r.Content.ReadAsStringAsync()));
        OnlineAnswers.Deliver(task, (answer, error) =>
        {
            if (answer?.Body is VerifyResponse kept && !string.IsNullOrEmpty(kept.DisplayName))
            {
                // The name is taken from the answer and not from the request, since the service
                // may keep a different spelling. The rest of the account, with its token, is
                // carried over.
                if (_account != null) _account = _account with { UserName = kept.DisplayName };
                done(RenameRefusal.None);
                return;
            }
            if (answer != null)
            {
                Debug.LogWarning($"Rename refused by {_online.BaseUrl}: {(int)answer.Code} {answer.Body}");
                // Statuses without an arm of their own, such as 404 or 409, give Refused; 500 and
                // above give Busy.
                done(answer.Code switch
                {
                    HttpStatusCode.BadRequest => RenameRefusal.NoLettersOrDigits,
                    HttpStatusCode.Unauthorized => RenameRefusal.SignInNeeded,
                    HttpStatusCode.TooManyRequests => RenameRefusal.TooManyTries,
                    >= HttpStatusCode.InternalServerError => RenameRefusal.Busy,
                    _ => RenameRefusal.Refused,
                });
                return;
            }
            Debug.LogWarning($"Rename at {_online.BaseUrl} failed: {Reason(error)}");
            done(RenameRefusal.Unreachable);
        });
    }

    // The service says why in {"error": ...}, or as a problem's "detail" or "title".
    private static string? RefusalReason(string body)
    {
        // The first key with usable text wins, cut to 200 characters. A body that is not JSON, or
        // whose root is an array or a plain value, gives null, so a refusal without a reason still
        // reaches the caller by its status.
        try
        {
            var n = System.Text.Json.Nodes.JsonNode.Parse(body);
            foreach (var key in new[] { "error", "detail", "title" })
                if (n?[key] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out string? s) && !string.IsNullOrWhiteSpace(s))
                    return s.Length > 200 ? s[..200] : s;
        }
        catch (System.Text.Json.JsonException) { }
        catch (InvalidOperationException) { }
        return null;
    }

    /// <summary>
    /// A null Body means the service replied but not with what was wanted; when no Answer exists at
    /// all, the request or the reading of its body threw.
    /// </summary>
    private sealed record Answer<T>(HttpStatusCode Code, T? Body);

    private async Task<Answer<T>> Send<T>(Func<HttpRequestMessage> request, Func<HttpResponseMessage, Task<T?>> read)
    {
        using var r = await _online.SendAsync(request);
        // The body has to be read before this method returns, because the response is disposed
        // then.
        return new Answer<T>(r.StatusCode, await read(r));
    }

    private static GamesServiceStatus Status(HttpStatusCode? code, Exception? error, string what)
    {
        Debug.LogWarning($"Games service: {what} failed: {(code != null ? ((int)code).ToString(System.Globalization.CultureInfo.InvariantCulture) : Reason(error))}");
        // Without a status the exception decides: HttpClient reports its timeout as
        // TaskCanceledException, which gives TimeoutError, while a refused connection gives
        // InternalError. With a status, 404 gives BadInputError and 503 gives InternalError.
        return code switch
        {
            HttpStatusCode.Unauthorized => GamesServiceStatus.AuthenticationError,
            HttpStatusCode.BadRequest or HttpStatusCode.NotFound or HttpStatusCode.RequestEntityTooLarge => GamesServiceStatus.BadInputError,
            null when error is TaskCanceledException or TimeoutException => GamesServiceStatus.TimeoutError,
            _ => GamesServiceStatus.InternalError,
        };
    }

    internal static string Reason(Exception? e) => e == null ? "no answer" : e.GetType().Name + ": " + e.Message;

    private static void Later(Action a) => MainThreadQueue.Post(a, OnlineAnswers.Frames);
}
