using System.Text;
using DinoOrbs.Engine;
using DinoOrbs.Game.Tests.Collection;
using DinoOrbs.Server;
using DinoOrbs.Game.Collection;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Network;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Http;
using DinoOrbs.Game.Services.Screens;

namespace DinoOrbs.Game.Tests.Services;

/// <summary>The game against a real online service on 127.0.0.1, in the headless host.</summary>
[Collection("Profile")]
public class OnlineServiceTests : SceneTestBase, IDisposable
{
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
        H.RunUntil(() => GameServices.Games.IsAuthenticated, 300);
        H.Step();
        Assert.StartsWith("Signed in as ", Title.profileDisplay!.signInLabel!.text);
        Assert.True(File.Exists(Path.Combine(DataDir, OnlineIdentity.FileName)));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(DataDir, OnlineIdentity.FileName)));

        // A new account's slot is seeded with the default profile; the second START loads it.
        H.RunUntil(() => Title.startButton!.interactable, 300);
        ClickOn("StartButton");
        H.RunUntil(() => SlotText(s).Length > 0, 300);
        Assert.Equal(GoogleManager.DefaultProfileText, SlotText(s));
        ClickOn("StartButton");
        H.RunUntil(() => Scene == SceneNames.Manage, 300);
        Assert.Equal(Online.UserName, SaveInfo.getSavedPlayerName());

        SaveInfo.savePoint(120);
        SaveInfo.saveWinCount(4);
        SaveInfo.SyncPlayerPrefToGoogleData();
        H.RunUntil(() => SlotText(s) == "5#1#4#120#,2,5,8,", 300);
        var top = s.Store.TopAsync(Globals.ScoreLeaderboard_Id, 10).GetAwaiter().GetResult();
        Assert.Equal((Online.UserName, 120L), (top.Single().UserName, top.Single().Score));
    }

    [Fact]
    public void Link_account_signs_in_to_the_authentication_side_with_the_id_token()
    {
        StartService();
        AuthManager.authUser = null;
        Load(SceneNames.Title);
        H.RunUntil(() => GameServices.Games.IsAuthenticated && Obj("SignInButton").GetComponent<Button>()!.interactable, 300);
        ClickOn("SignInButton");
        H.RunUntil(() => AuthManager.authUser != null, 300);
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
        H.RunUntil(() => first.IsAuthenticated && second.IsAuthenticated, 300);
        Assert.Equal(first.PlayerId, second.PlayerId);

        string name = GoogleManager.SlotName(first.PlayerId);
        GamesServiceSlot? a = null, b = null;
        first.OpenSlot(name, default, default, (_, slot) => a = slot);
        second.OpenSlot(name, default, default, (_, slot) => b = slot);
        H.RunUntil(() => a != null && b != null, 300);
        Assert.Equal(0, a!.Version);

        GamesServiceStatus? firstCommit = null, secondCommit = null;
        first.CommitSlot(a, new GamesServiceSlotUpdate("one", TimeSpan.FromMinutes(1)), Encoding.UTF8.GetBytes("5#1#1#10#,2,"), (st, _) => firstCommit = st);
        H.RunUntil(() => firstCommit != null, 300);
        second.CommitSlot(b!, new GamesServiceSlotUpdate("two", TimeSpan.FromMinutes(2)), Encoding.UTF8.GetBytes("5#1#2#20#,2,"), (st, _) => secondCommit = st);
        H.RunUntil(() => secondCommit != null, 300);
        Assert.Equal(GamesServiceStatus.Success, firstCommit);
        Assert.Equal(1, a.Version);
        Assert.Equal(GamesServiceStatus.ConflictError, secondCommit);

        byte[]? read = null;
        GamesServiceSlot? again = null;
        second.OpenSlot(name, default, default, (_, slot) => again = slot);
        H.RunUntil(() => again != null, 300);
        second.ReadSlot(again!, (_, data) => read = data);
        H.RunUntil(() => read != null, 300);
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
        H.RunUntil(() => Online.IsAuthenticated && rival.IsAuthenticated, 300);
        bool? posted = null;
        rival.ReportScore(900, Globals.ScoreLeaderboard_Id, ok => posted = ok);
        Online.ReportScore(50, Globals.ScoreLeaderboard_Id, _ => { });
        H.RunUntil(() => posted != null, 300);
        Assert.True(posted);
        H.Step(5);

        Online.ShowLeaderboardUI();
        H.RunUntil(() => H.World.Find(LeaderboardView.ObjectName) != null, 300);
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
        H.RunUntil(() => GameServices.Games.IsAuthenticated, 300);
        PlayerNameChange.Outcome? outcome = null;
        PlayerNameChange.Request("Ωmega Rex 😀", o => outcome = o);
        Assert.True(H.RunUntil(() => outcome != null, 300));
        Assert.True(outcome!.Saved, outcome.Message);
        Assert.Equal("Ωmega Rex", SaveInfo.getSavedPlayerName());
        Assert.Equal("Ωmega Rex", Online.UserName);
        Assert.Equal("Ωmega Rex", s.Store.FindPlayerAsync(Online.PlayerId).GetAwaiter().GetResult()!.UserName);
        Assert.Contains("😀", outcome.Message);

        s.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _servers.Remove(s);
        outcome = null;
        PlayerNameChange.Request("Other Name", o => outcome = o);
        Assert.True(H.RunUntil(() => outcome != null, 600));
        Assert.False(outcome!.Saved);
        Assert.Contains("could not be reached", outcome.Message);
        Assert.Equal("Ωmega Rex", SaveInfo.getSavedPlayerName());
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
