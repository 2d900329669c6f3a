using System.Net.Http.Json;
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Network;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Http;
using DinoOrbs.Game.Tests.Collection;
using DinoOrbs.Game.Tests.Network;
using DinoOrbs.Server;
using Microsoft.Extensions.DependencyInjection;

namespace DinoOrbs.Online.Tests;

/// <summary>PLAY RANKED on the friend screen, against a real online service on 127.0.0.1.</summary>
[Collection("Online service")]
public class OnlineRatedTests : FriendScreenAgainstServiceBase
{
    private RatedQueue Queue => Server!.App.Services.GetRequiredService<RatedQueue>();

    private FriendScreen OpenFriendScreen()
    {
        Server = ServerApp.StartAsync(new ServerOptions { Port = 0, DataDir = Path.Combine(Dir, "service"), Database = null }).GetAwaiter().GetResult();
        GameServices.OnlineUrl = new Uri(Server.Url);
        Load(SceneNames.Title);
        ClickOn("FriendButton");
        return H.World.FindObjectOfType<FriendScreen>()!;
    }

    private OnlineConnection Stranger(string name)
    {
        var c = new OnlineConnection(new Uri(Server!.Url), OnlineIdentity.LoadOrCreate(Path.Combine(Dir, name)));
        Owned.Add(c);
        return c;
    }

    [Fact]
    public void PLAY_RANKED_waits_in_the_queue_with_its_clock_and_CANCEL_takes_it_out()
    {
        var screen = OpenFriendScreen();
        ClickOn("RankedButton");
        Run(() => Queue.Waiting == 1, "joining the rated queue");
        H.Step();
        Assert.StartsWith("looking for an opponent… 0:0", screen.statusText!.text);
        ClickOn("FriendCancelButton");
        Run(() => Queue.Waiting == 0, "leaving the rated queue");
        Assert.False(FriendLink.Active);
    }

    /// <summary>PLAY RANKED, a stranger seeks too and joins the game's rated room: both in the lobby.</summary>
    private (FriendScreen Screen, FriendPeer Stranger, string Room) PairWithStranger()
    {
        var screen = OpenFriendScreen();
        ClickOn("RankedButton");
        Run(() => Queue.Waiting == 1, "joining the rated queue");

        var stranger = Stranger("stranger");
        using var sought = stranger.SendAsync(() => new HttpRequestMessage(HttpMethod.Post, OnlineRoutes.RatedSeek)
            { Content = JsonContent.Create(new SeekRequest(RatedOpponentFinder.RulesVersion)) }).GetAwaiter().GetResult();
        var seek = sought.Content.ReadFromJsonAsync<SeekResponse>().GetAwaiter().GetResult()!;
        Assert.Equal(SeekResponse.Paired, seek.Status);
        // The game waited longer: it hosts, and the stranger joins its room.
        Assert.False(seek.Host);
        Run(() => screen.Session?.State == FriendSession.Phase.Listening, "the game opening the rated room");
        Assert.True(screen.Session!.IsRated);
        var peer = FriendPeer.JoiningOver(new RelayLanTransport(stranger, seek.Room!));
        Owned.Add(peer);
        Run(() => peer.Connected, "the greeting through the relay", peer.Transport.Poll);
        peer.Send(Globals.MSG_TYPE_CONNECT_REQUEST, new ConnectRequestMessage { magicCode = Globals.MAGIC_CODE });
        Run(() => peer.Got(Globals.MSG_TYPE_CONNECT_RESPONSE), "the game's answer", peer.Transport.Poll);
        Assert.Equal(FriendSession.Phase.Lobby, screen.Session.State);
        return (screen, peer, seek.Room!);
    }

    [Fact]
    public void A_stranger_who_seeks_too_is_paired_with_the_game_and_greets_it_through_the_rated_rooms_relay() => PairWithStranger();

