using System.Text;
using DinoOrbs.Engine;
using DinoOrbs.Game.Tests.Collection;
using DinoOrbs.Server;
using DinoOrbs.Game.Collection;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Network;
using DinoOrbs.Game.Language;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Http;
using DinoOrbs.Game.Services.Screens;

using DinoOrbs.Game.Tests.Network;

namespace DinoOrbs.Online.Tests;

/// <summary>The game against a real online service on 127.0.0.1, in the headless host.</summary>
// Both start a service and play the game against it: they take turns.
[Collection("Online service")]
public class OnlineServiceTests : SceneTestBase, IDisposable
{
    // A round trip to the service takes wall time: a loaded machine runs many frames before it answers.
    private void Until(Func<bool> condition) => Pump.Frames(H, condition, "the service's answer");

    private readonly List<RunningServer> _servers = new();
    private readonly string _serviceDir = Path.Combine(Path.GetTempPath(), "dino-online-" + Guid.NewGuid().ToString("N"));

    public OnlineServiceTests() => OnlineAnswers.WaitInFrameLoop = true;

    private RunningServer StartService()
    {
        var s = ServerApp.StartAsync(new ServerOptions { Port = 0, DataDir = _serviceDir, Database = null }).GetAwaiter().GetResult();
        _servers.Add(s);
        GameServices.OnlineUrl = new Uri(s.Url);
        return s;
    }

    private TitleStart Title => Obj("TitleStart").GetComponent<TitleStart>()!;
    private HttpGamesService Online => (HttpGamesService)GameServices.Games;

    private string SlotText(RunningServer s)
    {
        var slot = s.Store.SlotAsync(Online.PlayerId, GoogleManager.SlotName(Online.PlayerId)).GetAwaiter().GetResult();
        return slot == null ? "" : Encoding.UTF8.GetString(slot.Data);
    }

