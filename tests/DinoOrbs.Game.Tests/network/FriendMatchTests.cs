using System.Collections.Concurrent;
using DinoOrbs.Engine;
using DinoOrbs.Game.Tests.Collection;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Network;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Network;

/// <summary>
/// A friend match in the headless host against a peer the test plays through the real transport
/// on 127.0.0.1. The game here joins; the peer hosts, so it moves first.
/// </summary>
public class FriendMatchTests : SceneTestBase, IDisposable
{
    private readonly ConcurrentQueue<string> _log = new();
    private readonly Action<string> _onLine;
    private long _now = 1_000_000;
    private FriendPeer _peer = null!;
    private FriendSession _session = null!;

    public FriendMatchTests()
    {
        _onLine = line => _log.Enqueue(line);
        DinoOrbs.Engine.Debug.LineLogged += _onLine;
    }

    public new void Dispose()
    {
        DinoOrbs.Engine.Debug.LineLogged -= _onLine;
        _session?.Cancel();
        _peer?.Dispose();
        base.Dispose();
    }

    private GameController GC => GameObject.Find("GameController")?.GetComponent<GameController>()
        ?? throw new InvalidOperationException($"no match: {Scene}, {_session.State}, {FriendSession.LastNotice}, {string.Join(" | ", _log.TakeLast(5))}");

    private void Run(Func<bool> condition, string what) =>
        Pump.Frames(H, condition, what, () => _peer.Transport.Poll(), () => _session.HoldFrame());

    /// <summary>Title, JOIN the peer, both pick (the game clicks row 2), up to the peer's first turn being played here.</summary>
    private void JoinAndPick(params int[] peerPicks)
    {
        SaveInfo.saveDinoCards(",2,5,8,");
        Load(SceneNames.Title);
        (_peer, int port) = FriendPeer.Hosting();
        _session = FriendSession.Create();
        _session.clockMs = () => _now;
        _session.Join("127.0.0.1:" + port);

        Run(() => _peer.Got(Globals.MSG_TYPE_CONNECT_REQUEST), "the connect request");
        _peer.Send(Globals.MSG_TYPE_CONNECT_RESPONSE, new ConnectResponseMessage { magicCode = Globals.MAGIC_CODE });
        _peer.Send(Globals.MSG_TYPE_PLAYER_INFO, new PlayerInfoMessage { magicCode = Globals.MAGIC_CODE, playerName = "Ann\u0007" });
        _peer.Act(FriendAction.Rules, -1, -1, 1, 0);
        Transform? Card() => Scene == SceneNames.Play ? GameObject.Find("AllCards")?.transform.Find("Scroll View/Viewport/Content/CardButton_2") : null;
        Run(() => Card() != null, "the match scene with the card list");

        H.Click((RectTransform)Card()!);
        ClickOn("ConfirmButton");
        foreach (int row in peerPicks) _peer.Act(FriendAction.Pick, -1, -1, row, 0);
        _peer.Act(FriendAction.Ready, -1, -1, peerPicks.Length, 0);
        Run(() => _session.Match is { InFriendTurn: true }, "the friend's first turn");
        Assert.Contains(_peer.All<PlayContentMessage>(), m => m.method == FriendAction.Pick && m.methodPoint == 2);
    }

    /// <summary>What the title says about the friend match that just ended.</summary>
    private string TitleNotice()
    {
        H.Step(2);
        return Obj("FriendNotice").GetComponent<Text>()!.text;
    }

    private void AssertEndedWithoutResult(string notice)
    {
        Run(() => Scene == SceneNames.Title, "the way back to the title");
        Assert.Equal(notice, TitleNotice());
        Assert.Equal(0, MatchStats.MatchesFinished);
        Assert.Equal((0, 0), (FriendlyRecord.Wins, FriendlyRecord.Losses));
        Assert.Equal(5, SaveInfo.getSavedLifeCount());
        Assert.NotEqual(SaveInfo.PlayStatePlaying, SaveInfo.getSavedPlayState());
    }

