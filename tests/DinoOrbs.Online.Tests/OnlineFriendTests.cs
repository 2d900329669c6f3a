using System.Net.Http.Json;
using DinoOrbs.Engine;
using DinoOrbs.Game.Tests.Collection;
using DinoOrbs.Online;
using DinoOrbs.Server;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Network;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Http;

using DinoOrbs.Game.Tests.Network;

namespace DinoOrbs.Online.Tests;

/// <summary>PLAY ONLINE on the friend screen, against a real online service on 127.0.0.1.</summary>
// Both start a service and play the game against it: they take turns.
[Collection("Online service")]
public class OnlineFriendTests : FriendScreenAgainstServiceBase
{
    [Fact]
    public void Without_an_online_service_the_friend_screen_has_no_PLAY_ONLINE()
    {
        Load(SceneNames.Title);
        ClickOn("FriendButton");
        Assert.Null(H.World.Find("OnlineButton"));
    }

    private (FriendScreen Screen, FriendPeer Peer) MeetThroughTheRelay()
    {
        Server = ServerApp.StartAsync(new ServerOptions { Port = 0, DataDir = Path.Combine(Dir, "service"), Database = null }).GetAwaiter().GetResult();
        GameServices.OnlineUrl = new Uri(Server.Url);
        Load(SceneNames.Title);
        var screen = H.World.FindObjectOfType<FriendScreen>()!;
        ClickOn("FriendButton");
        ClickOn("OnlineButton");
        Run(() => screen.Session?.State == FriendSession.Phase.Listening, "opening a room");
        H.Step(); // the screen shows the session's status on its next frame
        Assert.Equal("waiting for a friend online…", screen.statusText!.text);

        // The stranger, another install on another network: it finds the open room and joins it.
        var stranger = new OnlineConnection(new Uri(Server.Url), OnlineIdentity.LoadOrCreate(Path.Combine(Dir, "stranger")));
        Owned.Add(stranger);
        using var joined = stranger.SendAsync(() => new HttpRequestMessage(HttpMethod.Post, OnlineRoutes.JoinRandom)
            { Content = JsonContent.Create(new RoomRequest(RoomMatchManager.GameVersion)) }).GetAwaiter().GetResult();
        var room = joined.Content.ReadFromJsonAsync<RoomResponse>().GetAwaiter().GetResult()!;
        var peer = FriendPeer.JoiningOver(new RelayLanTransport(stranger, room.Name));
        Owned.Add(peer);
        Run(() => peer.Connected, "the greeting through the relay", peer.Transport.Poll);
        peer.Send(Globals.MSG_TYPE_CONNECT_REQUEST, new ConnectRequestMessage { magicCode = Globals.MAGIC_CODE });
        Run(() => peer.Got(Globals.MSG_TYPE_CONNECT_RESPONSE), "the game's answer", peer.Transport.Poll);
        Assert.Equal(FriendSession.Phase.Lobby, screen.Session!.State);
        return (screen, peer);
    }

    [Fact]
    public void PLAY_ONLINE_opens_a_room_and_a_stranger_who_joins_it_greets_the_game_through_the_relay()
    {
        var (_, peer) = MeetThroughTheRelay();

        // CANCEL leaves: the relay closes the stranger's side too.
        int gone = 0;
        peer.Transport.ClientDisconnected += () => gone++;
        ClickOn("FriendCancelButton");
        Run(() => gone == 1, "the stranger seeing the game go", peer.Transport.Poll);
        Assert.False(FriendLink.Active);
    }

    [Fact]
    public void Leaving_over_the_relay_tells_the_friend_before_the_relay_closes()
    {
        var (screen, peer) = MeetThroughTheRelay();
        screen.Session!.Leave();
        Run(() => peer.Got(Globals.MSG_TYPE_DISCONNECT_REQUEST), "the friend hearing this side leave", peer.Transport.Poll);
        Assert.False(FriendLink.Active);
    }
}