    [Fact]
    public void A_configured_service_signs_in_on_the_desktop_and_keeps_the_cloud_profile()
    {
        var s = StartService();
        Load(SceneNames.Title);
        Until(() => GameServices.Games.IsAuthenticated);
        H.Step();
        Assert.StartsWith("Signed in as ", Title.profileDisplay!.signInLabel!.text);
        Assert.True(File.Exists(Path.Combine(DataDir, OnlineIdentity.FileName)));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(DataDir, OnlineIdentity.FileName)));

        // A new account's slot is seeded with the default profile, which the same START then loads.
        Until(() => Title.startButton!.interactable);
        ClickOn("StartButton");
        Until(() => Scene == SceneNames.Manage);
        Assert.Equal(GoogleManager.DefaultProfileText, SlotText(s));
        Assert.Equal(Online.UserName, SaveInfo.getSavedPlayerName());

        SaveInfo.savePoint(120);
        SaveInfo.saveWinCount(4);
        SaveInfo.SyncPlayerPrefToGoogleData();
        Until(() => SlotText(s) == "5#1#4#120#,2,5,8,");
        // The score goes beside the upload and counts once the slot holds it: it may land a moment later.
        Until(() => s.Store.TopAsync(Globals.ScoreLeaderboard_Id, 10).GetAwaiter().GetResult() is [{ Score: 120 }]);
        var top = s.Store.TopAsync(Globals.ScoreLeaderboard_Id, 10).GetAwaiter().GetResult();
        Assert.Equal((Online.UserName, 120L), (top.Single().UserName, top.Single().Score));
    }

    private void PlayedProfile(string text)
    {
        var f = text.Split('#');
        SaveInfo.saveLifeCount(int.Parse(f[0]));
        SaveInfo.saveLevelCount(int.Parse(f[1]));
        SaveInfo.saveWinCount(int.Parse(f[2]));
        SaveInfo.savePoint(int.Parse(f[3]));
        SaveInfo.saveDinoCards(f[4]);
    }

    // The title signed in, START pressed until the collection opens.
    private void StartUntilManage()
    {
        Load(SceneNames.Title);
        Until(() => GameServices.Games.IsAuthenticated && Title.startButton!.interactable);
        for (int i = 0; i < 3 && Scene != SceneNames.Manage; i++)
        {
            ClickOn("StartButton");
            Until(() => Scene == SceneNames.Manage || (!GoogleManager.GetInstance()!.UploadPending && !GoogleManager.GetInstance()!.onLoading));
            H.Step(2);
        }
        Assert.Equal(SceneNames.Manage, Scene);
        Until(() => !GoogleManager.GetInstance()!.UploadPending);
    }

    [Fact]
    public void The_first_online_start_of_a_played_profile_keeps_it_and_puts_it_in_the_cloud()
    {
        var s = StartService();
        const string played = "5#5#3#12345#,2,5,8,17,";
        PlayedProfile(played);
        StartUntilManage();
        Assert.Equal(played, SaveInfo.CloudProfileText());
        Assert.Equal(played, SlotText(s));
    }

    [Fact]
    public void Two_computers_on_one_account_never_overwrite_each_others_wins()
    {
        var s = StartService();
        PlayedProfile("5#2#3#200#,2,5,8,");
        StartUntilManage();
        // The other computer, same identity, synced at its title too, then won a match.
        using var sameIdentity = new OnlineConnection(new Uri(s.Url), OnlineIdentity.LoadOrCreate(DataDir));
        var other = new HttpGamesService(sameIdentity);
        other.Authenticate(_ => { });
        Until(() => other.IsAuthenticated);
        GamesServiceSlot? read = null;
        other.OpenSlot(GoogleManager.SlotName(other.PlayerId), default, default, (_, slot) => read = slot);
        Until(() => read != null);
        GamesServiceStatus? committed = null;
        other.CommitSlot(read!, new GamesServiceSlotUpdate("other", TimeSpan.FromHours(1)), Encoding.UTF8.GetBytes("5#2#4#270#,2,5,8,"), (st, _) => committed = st);
        Until(() => committed != null);
        Assert.Equal(GamesServiceStatus.Success, committed);

        // This computer wins too; its upload is refused, the other copy kept aside, not stored.
        PlayedProfile("5#2#4#260#,2,5,8,");
        SaveInfo.SyncPlayerPrefToGoogleData();
        var m = GoogleManager.GetInstance()!;
        Until(() => !m.UploadPending);
        Assert.Equal("5#2#4#270#,2,5,8,", SlotText(s));
        Assert.Equal("5#2#4#260#,2,5,8,", SaveInfo.CloudProfileText());
        Assert.True(m.UploadsHeld);
        Assert.Single(Directory.GetFiles(Path.Combine(DataDir, "backups"), "cloud-*.json"));

        // The next title puts both side by side.
        Load(SceneNames.Title);
        Until(() => Title.startButton!.interactable);
        ClickOn("StartButton");
        Until(() => m.PendingConflict != null);
        Assert.Equal(SceneNames.Title, Scene);
        ClickOn(CloudConflictNotice.KeepLocalButtonName);
        Until(() => Scene == SceneNames.Manage && !m.UploadPending);
        Assert.Equal("5#2#4#260#,2,5,8,", SlotText(s));
    }

    /// <summary>Refuses the first slot commits as too many, asking for a wait, then lets requests through.</summary>
    private sealed class BusyHandler(int refusals, int retryAfterSeconds) : DelegatingHandler(new HttpClientHandler())
    {
        public int Refused;
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            if (request.Method == HttpMethod.Put && Interlocked.Increment(ref Refused) <= refusals)
            {
                var busy = new HttpResponseMessage(System.Net.HttpStatusCode.TooManyRequests);
                busy.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(TimeSpan.FromSeconds(retryAfterSeconds));
                return Task.FromResult(busy);
            }
            return base.SendAsync(request, ct);
        }
    }

    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(OnlineConnection.BusyRetries + 1, 2, false)]
    [InlineData(1, 60, false)] // longer than an answer may take: not sooner than asked, so not now
    public void An_upload_refused_as_too_many_is_retried_after_the_wait_the_service_asks(int refusals, int retryAfter, bool arrives)
    {
        var s = StartService();
        var busy = new BusyHandler(refusals, retryAfter);
        var connection = new OnlineConnection(new Uri(s.Url), OnlineIdentity.LoadOrCreate(DataDir), busy);
        var waits = new List<TimeSpan>();
        connection.Delay = (t, _) => { lock (waits) waits.Add(t); return Task.CompletedTask; };
        GameServices.Games = new HttpGamesService(connection);
        Mobile();
        var m = new GameObject(GoogleManager.ObjectName).AddComponent<GoogleManager>();
        m.Init();
        m.Login();
        Until(() => m.CheckLogin());
        m.SaveToCloud("4#1#0#10#,2,5,8,");
        Until(() => !m.UploadPending);
        Assert.Equal(arrives ? "4#1#0#10#,2,5,8," : "", SlotText(s));
        int retried = TimeSpan.FromSeconds(retryAfter) > OnlineConnection.LongestBusyWait ? 0 : Math.Min(refusals, OnlineConnection.BusyRetries);
        Assert.Equal(Enumerable.Repeat(TimeSpan.FromSeconds(retryAfter), retried), waits);
        connection.Dispose();
    }

    [Fact]
    public void Link_account_signs_in_to_the_authentication_side_with_the_id_token()
    {
        StartService();
        AuthManager.authUser = null;
        Load(SceneNames.Title);
        Until(() => GameServices.Games.IsAuthenticated && Obj("SignInButton").GetComponent<Button>()!.interactable);
        ClickOn("SignInButton");
        Until(() => AuthManager.authUser != null);
        Assert.Equal((Online.PlayerId, Online.UserName), (AuthManager.authUser!.UserId, AuthManager.authUser.DisplayName));
        AuthManager.authUser = null;
    }

    [Fact]
    public void A_commit_after_another_device_committed_is_reported_as_a_conflict()
    {
        StartService();
        var first = Online;
        // A second device with the same identity file: the same player.
        using var sameIdentity = new OnlineConnection(new Uri(_servers[0].Url), OnlineIdentity.LoadOrCreate(DataDir));
        var second = new HttpGamesService(sameIdentity);
        first.Authenticate(_ => { });
        second.Authenticate(_ => { });
        Until(() => first.IsAuthenticated && second.IsAuthenticated);
        Assert.Equal(first.PlayerId, second.PlayerId);

        string name = GoogleManager.SlotName(first.PlayerId);
        GamesServiceSlot? a = null, b = null;
        first.OpenSlot(name, default, default, (_, slot) => a = slot);
        second.OpenSlot(name, default, default, (_, slot) => b = slot);
        Until(() => a != null && b != null);
        Assert.Equal(0, a!.Version);

        GamesServiceStatus? firstCommit = null, secondCommit = null;
        first.CommitSlot(a, new GamesServiceSlotUpdate("one", TimeSpan.FromMinutes(1)), Encoding.UTF8.GetBytes("5#1#1#10#,2,"), (st, _) => firstCommit = st);
        Until(() => firstCommit != null);
        second.CommitSlot(b!, new GamesServiceSlotUpdate("two", TimeSpan.FromMinutes(2)), Encoding.UTF8.GetBytes("5#1#2#20#,2,"), (st, _) => secondCommit = st);
        Until(() => secondCommit != null);
        Assert.Equal(GamesServiceStatus.Success, firstCommit);
        Assert.Equal(1, a.Version);
        Assert.Equal(GamesServiceStatus.ConflictError, secondCommit);

        byte[]? read = null;
        GamesServiceSlot? again = null;
        second.OpenSlot(name, default, default, (_, slot) => again = slot);
        Until(() => again != null);
        second.ReadSlot(again!, (_, data) => read = data);
        Until(() => read != null);
        Assert.Equal("5#1#1#10#,2,", Encoding.UTF8.GetString(read!));
        Assert.Equal(1, again!.Version);
    }

    [Fact]
    public void The_leaderboard_view_shows_other_players()
    {
        StartService();
        using var other = new OnlineConnection(new Uri(_servers[0].Url), OnlineIdentity.LoadOrCreate(Path.Combine(_serviceDir, "other")));
        var rival = new HttpGamesService(other);
        Load(SceneNames.Title);
        rival.Authenticate(_ => { });
        Until(() => Online.IsAuthenticated && rival.IsAuthenticated);
        // A score counts up to the player's saved game: both have one that holds it.
        foreach (var (id, points) in new[] { (rival.PlayerId, 900), (Online.PlayerId, 50) })
            _servers[0].Store.CommitAsync(id, GoogleManager.SlotName(id), 0, Encoding.UTF8.GetBytes($"5#1#0#{points}#,2,5,8,"), "", 0, 0, 4).GetAwaiter().GetResult();
        bool? posted = null;
        rival.ReportScore(900, Globals.ScoreLeaderboard_Id, ok => posted = ok);
        Online.ReportScore(50, Globals.ScoreLeaderboard_Id, _ => { });
        Until(() => posted != null);
        Assert.True(posted);
        H.Step(5);

        Online.ShowLeaderboardUI(Globals.ScoreLeaderboard_Id, Globals.LevelLeaderboard_Id);
        Until(() => H.World.Find(LeaderboardView.ObjectName) != null);
        H.Step(2);
        var rows = H.World.Objects.Where(o => o.name.StartsWith("Row", StringComparison.Ordinal) && !o.IsDestroyed)
            .Select(o => o.GetComponent<Text>()!.text).ToList();
        Assert.Contains("1.  " + rival.UserName, rows);
        Assert.Contains("2.  " + Online.UserName, rows);
    }

    [Fact]
    public void Unreachable_service_shows_offline_and_start_plays_the_local_profile()
    {
        // Nothing listens on port 9 of this machine: refused at once.
        GameServices.OnlineUrl = new Uri("http://127.0.0.1:9");
        SaveInfo.saveLifeCount(3);
        SaveInfo.savePoint(77);
        Load(SceneNames.Title);
        H.RunUntil(() => Title.startButton!.interactable, 600);
        Assert.Equal("offline", Title.profileDisplay!.signInLabel!.text);
        Assert.True(Online.Offline);
        ClickOn("StartButton");
        H.RunUntil(() => Scene == SceneNames.Manage, 120);
        Assert.Equal(3, SaveInfo.getSavedLifeCount());
        Assert.Equal(77, SaveInfo.getSavedPoint());
    }

    /// <summary>Refuses every request, as a network with no route does, and counts them.</summary>
    private sealed class RefusingHandler : HttpMessageHandler
    {
        public int Requests;
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            Interlocked.Increment(ref Requests);
            throw new HttpRequestException("Connection refused");
        }
    }

    [Fact]
    public void Offline_sign_in_retries_reach_the_network_by_the_wall_clock()
    {
        var refusing = new RefusingHandler();
        using var refused = new OnlineConnection(new Uri("http://127.0.0.1:9"), OnlineIdentity.LoadOrCreate(DataDir), refusing);
        var games = new HttpGamesService(refused);
        var answers = new List<bool>();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // Tries a few frames apart: within the retry interval only the first reaches the network.
        int tries = 0;
        for (; tries < 10 && wall.Elapsed < HttpGamesService.RetryInterval / 2; tries++)
        {
            games.Authenticate(answers.Add);
            H.Step(OnlineAnswers.Frames + 1);
        }
        Assert.Equal(tries, answers.Count);
        Assert.All(answers, Assert.False);
        Assert.True(games.Offline);
        Assert.Equal(1, refusing.Requests);
    }

    /// <summary>A wall clock turned by hand.</summary>
    private sealed class HandClock : TimeProvider
    {
        public long Ticks;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => Ticks;
        public void Set(double seconds) => Ticks = (long)(seconds * TimeSpan.TicksPerSecond);
    }

    [Fact]
    public void Offline_sign_in_retried_every_two_seconds_reaches_the_network_every_time()
    {
        var refusing = new RefusingHandler();
        using var refused = new OnlineConnection(new Uri("http://127.0.0.1:9"), OnlineIdentity.LoadOrCreate(DataDir), refusing);
        var clock = new HandClock();
        var games = new HttpGamesService(refused) { Clock = clock };
        // Each try is sent at 2 s steps of game time; its refusal is seen a few milliseconds later.
        for (int i = 0; i < 4; i++)
        {
            clock.Set(i * 2.0);
            games.Authenticate(_ => { });
            clock.Set(i * 2.0 + 0.05);
            H.Step(OnlineAnswers.Frames + 1);
        }
        Assert.Equal(4, refusing.Requests);
    }

    public static TheoryData<string, Action<string>> UnreadableIdentities() => new()
    {
        { "a FIFO", p => Assert.Equal(0, Mkfifo(p, 0x180)) },
        { "a link to /dev/zero", p => File.CreateSymbolicLink(p, "/dev/zero") },
        { "a folder", p => Directory.CreateDirectory(p) },
        { "100 MB", p => { using var f = File.Create(p); f.SetLength(100L << 20); } },
        { "not ours to read", p => File.WriteAllText(p, "{}") },
    };

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, int mode);

    [Theory]
    [MemberData(nameof(UnreadableIdentities))]
    public void An_identity_that_cannot_be_read_plays_offline_says_so_once_and_is_never_replaced(string kind, Action<string> make)
    {
        StartService();
        string path = Path.Combine(DataDir, OnlineIdentity.FileName);
        make(path);
        var read = OnlineIdentity.ReadFile;
        if (kind == "not ours to read") OnlineIdentity.ReadFile = p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
        using var restore = new Restore(() => OnlineIdentity.ReadFile = read);
        var before = new FileInfo(path);
        (string? link, bool folder) = (before.LinkTarget, Directory.Exists(path));
        SaveInfo.savePoint(77);
        int logged = Debug.Recent.Count(l => l.Contains(OnlineIdentity.FileName));
        Load(SceneNames.Title);
        H.RunUntil(() => Title.startButton!.interactable, 600);
        H.RunSeconds(5);
        Assert.Equal(GameServices.IdentityUnreadable, Title.profileDisplay!.signInLabel!.text);
        Assert.Equal(1, Debug.Recent.Count(l => l.Contains(OnlineIdentity.FileName)) - logged);
        ClickOn("StartButton");
        H.RunUntil(() => Scene == SceneNames.Manage, 120);
        Assert.Equal(77, SaveInfo.getSavedPoint());
        // The file is as it was, and nothing was written beside it.
        Assert.Equal((link, folder), (new FileInfo(path).LinkTarget, Directory.Exists(path)));
        Assert.DoesNotContain(Directory.GetFiles(DataDir, "*" + OnlineIdentity.FileName + "*"), f => f != path);
        Assert.Empty(Directory.GetFiles(DataDir, ".*.tmp"));
    }

    [Fact]
    public void Rooms_of_the_service_pair_two_clients()
    {
        StartService();
        using var otherId = new OnlineConnection(new Uri(_servers[0].Url), OnlineIdentity.LoadOrCreate(Path.Combine(_serviceDir, "guest")));
        var host = (HttpRoomService)GameServices.NewRoomClient();
        var guest = new HttpRoomService(otherId);
        var log = new List<string>();
        host.JoinedLobby += () => { log.Add("host lobby"); host.JoinRandomRoom(); };
        host.JoinRandomFailed += (_, _) => { log.Add("host no room"); host.CreateRoom(null); };
        host.JoinedRoom += () => log.Add("host joined");
        guest.JoinedLobby += () => guest.JoinRandomRoom();
        guest.JoinedRoom += () => log.Add("guest joined");
        Assert.True(host.ConnectUsingSettings(RoomMatchManager.GameVersion));
        for (int i = 0; i < 200 && host.connectionStateDetailed != RoomClientState.Joined; i++) { H.Step(); host.Service(); }
        Assert.True(guest.ConnectUsingSettings(RoomMatchManager.GameVersion));
        for (int i = 0; i < 200 && guest.connectionStateDetailed != RoomClientState.Joined; i++) { H.Step(); guest.Service(); }
        Assert.Equal(new[] { "host lobby", "host no room", "host joined", "guest joined" }, log);
        Assert.Equal(host.roomName, guest.roomName);
    }

    [Fact]
    public void Analytics_events_reach_the_service()
    {
        var s = StartService();
        GameServices.Analytics.LogEvent("QORVA_req_new_card");
        H.Step(OnlineAnswers.Frames + 2);
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(_serviceDir, SqliteStore.FileName));
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT name FROM events";
        Assert.Equal("QORVA_req_new_card", cmd.ExecuteScalar());
    }

    [Theory]
    [InlineData("http://127.0.0.1:8088", true)]
    [InlineData("http://localhost:8088/", true)]
    [InlineData("http://[::1]:8088", true)]
    [InlineData("https://games.example.org", true)]
    [InlineData("http://games.example.org", false)]
    [InlineData("http://10.0.0.5:8088", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("127.0.0.1:8088", false)]
    [InlineData("https://user:secret@games.example.org", false)]
    public void Beyond_this_machine_the_service_must_be_https(string url, bool accepted) =>
        Assert.Equal(accepted, OnlineConnection.Problem(url) == null);

    [Fact]
    public void A_damaged_identity_is_moved_aside_not_overwritten()
    {
        string path = Path.Combine(DataDir, OnlineIdentity.FileName);
        File.WriteAllText(path, "{ not json");
        using var id = OnlineIdentity.LoadOrCreate(DataDir);
        Assert.Single(Directory.GetFiles(DataDir, OnlineIdentity.FileName + ".damaged-*"));
        using var again = OnlineIdentity.LoadOrCreate(DataDir);
        Assert.Equal(id.PublicKey, again.PublicKey);
    }

    [Fact]
    public void A_chosen_name_becomes_the_accounts_name_at_the_service_and_an_unreachable_one_says_so()
    {
        var s = StartService();
        Load(SceneNames.Title);
        Until(() => GameServices.Games.IsAuthenticated);
        PlayerNameChange.Outcome? outcome = null;
        PlayerNameChange.Request("Ωmega Rex 😀", o => outcome = o);
        Until(() => outcome != null);
        Assert.True(outcome!.Saved, outcome.Message);
        Assert.Equal("Ωmega Rex", SaveInfo.getSavedPlayerName());
        Assert.Equal("Ωmega Rex", Online.UserName);
        Assert.Equal("Ωmega Rex", s.Store.FindPlayerAsync(Online.PlayerId).GetAwaiter().GetResult()!.UserName);
        Assert.Contains("😀", outcome.Message);

        s.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _servers.Remove(s);
        outcome = null;
        PlayerNameChange.Request("Other Name", o => outcome = o);
        Until(() => outcome != null);
        Assert.False(outcome!.Saved);
        Assert.Contains("could not be reached", outcome.Message);
        Assert.Equal("Ωmega Rex", SaveInfo.getSavedPlayerName());

        // The reason is the game's own, in the player's language.
        Texts.Use(H.World, "de");
        outcome = null;
        PlayerNameChange.Request("Other Name", o => outcome = o);
        Until(() => outcome != null);
        Assert.Equal("Name nicht geändert: der Online-Dienst war nicht erreichbar", outcome!.Message);
    }

    public new void Dispose()
    {
        base.Dispose();
        GameServices.OnlineUrl = null;
        OnlineAnswers.WaitInFrameLoop = false;
        foreach (var s in _servers) s.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_serviceDir, true); } catch (IOException) { }
    }
}