    [Fact]
    public void The_friend_sits_in_the_computers_place_and_its_actions_are_played_mirrored()
    {
        JoinAndPick(2);
        Assert.Equal("Ann", _session.PeerName); // the bell is cut out
        Assert.Equal(1, Globals.TurnCount);
        Assert.False(GC.IsPlayerMove);
        H.Step();
        Assert.Equal("ANN'S MOVE", H.World.FindObjectOfType<TurnOwnerLabel>()!.GetComponentInChildren<Text>(true)!.text);

        _peer.Act(FriendAction.Place, -1, 2, 2, 1); // its cell 2 is this board's 10
        _peer.Send(Globals.MSG_TYPE_END_TURN, new EndTurnMessage { magicCode = Globals.MAGIC_CODE });
        Run(() => GC.IsPlayerMove, "this player's move");

        var placed = GC.Field.DinoAt(10);
        Assert.NotNull(placed);
        Assert.Equal(EPlayer.Player2, placed!.Owner);
        Assert.Equal(0, GC.GetPlayerEnergy(EPlayer.Player2));
        Assert.Contains(_peer.All<PlayContentAckMessage>(), a => a.method == FriendAction.Place && a.toDinoIndex == 2);

    }

    public static TheoryData<string, int, int, int, int, int, string> IllegalActions => new()
    {
        // name, method, from, to, point, turn, what the log says
        { "wrong turn", FriendAction.Place, -1, 2, 2, 2, "an action of turn 2 in turn 1" },
        { "no energy", FriendAction.Place, -1, 2, 0, 1, "not enough energy for card 0" },
        { "card not picked", FriendAction.Place, -1, 2, 5, 1, "card 5 is not one the friend picked" },
        { "not beside its orb", FriendAction.Place, -1, 6, 2, 1, "cell 6 is not beside the friend's orb" },
        { "cell out of range", FriendAction.Place, -1, 13, 2, 1, "cell 13 is not on the board" },
        { "negative cell", FriendAction.Move, -7, 3, 0, 1, "cell -7 is not on the board" },
        { "no dino there", FriendAction.Move, 2, 5, 0, 1, "no dino on cell 2" },
        { "the dino is not the sender's", FriendAction.Attack, 10, 11, 0, 1, "the dino on cell 10 is not the friend's" },
        { "unknown method", 42, 0, 0, 0, 1, "an unknown kind of action" },
    };

    [Theory]
    [MemberData(nameof(IllegalActions))]
    public void An_illegal_action_ends_the_match_cleanly_before_anything_changes(string name, int method, int from, int to, int point, int turn, string why)
    {
        JoinAndPick(2, 0);
        // This player's own dino on cell 2, which the friend sees as its cell 10.
        var game = GC;
        Assert.NotNull(game.GenerateDino(DinoLibrary.Dinos[2], game.Field.FieldCell[2], EPlayer.Player1));
        Run(() => game.OngoingAnimationsCount == 0, "the placing");
        int energyBefore = game.GetPlayerEnergy(EPlayer.Player2);

        _peer.Act(method, from, to, point, turn);
        Run(() => _session.State == FriendSession.Phase.Closed, name);

        Assert.Equal(energyBefore, game.GetPlayerEnergy(EPlayer.Player2));
        Assert.DoesNotContain(_peer.All<PlayContentAckMessage>(), a => a.method == method);
        Assert.Contains(_log, l => l.Contains("Friend match: refused " + why));
        AssertEndedWithoutResult(RemotePlayer.RefusedText);
    }

    [Fact]
    public void A_second_card_on_an_occupied_cell_is_refused_after_the_first_was_played()
    {
        JoinAndPick(2);
        _peer.Act(FriendAction.Place, -1, 2, 2, 1);
        _peer.Act(FriendAction.Place, -1, 2, 2, 1);
        Run(() => _session.State == FriendSession.Phase.Closed, "the refusal");
        Assert.Contains(_log, l => l.Contains("refused cell 2 is not empty"));
        Assert.Single(_peer.All<PlayContentAckMessage>());
        AssertEndedWithoutResult(RemotePlayer.RefusedText);
    }