    [Fact]
    public void A_rated_match_ends_on_a_summary_with_the_new_rating_and_CONTINUE_alone()
    {
        var (screen, peer, room) = PairWithStranger();
        var session = screen.Session!;
        peer.Send(Globals.MSG_TYPE_PLAYER_INFO, new PlayerInfoMessage { magicCode = Globals.MAGIC_CODE, playerName = "Stranger" });
        Transform? Card() => Scene == SceneNames.Play ? GameObject.Find("AllCards")?.transform.Find("Scroll View/Viewport/Content/CardButton_2") : null;
        Run(() => Card() != null, "the card choice", peer.Transport.Poll);
        H.Click((RectTransform)Card()!);
        ClickOn("ConfirmButton");
        peer.Act(FriendAction.Pick, -1, -1, 2, 0);
        peer.Act(FriendAction.Ready, -1, -1, 1, 0);
        Run(() => session.State == FriendSession.Phase.Playing && session.Match != null, "the rated match", peer.Transport.Poll);
        // Both sides' picks have passed the relay: the service counts the match from here.
        var rated = Server!.App.Services.GetRequiredService<RatedMatches>();
        Run(() => rated.Find(room)?.InPlay == true, "the service seeing the match begin", peer.Transport.Poll);

        // The stranger's orb falls on both boards: the host's word, the stranger's agreeing echo.
        session.BoardResult(GameController.EPlayer.Player2);
        Run(() => peer.All<EndGameMessage>().Any(), "the host's word", peer.Transport.Poll);
        peer.Send(Globals.MSG_TYPE_END_GAME, new EndGameMessage { magicCode = Globals.MAGIC_CODE, serverWinFlag = 1 });
        Run(() => H.World.FindObjectOfType<FriendSeriesSummary>() != null, "the summary", peer.Transport.Poll);
        var summary = H.World.FindObjectOfType<FriendSeriesSummary>()!;
        var rating = H.World.Find("SeriesRating")!.GetComponent<Text>()!;
        Run(() => rating.text.Length > 0, "the new rating from the service", peer.Transport.Poll);
        Assert.Equal("VICTORY!", summary.Title);
        Assert.Matches(@"^RATING \d+ \(\+\d+\)$", rating.text);
        Assert.True(RatedStanding.Change > 0);
        Assert.False(H.World.Find(FriendSeriesSummary.RematchButtonName)?.activeInHierarchy ?? false);
        Assert.Equal("CONTINUE", H.World.Find(FriendSeriesSummary.LeaveButtonName)!.GetComponentInChildren<Text>()!.text);
        Assert.Equal("", summary.StatusLine);

        ClickOn(FriendSeriesSummary.LeaveButtonName);
        Run(() => Scene == SceneNames.Title, "the way back to the title", peer.Transport.Poll);
        // A stranger is met once: nothing more goes to them.
        Assert.False(peer.Got(Globals.MSG_TYPE_DISCONNECT_REQUEST));
    }

    [Fact]
    public void The_title_shows_the_rating_and_its_change_and_the_friend_screen_the_last_rated_matches()
    {
        Server = ServerApp.StartAsync(new ServerOptions { Port = 0, DataDir = Path.Combine(Dir, "service"), Database = null }).GetAwaiter().GetResult();
        GameServices.OnlineUrl = new Uri(Server.Url);
        string me = GameServices.Online!.SignInAsync().GetAwaiter().GetResult().PlayerId;
        string other = Stranger("rival").SignInAsync().GetAwaiter().GetResult().PlayerId;
        var ratings = Server.App.Services.GetRequiredService<IRatingStore>();
        for (int i = 0; i < 22; i++)
            ratings.RecordRatedMatchAsync(new RatedOutcome("m" + i, me, other, i == 21 ? 1 : 0, "played", 10 + i, 0, 65_000 + i), (h, g) => Glicko2.Match(h, g, i == 21 ? 1 : 0))
                .GetAwaiter().GetResult();
        var view = RatedEndpoints.ViewAsync(me, "", ratings, default).GetAwaiter().GetResult();

        Load(SceneNames.Title);
        var rating = (Text)H.World.Find("RatingText")!.GetComponent<Text>()!;
        Run(() => rating.text.Length > 0, "the rating on the title");
        double change = view.Matches[0].RatingAfter - view.Matches[0].RatingBefore;
        Assert.Equal($"RATING {Math.Round(view.Rating):0} (+{Math.Round(change):0})", rating.text);

        ClickOn("FriendButton");
        var screen = H.World.FindObjectOfType<FriendScreen>()!;
        Run(() => screen.HistoryLines.Count() == 20, "the last 20 rated matches");
        var lines = screen.HistoryLines.ToList();
        Assert.StartsWith("WIN vs ", lines[0]);
        Assert.Contains("31 turns · 1:05", lines[0]);
        Assert.All(lines.Skip(1), l => Assert.StartsWith("LOSS vs ", l));
        // JOIN's keypad takes the history's place.
        ClickOn("JoinButton");
        Assert.False(H.World.Find("RatedHistory")?.activeSelf ?? false);
    }
}
