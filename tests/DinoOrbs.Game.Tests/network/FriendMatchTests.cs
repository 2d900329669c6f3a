/*
 * Runs friend matches between the real game in a headless host and a FriendPeer that the test
 * scripts message by message over loopback. Most tests go through JoinAndPick, which completes the
 * handshake and the card picks, then send actions, results or junk and check the session's phase,
 * the notice on the title screen and the stored records. Run is the pump: it advances the game and
 * polls the peer until a condition holds. The session's clock is _now, which moves only when a
 * test adds to it. Cells in messages use the sender's numbering, so the peer's cell c is 12 - c on
 * this board.
 */
using DinoOrbs.Game.Services.Lan;
using DinoOrbs.Game.Language;
using DinoOrbs.Game.Services;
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
    /// <summary>
    /// Gathers the log lines the tests search for refusal reasons. The concurrent queue also copes
    /// with lines written from another thread.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();
    private readonly Action<string> _onLine;
    /// <summary>
    /// Wall clock in milliseconds, handed to the session as clockMs. It stands still unless a test
    /// moves it, so timeouts on it come only when asked for.
    /// </summary>
    private long _now = 1_000_000;
    /// <summary>
    /// Peer and session are created inside the tests, in either role, so both can still be null in
    /// Dispose if a test fails early.
    /// </summary>
    private FriendPeer _peer = null!;
    private FriendSession _session = null!;

    public FriendMatchTests()
    {
        _onLine = line => _log.Enqueue(line);
        DinoOrbs.Engine.Debug.LineLogged += _onLine;
    }

    /// <summary>
    /// Hides the base method, and listing IDisposable again on the class makes the interface call
    /// arrive here. The base clean-up therefore has to be called by hand. The log event is static
    /// and would hold on to this instance if it were not unsubscribed.
    /// </summary>
    public new void Dispose()
    {
        DinoOrbs.Engine.Debug.LineLogged -= _onLine;
        _session?.Cancel();
        _peer?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Looks the controller up on each use, because scene changes replace it. Outside a match it
    /// throws with scene, phase, notice and the last five log lines, which explains a failed join
    /// better than a null reference.
    /// </summary>
    private GameController GC => GameObject.Find("GameController")?.GetComponent<GameController>()
        ?? throw new InvalidOperationException($"no match: {Scene}, {_session.State}, {FriendSession.LastNotice}, {string.Join(" | ", _log.TakeLast(5))}");

    /// <summary>
    /// The peer has no loop of its own, so its transport is polled along with the game's frames. A
    /// plain H.Step runs only the game, and what the game sends then waits for the next Run. The
    /// text in what names the awaited event.
    /// </summary>
    private void Run(Func<bool> condition, string what) =>
        Pump.Frames(H, condition, what, () => _peer.Transport.Poll(), () => _session.HoldFrame());

    /// <summary>Title, JOIN the peer, both pick (the game clicks row 2), up to the peer's first turn being played here.</summary>
    private void JoinAndPick(params int[] peerPicks) => JoinAndPick(true, peerPicks);

    /// <summary>
    /// With untilFriendTurn false it stops after the peer's Ready, for picks that are refused and
    /// so never lead to a turn.
    /// </summary>
    private void JoinAndPick(bool untilFriendTurn, params int[] peerPicks)
    {
        SaveInfo.saveDinoCards(",2,5,8,");
        Load(SceneNames.Title);
        (_peer, int port) = FriendPeer.Hosting();
        _session = FriendSession.Create();
        // Set before Join, so the session does not mix times from the real clock with those of
        // _now.
        _session.clockMs = () => _now;
        _session.Join("127.0.0.1:" + port);

        // The joining game speaks first. Only after its request does the peer answer with the
        // response, its name and the rules, the order a host follows.
        Run(() => _peer.Got(Globals.MSG_TYPE_CONNECT_REQUEST), "the connect request");
        _peer.Send(Globals.MSG_TYPE_CONNECT_RESPONSE, new ConnectResponseMessage { magicCode = Globals.MAGIC_CODE });
        _peer.Send(Globals.MSG_TYPE_PLAYER_INFO, new PlayerInfoMessage { magicCode = Globals.MAGIC_CODE, playerName = "Ann\u0007" });
        // Act takes method, from cell, to cell, point and turn. A cell that does not apply is -1,
        // and before the first turn the turn is 0.
        _peer.Act(FriendAction.Rules, -1, -1, 1, 0);
        // Gives null until the match scene and its card list exist, so the same lookup serves as
        // the condition to wait for and as the button to click.
        Transform? Card() => Scene == SceneNames.Play ? GameObject.Find("AllCards")?.transform.Find("Scroll View/Viewport/Content/CardButton_2") : null;
        Run(() => Card() != null, "the match scene with the card list");

        H.Click((RectTransform)Card()!);
        ClickOn("ConfirmButton");
        foreach (int row in peerPicks) _peer.Act(FriendAction.Pick, -1, -1, row, 0);
        // Ready carries the number of picks sent before it, so for JoinAndPick(2, 0) it says 2.
        _peer.Act(FriendAction.Ready, -1, -1, peerPicks.Length, 0);
        if (!untilFriendTurn) return;
        Run(() => _session.Match is { InFriendTurn: true }, "the friend's first turn");
        // The pick went the other way as well: the row clicked here must have reached the peer as
        // card 2.
        Assert.Contains(_peer.All<PlayContentMessage>(), m => m.method == FriendAction.Pick && m.methodPoint == 2);
    }

    /// <summary>What the title says about the friend match that just ended.</summary>
    private string TitleNotice()
    {
        H.Step(2);
        return Obj("FriendNotice").GetComponent<Text>()!.text;
    }

    /// <summary>
    /// Shared check for a match that counts for nobody. It waits for the title, then requires the
    /// given notice, no finished match, no friendly win or loss, all five lives and no match marked
    /// as being played.
    /// </summary>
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

        // 12 - 2 = 10: the unit stands beside the orb on cell 12, in the place the computer has in
        // a solo match, and belongs to Player2.
        var placed = GC.Field.DinoAt(10);
        Assert.NotNull(placed);
        Assert.Equal(EPlayer.Player2, placed!.Owner);
        Assert.Equal(0, GC.GetPlayerEnergy(EPlayer.Player2));
        // The acknowledgement repeats the sender's own numbering, so it says 2 and not 10.
        Assert.Contains(_peer.All<PlayContentAckMessage>(), a => a.method == FriendAction.Place && a.toDinoIndex == 2);

    }

    /// <summary>
    /// Each row breaks one rule and names the reason expected in the log. Cells count from the
    /// friend's side, so its orb is 0, cell 2 lies beside it and cell 6 does not. Valid cells run
    /// from 0 to 12, which makes 13 and -7 the cases outside.
    /// </summary>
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
        // The friend picks card 0 as well as 2, so the row that plays card 0 gets past the check
        // for picked cards and fails on energy. Card 5 is left out on purpose.
        JoinAndPick(2, 0);
        // This player's own dino on cell 2, which the friend sees as its cell 10.
        var game = GC;
        Assert.NotNull(game.GenerateDino(DinoLibrary.Dinos[2], game.Field.FieldCell[2], EPlayer.Player1));
        Run(() => game.OngoingAnimationsCount == 0, "the placing");
        int energyBefore = game.GetPlayerEnergy(EPlayer.Player2);

        _peer.Act(method, from, to, point, turn);
        Run(() => _session.State == FriendSession.Phase.Closed, name);

        // Reads through the local variable, because the GC property throws once the match scene is
        // gone.
        Assert.Equal(energyBefore, game.GetPlayerEnergy(EPlayer.Player2));
        // An acknowledgement would mean that the action was accepted, so none may exist for the
        // refused method.
        Assert.DoesNotContain(_peer.All<PlayContentAckMessage>(), a => a.method == method);
        Assert.Contains(_log, l => l.Contains("Friend match: refused " + why));
        AssertEndedWithoutResult(RemotePlayer.RefusedText);
    }

    [Fact]
    public void A_second_card_on_an_occupied_cell_is_refused_after_the_first_was_played()
    {
        JoinAndPick(2);
        _peer.Act(FriendAction.Place, -1, 2, 2, 1);
        // Both actions are sent before a frame runs. The first used up the friend's energy too,
        // yet the logged reason is the occupied cell, so occupancy is judged ahead of cost.
        _peer.Act(FriendAction.Place, -1, 2, 2, 1);
        Run(() => _session.State == FriendSession.Phase.Closed, "the refusal");
        Assert.Contains(_log, l => l.Contains("refused cell 2 is not empty"));
        // Exactly one acknowledgement: the first card was played, the second was not.
        Assert.Single(_peer.All<PlayContentAckMessage>());
        AssertEndedWithoutResult(RemotePlayer.RefusedText);
    }

    [Fact]
    public void An_action_in_this_players_own_move_is_refused()
    {
        JoinAndPick(2);
        _peer.Send(Globals.MSG_TYPE_END_TURN, new EndTurnMessage { magicCode = Globals.MAGIC_CODE });
        Run(() => GC.IsPlayerMove, "this player's move");
        // Turn 1 covers both players' moves, so the turn number is right and the refusal rests
        // only on whose move it is.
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

        // 9,000 + 1,001 = 10,001 ms of silence, just past the limit of ten seconds, while the
        // 9,000 before stayed under it.
        _now += 1_001;
        Run(() => _session.State == FriendSession.Phase.Closed, "the loss of the connection");
        AssertEndedWithoutResult(FriendSession.LostText);
    }

    [Fact]
    public void A_loser_who_hurries_the_hosts_last_turn_waits_for_the_hosts_result_and_records_it()
    {
        JoinAndPick(2);
        // The host's dino already stands beside this player's orb (its cell 11 is this board's 1).
        var info = DinoLibrary.Dinos[2];
        // The energy is given first because the unit is made at its price. The friend's own turn
        // could not have brought a unit this far by now.
        GC.ChangeEnergy(info.Energy, EPlayer.Player2);
        var striker = GC.GenerateDino(info, GC.Field.FieldCell[1], EPlayer.Player2)!;
        Run(() => GC.OngoingAnimationsCount == 0, "the dino's arrival");
        // A new unit may not be free to act yet, so it is unfrozen. With the orb at 1 health, a
        // single strike then decides the match.
        striker.Unfreeze();
        GC.Field.OrbAt(0)!.SetHealth(1);

        // From the peer's side it strikes from 11 at 12, which here is cell 1 striking the orb on
        // 0.
        _peer.Act(FriendAction.Attack, 11, 12, 0, 1);
        Run(() => GC.OngoingAnimationsCount > 0, "the attack");
        // The loser hurries the end along; its board finishes long before the host's.
        for (int i = 0; i < 10 && _session.State == FriendSession.Phase.Playing; i++) H.PressKey(KeyCode.Space);
        // Ending is the phase in which this board has finished but the host's word is still
        // missing. Nothing is recorded until that word arrives.
        Run(() => _session.State == FriendSession.Phase.Ending, "this board's end");

        // Twenty seconds of the host's own ending: it keeps the connection alive, nothing is lost.
        for (int s = 0; s < 20; s++)
        {
            _now += 1_000;
            _peer.Send(Globals.MSG_TYPE_HEARTBEAT, new HeartBeatMessage { magicCode = Globals.MAGIC_CODE });
            // The condition is true at once. The call is made for its pumping, which lets the
            // heartbeat through; with one each second, 20 s pass without reaching the ten-second
            // limit.
            Run(() => true, "a frame");
            H.Step(30);
        }
        Assert.Equal(FriendSession.Phase.Ending, _session.State);
        Assert.Equal(0, MatchStats.MatchesFinished);

        // serverWinFlag is told from the host's side: 1 means the host won, 0 that it lost, 2 a
        // draw. So 1 is a loss for this player.
        _peer.Send(Globals.MSG_TYPE_END_GAME, new EndGameMessage { magicCode = Globals.MAGIC_CODE, serverWinFlag = 1 });
        Run(() => Scene == SceneNames.Title, "the way back to the title");
        Assert.Equal("Ann won", TitleNotice());
        Assert.Equal((0, 1), (FriendlyRecord.Wins, FriendlyRecord.Losses));
        Assert.Equal((1, 1), (MatchStats.MatchesFinished, MatchStats.Losses));
        Assert.Contains(_peer.All<EndGameMessage>(), m => m.serverWinFlag == 1); // the result is acknowledged
        // A friendly loss costs no life and leaves the solo win count alone.
        Assert.Equal((5, 0), (SaveInfo.getSavedLifeCount(), SaveInfo.getSavedWinCount()));
    }

    [Fact]
    public void A_friend_that_disconnects_mid_animation_ends_the_match_without_a_result()
    {
        JoinAndPick(2);
        _peer.Act(FriendAction.Place, -1, 2, 2, 1);
        Run(() => GC.OngoingAnimationsCount > 0, "the placing animation");
        // The peer vanishes without a goodbye while an animation still holds the gate. Unlike a
        // disconnect request, this gives nobody a win.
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
        // The match does count in the general statistics, while lives, wins and level of the solo
        // game stay as they were.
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
        Assert.Equal(UIManager.LeaveFriendText, Obj("PopupText").GetComponent<Text>()!.text); // no life or win is at stake
        ClickOn("PopupOkButton");
        // Both halves are awaited together: the game may reach the title only with the goodbye
        // delivered, and the peer hears it only while it is polled.
        Run(() => _peer.Got(Globals.MSG_TYPE_DISCONNECT_REQUEST) && Scene == SceneNames.Title, "the friend hearing of it");
        Assert.Equal("you left the match", TitleNotice());
        Assert.Equal((0, 1), (FriendlyRecord.Wins, FriendlyRecord.Losses));
        Assert.Equal((1, 1), (MatchStats.MatchesFinished, MatchStats.Losses));
        Assert.Equal((5, 0, 1), (SaveInfo.getSavedLifeCount(), SaveInfo.getSavedWinCount(), SaveInfo.getSavedLevelCount()));
        Assert.NotEqual(SaveInfo.PlayStatePlaying, SaveInfo.getSavedPlayState());
    }

    // The friendly wins and losses on disk, as a restart would find them.
    private string FriendlyOnDisk()
    {
        // Opens a second store on the same file, so it sees what has been written to disk and not
        // what the running game holds in memory.
        var disk = new PreferenceStore(Path.Combine(DataDir, "prefs.json"));
        return $"{disk.GetInt(FriendlyRecord.WinsKey)}-{disk.GetInt(FriendlyRecord.LossesKey)}";
    }

    [Fact]
    public void A_joiner_stores_the_hosts_result_before_it_answers()
    {
        // The preferences have to live in a file before the match starts, otherwise FriendlyOnDisk
        // would have nothing to read.
        PlayerPrefs.Store = new PreferenceStore(Path.Combine(DataDir, "prefs.json"));
        JoinAndPick(2);
        string? atAnswer = null;
        // Takes a snapshot of the disk when the session sends its end-game message. The ??= keeps
        // the first one, so a later repeat cannot cover up an answer sent too early.
        _session.Sending = t => { if (t == Globals.MSG_TYPE_END_GAME) atAnswer ??= FriendlyOnDisk(); };
        _peer.Send(Globals.MSG_TYPE_END_GAME, new EndGameMessage { magicCode = Globals.MAGIC_CODE, serverWinFlag = 0 });
        H.Step(10);
        // The argument is the side whose orb fell. Player2 is the host here, which agrees with its
        // serverWinFlag of 0, so this player has won.
        _session.BoardResult(EPlayer.Player2); // this board comes to the same result: the host's orb fell
        Run(() => _peer.Got(Globals.MSG_TYPE_END_GAME), "the answer to the host");
        Assert.Equal("1-0", atAnswer);
        Assert.Contains(_peer.All<EndGameMessage>(), m => m.serverWinFlag == 0); // this board's own word
    }

    [Theory]
    [InlineData("a win at turn 1, this board still playing")]
    [InlineData("a win, this board says the host lost")]
    public void A_hosts_result_this_board_does_not_share_counts_for_nobody(string lie)
    {
        JoinAndPick(2);
        _peer.Send(Globals.MSG_TYPE_END_GAME, new EndGameMessage { magicCode = Globals.MAGIC_CODE, serverWinFlag = 1 });
        H.Step(10);
        // Two ways to disagree with a host that claims a win: this board reaches no result within
        // boardCatchUpMs, or it reaches the opposite one.
        if (lie.Contains("still playing"))
        {
            Assert.Equal(FriendSession.Phase.Playing, _session.State); // the word alone ends nothing at once
            // The host stays connected; this board never comes to the host's result.
            for (int waited = 0; waited <= _session.boardCatchUpMs && _session.State != FriendSession.Phase.Closed; waited += 1000)
            {
                // Time moves in steps of one second with a heartbeat in each, so the session
                // closes over the missing result and not over silence.
                _now += 1000;
                _peer.Send(Globals.MSG_TYPE_HEARTBEAT, new HeartBeatMessage { magicCode = Globals.MAGIC_CODE });
                Run(() => true, "a frame");
                H.Step(5);
            }
        }
        else _session.BoardResult(EPlayer.Player2);
        Run(() => _session.State == FriendSession.Phase.Closed, "the end without a result");
        AssertEndedWithoutResult(FriendSession.DisagreeText);
    }

    [Fact]
    public void A_card_picked_twice_is_refused()
    {
        // The second pick of card 2 already closes the session, so no first turn is waited for.
        JoinAndPick(false, 2, 2);
        AssertEndedWithoutResult(RemotePlayer.RefusedText);
        Assert.Contains(_log, l => l.Contains("card 2 picked twice"));
    }

    [Fact]
    public void A_host_stores_its_result_before_it_tells_the_friend()
    {
        PlayerPrefs.Store = new PreferenceStore(Path.Combine(DataDir, "prefs.json"));
        SaveInfo.saveDinoCards(",2,5,8,");
        Load(SceneNames.Title);
        _session = FriendSession.Create();
        _session.clockMs = () => _now;
        // Port 0 asks for a free port, which the peer then learns from ListenPort. The roles are
        // turned round here: the game hosts and the peer sends the connect request.
        Assert.True(_session.Host(0));
        _peer = FriendPeer.Joining(_session.ListenPort);
        Run(() => _peer.Connected, "the friend's connection");
        _peer.Send(Globals.MSG_TYPE_CONNECT_REQUEST, new ConnectRequestMessage { magicCode = Globals.MAGIC_CODE });
        _peer.Send(Globals.MSG_TYPE_PLAYER_INFO, new PlayerInfoMessage { magicCode = Globals.MAGIC_CODE, playerName = "Bo" });
        // The phase is Playing before the peer has sent any pick, so the result can be reported
        // without playing a turn.
        Run(() => _session.State == FriendSession.Phase.Playing, "the match");
        string? atWord = null;
        _session.Sending = t => { if (t == Globals.MSG_TYPE_END_GAME) atWord ??= FriendlyOnDisk(); };
        _session.BoardResult(EPlayer.Player2);
        // Checked without a frame in between: BoardResult itself must store the win and then send
        // the word.
        Assert.Equal("1-0", atWord);
        // The friend's answer finishes the match; the win is not counted twice.
        _peer.Send(Globals.MSG_TYPE_END_GAME, new EndGameMessage { magicCode = Globals.MAGIC_CODE, serverWinFlag = 1 });
        // A friend's answer must arrive before the session leaves Ending, and it may not add a
        // second win to the one already stored.
        Run(() => _session.State != FriendSession.Phase.Ending && _session.State != FriendSession.Phase.Playing, "the end of the match");
        Assert.Equal((1, 0), (FriendlyRecord.Wins, FriendlyRecord.Losses));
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
        // Makes sure the late answer goes out once, although the condition is evaluated again and
        // again. The delay is 300 ms of real time, while _now stands still and so brings no
        // timeout.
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
        // Lobby and not Playing, because the peer has sent its name but no rules.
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
        // 1234 is 4D2 in hexadecimal, which the notice shows padded to eight digits.
        _peer.Send(Globals.MSG_TYPE_CONNECT_RESPONSE, new ConnectResponseMessage { magicCode = 1234 });
        Run(() => _session.State == FriendSession.Phase.Closed, "the refusal");
        Assert.StartsWith("your friend's game speaks another protocol (code 000004D2", FriendSession.LastNotice);
        Assert.Equal(SceneNames.Title, Scene);
    }

    [Fact]
    public void A_host_of_another_rules_version_is_named_in_the_players_language()
    {
        SaveInfo.saveDinoCards(",2,5,8,");
        Texts.Use(H.World, "de");
        Load(SceneNames.Title);
        (_peer, int port) = FriendPeer.Hosting();
        ((SocketLanTransport)_peer.Transport).rulesVersion = SocketLanTransport.RulesVersion + 1;
        // The peer's rules version was raised by one before the join. It sends no message of its
        // own afterwards, so the refusal comes from comparing versions.
        _session = FriendSession.Create();
        _session.Join("127.0.0.1:" + port);
        Run(() => _session.State == FriendSession.Phase.Closed, "the refusal");
        Assert.Equal($"der Gastgeber spielt Regelversion {SocketLanTransport.RulesVersion + 1}, dieses Spiel Version {SocketLanTransport.RulesVersion}", FriendSession.LastNotice);
        // The notice follows the chosen language, but the log line stays in English.
        Assert.Contains(_log, l => l.Contains($"the host plays rules version {SocketLanTransport.RulesVersion + 1}"));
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
        // The peer has sent only its connect request, and that is enough for the host to enter the
        // lobby and answer with its own player info and the rules.
        Run(() => _session.State == FriendSession.Phase.Lobby && _peer.Got(Globals.MSG_TYPE_PLAYER_INFO), "the lobby");
        Assert.Contains(_peer.All<PlayContentMessage>(), m => m.method == FriendAction.Rules && m.methodPoint == 1);

        using var second = FriendPeer.Joining(_session.ListenPort);
        LanRefusal? refused = null;
        second.Transport.ClientRefused += r => refused = r;
        // Run polls only the first peer, so the second is polled inside the condition. Without
        // that its refusal would not be noticed.
        Run(() => { second.Transport.Poll(); return refused != null; }, "the second peer's refusal");
        Assert.Equal(LanRefusal.Why.HostHasFriend, refused!.Kind);
        Assert.Contains(_log, l => l.Contains("LAN host: refused connection"));
        // Turning the second peer away must leave the session and the first friend's connection
        // untouched.
        Assert.Equal(FriendSession.Phase.Lobby, _session.State);
        Assert.True(_peer.Connected);
    }

    // A hostile friend's game: each flood either ends the match without a result or costs a line or two of log, never memory.
    [Theory]
    [InlineData("turn ends before its name", true)]
    [InlineData("turn ends in the match", true)]
    [InlineData("actions in its turn", true)]
    [InlineData("stray acknowledgements", false)]
    public void A_flooding_friend_is_cut_off_or_only_counted(string flood, bool endsTheMatch)
    {
        // Far above the limit of 64 named in the log, so the flood has to run into it.
        const int Frames = 5000;
        if (flood == "turn ends before its name")
        {
            Load(SceneNames.Title);
            (_peer, int port) = FriendPeer.Hosting();
            _session = FriendSession.Create();
            _session.clockMs = () => _now;
            _session.Join("127.0.0.1:" + port);
            Run(() => _peer.Got(Globals.MSG_TYPE_CONNECT_REQUEST), "the connect request");
            // The peer's name is held back, so the turn ends arrive while the session is still
            // waiting for it.
            _peer.Send(Globals.MSG_TYPE_CONNECT_RESPONSE, new ConnectResponseMessage { magicCode = Globals.MAGIC_CODE });
        }
        else JoinAndPick(2);

        for (int i = 0; i < Frames; i++)
        {
            switch (flood)
            {
                case "actions in its turn": _peer.Act(FriendAction.Move, 3, 4, 0, Globals.TurnCount); break;
                case "stray acknowledgements":
                    // Each acknowledgement carries a different cell number and answers no action
                    // of this game.
                    _peer.Send(Globals.MSG_TYPE_PLAY_CONT_ACK, new PlayContentAckMessage { magicCode = Globals.MAGIC_CODE, method = FriendAction.Move, fromDinoIndex = i });
                    break;
                default: _peer.Send(Globals.MSG_TYPE_END_TURN, new EndTurnMessage { magicCode = Globals.MAGIC_CODE }); break;
            }
            // Polls the peer every 200 messages, 25 times in all, so its transport keeps working
            // during the flood. The game itself runs no frame until the loop is over.
            if (i % 200 == 0) _peer.Transport.Poll();
        }
        if (endsTheMatch)
        {
            Run(() => Scene == SceneNames.Title && _session.State == FriendSession.Phase.Closed, "the end of the session");
            Assert.Equal(RemotePlayer.RefusedText, FriendSession.LastNotice);
            Assert.Contains(_log, l => l.Contains("more than 64"));
            Assert.Equal(0, MatchStats.MatchesFinished);
        }
        else
        {
            // Waits for the first logged line, then gives the rest of the flood 120 frames to have
            // an effect before the phase is checked.
            Run(() => _peer.Received.Count > 0 && _log.Any(l => l.Contains("acknowledgement")), "the first stray acknowledgement");
            H.Step(120);
            Assert.NotEqual(FriendSession.Phase.Closed, _session.State);
        }
        // Five thousand stray acknowledgements may leave at most three lines, so the log does not
        // grow with the flood.
        Assert.InRange(_log.Count(l => l.Contains("acknowledgement")), 0, 3);
    }

    [Fact]
    public void A_friend_board_where_nobody_can_act_again_is_a_draw_for_both()
    {
        JoinAndPick(2);
        _peer.Send(Globals.MSG_TYPE_END_TURN, new EndTurnMessage { magicCode = Globals.MAGIC_CODE });
        Run(() => GC.IsPlayerMove, "this player's move");
        // Red everywhere between the orbs, this side's on 1-6 and the friend's on 7-11: red cannot strike red.
        for (int cell = 1; cell <= 11; cell++)
        {
            var card = DinoLibrary.Dinos[0];
            var owner = cell <= 6 ? EPlayer.Player1 : EPlayer.Player2;
            GC.ChangeEnergy(card.Energy, owner);
            var unit = GC.GenerateDino(card, GC.Field.FieldCell[cell], owner)!;
            // GenerateDino is called directly here, so this player's units are added to
            // _playerBoard by hand.
            if (owner == EPlayer.Player1) GC._playerBoard.Add(unit);
        }
        Run(() => GC.OngoingAnimationsCount == 0, "the board settling");
        ClickOn("EndTurnButton");
        // Ending the turn on a full board of one colour is what brings up the standstill: no cell
        // is free to walk to and no neighbour can be struck.
        Run(() => GC.CurrentMode == GameController.Mode.GameOver, "the standstill being called");

        // The host's board came to the same standstill and says so; both record a draw.
        _peer.Send(Globals.MSG_TYPE_END_GAME, new EndGameMessage { magicCode = Globals.MAGIC_CODE, serverWinFlag = 2 });
        Run(() => MatchStats.MatchesFinished == 1, "the draw");
        Assert.Equal((0, 0, 1), (MatchStats.Wins, MatchStats.Losses, MatchStats.Draws));
        Assert.Equal((0, 0), (FriendlyRecord.Wins, FriendlyRecord.Losses));
        // This side answers with 2 as well, the value for a draw, and the friendly record counts
        // neither a win nor a loss.
        Assert.Contains(_peer.All<EndGameMessage>(), m => m.serverWinFlag == 2);
    }

    // The host's orb falls on both boards: this side wins the first match of a series.
    private FriendSeriesSummary WinFirstOfSeries()
    {
        JoinAndPick(2);
        // Turned on after the match has begun but before its result, which is when the session
        // chooses between a summary and the title.
        _session.series = true;
        _peer.Send(Globals.MSG_TYPE_END_GAME, new EndGameMessage { magicCode = Globals.MAGIC_CODE, serverWinFlag = 0 });
        H.Step(5);
        // Host and board now agree that the host's orb fell. Since this is a series, the session
        // goes to Between and not back to the title.
        _session.BoardResult(EPlayer.Player2);
        Run(() => _session.State == FriendSession.Phase.Between, "the series summary");
        H.Step();
        var summary = H.World.FindObjectOfType<FriendSeriesSummary>()!;
        Assert.Equal(SceneNames.Play, Scene); // the finished board stays under it: nothing goes on by itself
        Assert.Equal("VICTORY!", summary.Title);
        Assert.Equal($"{SaveInfo.getSavedPlayerName().ToUpperInvariant()} 1 – 0 ANN", summary.Score);
        Assert.Equal((1, 0), (FriendlyRecord.Wins, FriendlyRecord.Losses));
        return summary;
    }

    [Fact]
    public void A_series_goes_on_when_both_press_REMATCH()
    {
        var summary = WinFirstOfSeries();
        // Counted before the rematch, because the handshake already sent one player info. Only the
        // difference shows that REMATCH sends exactly one more.
        int infos = _peer.All<PlayerInfoMessage>().Count();
        H.Step(120);
        Assert.Equal(FriendSession.Phase.Between, _session.State); // it waits for the players

        // The friend asks first, as the lobby does: its player info and the host's rules.
        _peer.Send(Globals.MSG_TYPE_PLAYER_INFO, new PlayerInfoMessage { magicCode = Globals.MAGIC_CODE, playerName = "Ann" });
        _peer.Act(FriendAction.Rules, -1, -1, 1, 0);
        // The friend's wish alone starts nothing; it only changes the status line until this
        // player presses REMATCH too.
        Run(() => summary.StatusLine == "Ann wants a rematch", "the friend's request");
        ClickOn(FriendSeriesSummary.RematchButtonName);
        Run(() => _session.State == FriendSession.Phase.Playing && H.World.FindObjectOfType<FriendSeriesSummary>() == null, "the second match");
        Assert.Equal(infos + 1, _peer.All<PlayerInfoMessage>().Count());
        // Still 1: the second match has started but not finished, and the first is not counted
        // again.
        Assert.Equal(1, MatchStats.MatchesFinished);
    }

    [Fact]
    public void LEAVE_between_matches_ends_the_series_for_both_at_no_cost()
    {
        WinFirstOfSeries();
        ClickOn(FriendSeriesSummary.LeaveButtonName);
        Run(() => _peer.Got(Globals.MSG_TYPE_DISCONNECT_REQUEST) && Scene == SceneNames.Title, "the way back to the title");
        // The notice gives the standing of the series, not the text for leaving. Unlike leaving
        // during a match, this adds no loss.
        Assert.Equal($"{SaveInfo.getSavedPlayerName().ToUpperInvariant()} 1 – 0 ANN", TitleNotice());
        Assert.Equal((1, 0), (FriendlyRecord.Wins, FriendlyRecord.Losses));
        Assert.Equal(1, MatchStats.MatchesFinished);
    }

    [Fact]
    public void The_board_mirrors_onto_itself()
    {
        for (int i = 0; i < Globals.MAX_POSITION_COUNT; i++)
        {
            // getNeighborPosList takes an index from 0 but returns positions from 1, hence the p -
            // 1. Position 11, for example, is index 10 and mirrors to 2. Both sides are sorted
            // because mirroring reverses the order.
            var mirrored = Globals.getNeighborPosList(FriendAction.Mirror(i)).Select(p => FriendAction.Mirror(p - 1)).Order();
            Assert.Equal(Globals.getNeighborPosList(i).Select(p => p - 1).Order(), mirrored);
        }
        // The creation lists count from 1 too, so each entry is lowered, mirrored and raised
        // again: position 2 is index 1, mirrors to 11 and becomes position 12.
        Assert.Equal(Globals.PlayerCreatePosList.Select(p => FriendAction.Mirror(p - 1) + 1).Order(), Globals.NpcCreatePosList.Order());
    }
}