    [Fact]
    public void An_action_in_this_players_own_move_is_refused()
    {
        JoinAndPick(2);
        _peer.Send(Globals.MSG_TYPE_END_TURN, new EndTurnMessage { magicCode = Globals.MAGIC_CODE });
        Run(() => GC.IsPlayerMove, "this player's move");
        _peer.Act(FriendAction.Place, -1, 2, 2, 1);
        Run(() => _session.State == FriendSession.Phase.Closed, "the refusal");
        Assert.Contains(_log, l => l.Contains("refused an action out of the friend's turn"));
        AssertEndedWithoutResult(RemotePlayer.RefusedText);
    }

    [Fact]
    public void A_silent_friend_is_lost_after_ten_seconds_of_the_wall_clock_not_the_game_clock()
    {
        JoinAndPick(2);
        H.World.Clock.TimeScale = 20;
        _now += 9_000;
        H.Step(600); // long in game time; the wall clock says 9 s
        Assert.Equal(FriendSession.Phase.Playing, _session.State);
        Run(() => _peer.All<HeartBeatMessage>().Any(), "a heartbeat from the game");

        _now += 1_001;
        Run(() => _session.State == FriendSession.Phase.Closed, "the loss of the connection");
        AssertEndedWithoutResult(FriendSession.LostText);
    }

    [Fact]
    public void A_friend_that_disconnects_mid_animation_ends_the_match_without_a_result()
    {
        JoinAndPick(2);
        _peer.Act(FriendAction.Place, -1, 2, 2, 1);
        Run(() => GC.OngoingAnimationsCount > 0, "the placing animation");
        _peer.Transport.Dispose();
        Run(() => _session.State == FriendSession.Phase.Closed, "the loss of the connection");
        AssertEndedWithoutResult(FriendSession.LostText);
    }

    [Fact]
    public void A_friend_who_leaves_gives_this_player_a_friendly_win_and_leaves_lives_and_wins_alone()
    {
        JoinAndPick(2);
        _peer.Send(Globals.MSG_TYPE_DISCONNECT_REQUEST, new DisConnectRequestMessage { magicCode = Globals.MAGIC_CODE });
        Run(() => Scene == SceneNames.Title, "the way back to the title");
        Assert.Equal("Ann left the match", TitleNotice());
        Assert.Equal((1, 0), (FriendlyRecord.Wins, FriendlyRecord.Losses));
        H.Step(2);
        Assert.Equal("FRIENDS 1-0", Obj("FriendlyStripText").GetComponent<Text>()!.text);
        Assert.Equal((1, 1), (MatchStats.MatchesFinished, MatchStats.Wins));
        Assert.Equal((5, 0, 1), (SaveInfo.getSavedLifeCount(), SaveInfo.getSavedWinCount(), SaveInfo.getSavedLevelCount()));
    }

    [Fact]
    public void Leaving_through_the_exit_popup_tells_the_friend_and_counts_a_friendly_loss_only()
    {
        JoinAndPick(2);
        _peer.Send(Globals.MSG_TYPE_END_TURN, new EndTurnMessage { magicCode = Globals.MAGIC_CODE });
        Run(() => GC.IsPlayerMove, "this player's move");
        H.PressKey(KeyCode.Escape);
        H.Step(30);
        ClickOn("PopupOkButton");
        Run(() => _peer.Got(Globals.MSG_TYPE_DISCONNECT_REQUEST) && Scene == SceneNames.Title, "the friend hearing of it");
        Assert.Equal("you left the match", TitleNotice());
        Assert.Equal((0, 1), (FriendlyRecord.Wins, FriendlyRecord.Losses));
        Assert.Equal((1, 1), (MatchStats.MatchesFinished, MatchStats.Losses));
        Assert.Equal((5, 0, 1), (SaveInfo.getSavedLifeCount(), SaveInfo.getSavedWinCount(), SaveInfo.getSavedLevelCount()));
        Assert.NotEqual(SaveInfo.PlayStatePlaying, SaveInfo.getSavedPlayState());
    }

    [Fact]
    public void A_friend_slow_to_answer_is_still_heard_however_few_frames_the_wait_takes()
    {
        SaveInfo.saveDinoCards(",2,5,8,");
        Load(SceneNames.Title);
        (_peer, int port) = FriendPeer.Hosting();
        _session = FriendSession.Create();
        _session.clockMs = () => _now;
        _session.Join("127.0.0.1:" + port);
        Run(() => _peer.Got(Globals.MSG_TYPE_CONNECT_REQUEST), "the connect request");
        // A loaded machine may hold the answer back for a while; the game's frames meanwhile are cheap.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        bool answered = false;
        Run(() =>
        {
            if (!answered && wall.ElapsedMilliseconds >= 300)
            {
                _peer.Send(Globals.MSG_TYPE_CONNECT_RESPONSE, new ConnectResponseMessage { magicCode = Globals.MAGIC_CODE });
                _peer.Send(Globals.MSG_TYPE_PLAYER_INFO, new PlayerInfoMessage { magicCode = Globals.MAGIC_CODE, playerName = "Ann" });
                answered = true;
            }
            return _session.PeerName == "Ann";
        }, "the slow friend's answer");
        Assert.Equal(FriendSession.Phase.Lobby, _session.State);
    }

    [Fact]
    public void A_peer_with_another_protocol_code_is_refused()
    {
        SaveInfo.saveDinoCards(",2,5,8,");
        Load(SceneNames.Title);
        (_peer, int port) = FriendPeer.Hosting();
        _session = FriendSession.Create();
        _session.Join("127.0.0.1:" + port);
        Run(() => _peer.Got(Globals.MSG_TYPE_CONNECT_REQUEST), "the connect request");
        _peer.Send(Globals.MSG_TYPE_CONNECT_RESPONSE, new ConnectResponseMessage { magicCode = 1234 });
        Run(() => _session.State == FriendSession.Phase.Closed, "the refusal");
        Assert.StartsWith("your friend's game speaks another protocol (code 000004D2", FriendSession.LastNotice);
        Assert.Equal(SceneNames.Title, Scene);
    }

    [Fact]
    public void A_host_keeps_its_friend_and_refuses_a_second_peer_with_a_clear_line()
    {
        SaveInfo.saveDinoCards(",2,5,8,");
        Load(SceneNames.Title);
        _session = FriendSession.Create();
        Assert.True(_session.Host(0));
        Assert.Equal($"waiting for a friend on 127.0.0.1:{_session.ListenPort}", _session.Status);
        _peer = FriendPeer.Joining(_session.ListenPort);
        Run(() => _peer.Connected, "the first friend's connection");
        _peer.Send(Globals.MSG_TYPE_CONNECT_REQUEST, new ConnectRequestMessage { magicCode = Globals.MAGIC_CODE });
        Run(() => _session.State == FriendSession.Phase.Lobby && _peer.Got(Globals.MSG_TYPE_PLAYER_INFO), "the lobby");
        Assert.Contains(_peer.All<PlayContentMessage>(), m => m.method == FriendAction.Rules && m.methodPoint == 1);

        using var second = FriendPeer.Joining(_session.ListenPort);
        string? refused = null;
        second.Transport.ClientRefused += r => refused = r;
        Run(() => { second.Transport.Poll(); return refused != null; }, "the second peer's refusal");
        Assert.Equal("the host refused: it already has a friend in a match", refused);
        Assert.Contains(_log, l => l.Contains("LAN host: refused connection"));
        Assert.Equal(FriendSession.Phase.Lobby, _session.State);
        Assert.True(_peer.Connected);
    }

    [Fact]
    public void The_board_mirrors_onto_itself()
    {
        for (int i = 0; i < Globals.MAX_POSITION_COUNT; i++)
        {
            var mirrored = Globals.getNeighborPosList(FriendAction.Mirror(i)).Select(p => FriendAction.Mirror(p - 1)).Order();
            Assert.Equal(Globals.getNeighborPosList(i).Select(p => p - 1).Order(), mirrored);
        }
        Assert.Equal(Globals.PlayerCreatePosList.Select(p => FriendAction.Mirror(p - 1) + 1).Order(), Globals.NpcCreatePosList.Order());
    }
}
