using DinoOrbs.Engine;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Http;
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Network;

using EPlayer = GameController.EPlayer;
using DinoOrbs.Game.Language;

/// <summary>
/// A connection to one friend, from HOST or JOIN to the end of the last match: the greeting of
/// the ten LAN messages, the heartbeat, the start of each match and its one agreed result. It
/// outlives scene loads; the match itself is a <see cref="RemotePlayer"/> in the computer's place.
/// Every timeout runs on the wall clock, so neither a fast headless run nor the game speed moves it.
/// </summary>
public sealed class FriendSession : Component, IUpdatable
{
    public static string LostText => Texts.Get("session.lost");
    public static string DisagreeText => Texts.Get("session.disagree");
    public const int SecondMoverEnergy = 0;

    /// <summary>Between: a match of the series is over and the players choose REMATCH or LEAVE.</summary>
    public enum Phase { Idle, Listening, Connecting, Greeting, Lobby, Playing, Ending, Between, Closed }

    public int heartbeatMs = 1000;
    public int lostAfterMs = 10000;
    /// <summary>How long the host waits for the joiner to acknowledge the result, and the joiner for its own board to end after the host's word.</summary>
    public int resultWaitMs = 5000;
    /// <summary>How long the joiner's board may take to reach the result the host announced before the boards are taken to disagree.</summary>
    public int boardCatchUpMs = 15000;
    /// <summary>How long JOIN keeps trying while the host is not listening yet.</summary>
    public int joinRetryMs = 30000;
    /// <summary>How long HOST waits for a friend before giving up; 0 waits as long as the screen is open.</summary>
    public int waitForFriendMs;
    /// <summary>After a match, start the next one with the same friend (scripts and the bot) instead of parting.</summary>
    public bool keepPlaying;
    /// <summary>After a match, the players choose REMATCH or LEAVE (a person at the screen); without it the session parts.</summary>
    public bool series;
    /// <summary>Quit the game once the session has closed (scripts and the bot).</summary>
    public bool quitWhenClosed;
    /// <summary>With <see cref="keepPlaying"/>: no further match once this many have finished in the run.</summary>
    public int? matchLimit;
    public Func<long> clockMs = () => Environment.TickCount64;

    /// <summary>
    /// At most this many messages a second (bursts of as many again), 0 for no limit. A person
    /// never comes near a relay's limit; a headless bot on a virtual clock would, so its run
    /// waits on the wall clock before a send instead (only the run's pace changes, never its moves).
    /// </summary>
    public int paceSendsPerSecond;
    private double _sendTokens;
    private long _sendTokensAtMs;

    private ILanTransport _transport = GameServices.NewLanTransport();
    private OnlineFriendFinder? _finder;
    private RatedOpponentFinder? _rated;
    private OnlineConnection? _ratedOnline;
    private int _connection = -1;
    private long _lastHeardMs, _lastSentHeartbeatMs, _phaseSinceMs, _retryAtMs = -1;
    private PlayerInfoMessage? _peerInfo;
    private int? _hostLevel;
    private readonly List<Action<RemotePlayer>> _early = new();

    /// <summary>What a friend may send before its board is there: picks, ready and a first turn fit many times over.</summary>
    public const int MaxEarlyMessages = 64;

    /// <summary>Warnings about what this friend sends: one line and then counts, however much it repeats itself.</summary>
    internal readonly LogThrottle PeerWarnings = new();
    private RemotePlayer? _match;
    private int _phaseFrames;
    private int? _hostWord;
    private long _hostWordAtMs;
    private bool _ackArrived;
    private EPlayer _localLoser = EPlayer.None;

    /// <summary>The open session, if any.</summary>
    public static FriendSession? Current { get => World.Current?.Find<FriendSession>(); private set => World.CurrentOrThrow.Set(value); }

    /// <summary>The last way a friend match or connection ended ("connection lost", "ANN left the match", ...), for the title to show.</summary>
    public static string? LastNotice { get => World.Slot<Notice>().Text; set => World.Slot<Notice>().Text = value; }

    private sealed class Notice { public string? Text; }

    public Phase State { get; private set; } = Phase.Idle;

    /// <summary>The series with this friend so far, from this side.</summary>
    public int SeriesWins { get; private set; }
    public int SeriesLosses { get; private set; }

    /// <summary>"ANN 2 – 1 BOB": this player first.</summary>
    public string SeriesScore => $"{SaveInfo.getSavedPlayerName().ToUpperInvariant()} {SeriesWins} – {SeriesLosses} {PeerName.ToUpperInvariant()}";

    /// <summary>Between matches: this player asked for a rematch and waits for the friend.</summary>
    public bool RematchAsked { get; private set; }

    /// <summary>Between matches: the friend asked for a rematch (its player info came).</summary>
    public bool FriendWantsRematch => State == Phase.Between && _peerInfo != null;

    /// <summary>The session has closed; the text says why ("" when nothing needs saying).</summary>
    public event Action<string>? Closed;
    public bool IsHost { get; private set; }
    public string PeerName { get; private set; } = "";
    public string Status { get; private set; } = "";
    public int ListenPort { get; private set; }
    public ILanTransport Link => _transport;
    public RemotePlayer? Match => _match;

    /// <summary>Makes the session object, which lives across scenes.</summary>
    public static FriendSession Create()
    {
        var go = new GameObject("FriendSession");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<FriendSession>();
    }

    protected override void Awake()
    {
        Current = this;
        FriendLink.Active = true;
        RegisterHandlers();
    }

    protected override void OnDestroy()
    {
        _transport.Dispose();
        if (Current == this)
        {
            Current = null;
            FriendLink.Active = false;
        }
    }

    public void Update()
    {
        Pump();
        _phaseFrames++;
        switch (State)
        {
            case Phase.Lobby when _phaseFrames > 1 && LobbyComplete && (SceneManager.ActiveSceneName != SceneNames.Play || RematchAsked):
                StartMatch();
                break;
            case Phase.Ending when _phaseFrames > 1:
                TryFinish();
                break;
        }
    }

    // ---- starting and stopping ----

    /// <summary>Waits for a friend on <paramref name="bindAddress"/>:<paramref name="port"/> (0 picks a free port).</summary>
    public bool Host(int port, string bindAddress = "127.0.0.1")
    {
        IsHost = true;
        _transport.Dispose();
        _transport = GameServices.NewLanTransport(bindAddress, port);
        RegisterHandlers();
        try { ListenPort = _transport.StartServer(); }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException)
        {
            Close(Texts.Format("session.cannotWait", $"{bindAddress}:{port}", e.Message));
            return false;
        }
        Enter(Phase.Listening, Texts.Format("session.waiting", $"{bindAddress}:{ListenPort}"));
        return true;
    }

    /// <summary>Connects to a host ("ip:port"), trying again for a while if it is not listening yet.</summary>
    public void Join(string address)
    {
        IsHost = false;
        _transport.networkAddress = address;
        _transport.networkPort = LanEndPoint.GamePort;
        Enter(Phase.Connecting, Texts.Get("session.connecting"));
        _transport.StartClient();
        if (!_transport.IsClientActive) Close(Texts.Format("session.badAddress", address));
    }

    /// <summary>Finds a friend in a room of the online service and plays them through its relay.</summary>
    /// <param name="giveUpMs">How long to look; 0 looks as long as the session is open.</param>
    public void PlayOnline(OnlineConnection online, string gameVersion, int giveUpMs = 0)
    {
        _finder = new OnlineFriendFinder(online, gameVersion, clockMs) { giveUpMs = giveUpMs };
        Seek();
    }

    /// <summary>PLAY RANKED: a stranger paired by rating in the online service's queue, played through its relay.</summary>
    /// <param name="giveUpMs">How long to look; 0 looks as long as the session is open.</param>
    public void PlayRated(OnlineConnection online, int giveUpMs = 0)
    {
        _rated = new RatedOpponentFinder(online, RatedOpponentFinder.RulesVersion, clockMs) { giveUpMs = giveUpMs };
        _ratedOnline = online;
        Seek();
        Status = RatedOpponentFinder.Looking(0);
    }

    /// <summary>The matches of this session count for the player's rating.</summary>
    public bool IsRated => _ratedOnline != null;

    /// <summary>Looking for a room again: the last one's relay is let go.</summary>
    internal void Seek()
    {
        _transport.Dispose();
        _connection = -1;
        _retryAtMs = -1; // a retry belongs to the relay just let go
        Enter(Phase.Connecting, Texts.Get("session.lookingOnline"));
    }

    /// <summary>A new line for the screen without a change of phase.</summary>
    internal void Say(string status) => Status = status;

    /// <summary>Plays over <paramref name="transport"/> from now on, as the host or the joiner.</summary>
    internal void Start(ILanTransport transport, bool host, string status)
    {
        _transport.Dispose();
        _transport = transport;
        _retryAtMs = -1;
        RegisterHandlers();
        IsHost = host;
        if (host)
        {
            ListenPort = _transport.StartServer();
            Enter(Phase.Listening, status);
        }
        else
        {
            Enter(Phase.Connecting, status);
            _transport.StartClient();
        }
    }

    /// <summary>CANCEL: stops whatever is going on, without a result; a notice says why, if there is one.</summary>
    public void Cancel(string notice = "") => Close(notice);

    /// <summary>Polls the connection; true while the game waits for the friend and nothing has come that would let it go on.</summary>
    public bool HoldFrame()
    {
        Pump();
        return State switch
        {
            Phase.Listening or Phase.Connecting or Phase.Greeting => true,
            Phase.Lobby => !LobbyComplete && !LimitReached,
            Phase.Playing => _match != null && !_match.Ended
                && ((_match.WaitingForAction && _match.PendingActions == 0) || (_match.WaitingForReady && !_match.PeerReady)),
            Phase.Ending => !ResultArrived,
            _ => false,
        };
    }

    // ---- the wire ----

    private bool Connected => IsHost ? _connection > 0 : _transport.IsClientConnected;

    /// <summary>Told of every message just before it goes out (tests).</summary>
    internal Action<short>? Sending;

    internal bool Send(short type, MessageBase msg)
    {
        if (!Connected) return false;
        if (paceSendsPerSecond > 0) Pace();
        Sending?.Invoke(type);
        bool ok = IsHost ? _transport.ServerSend(_connection, type, msg) : _transport.ClientSend(type, msg);
        if (ok && type != Globals.MSG_TYPE_HEARTBEAT) _lastSentHeartbeatMs = clockMs(); // anything sent says we are here
        return ok;
    }

    private void Pace()
    {
        long now = Environment.TickCount64;
        _sendTokens = Math.Min(paceSendsPerSecond, _sendTokens + (now - _sendTokensAtMs) * paceSendsPerSecond / 1000.0);
        _sendTokensAtMs = now;
        if (_sendTokens < 1)
        {
            int waitMs = (int)Math.Ceiling((1 - _sendTokens) * 1000.0 / paceSendsPerSecond);
            Thread.Sleep(waitMs);
            _sendTokens = 1;
            _sendTokensAtMs = Environment.TickCount64;
        }
        _sendTokens--;
    }

    internal PlayContentMessage? SendAction(int method, int from, int to, int point, int type)
    {
        var m = new PlayContentMessage
        {
            magicCode = Globals.MAGIC_CODE, method = method, fromDinoIndex = from, toDinoIndex = to,
            methodPoint = point, methodType = type,
        };
        return Send(Globals.MSG_TYPE_PLAY_CONTENT, m) ? m : null;
    }

    /// <summary>Polls the transport and checks the clock: heartbeats out, silence in, the join retry.</summary>
    public void Pump()
    {
        long now = clockMs();
        if (_retryAtMs >= 0 && now >= _retryAtMs && State == Phase.Connecting)
        {
            _retryAtMs = -1;
            _transport.StartClient();
        }
        _finder?.Poll(this);
        _rated?.Poll(this);
        if (State == Phase.Closed) return;
        _transport.Poll();
        now = clockMs();
        if (State is Phase.Greeting or Phase.Lobby or Phase.Playing or Phase.Ending or Phase.Between && Connected)
        {
            if (now - _lastSentHeartbeatMs >= heartbeatMs)
            {
                _lastSentHeartbeatMs = now;
                Send(Globals.MSG_TYPE_HEARTBEAT, new HeartBeatMessage { magicCode = Globals.MAGIC_CODE });
            }
            if (now - _lastHeardMs > lostAfterMs) Lost();
        }
        if (State == Phase.Listening && waitForFriendMs > 0 && now - _phaseSinceMs > waitForFriendMs)
            Close(Texts.Get("session.noFriend"));
        // A result counts only where this board came to it too: a host's word that this board never
        // reaches (a dishonest host, or boards that went apart) gives nobody anything.
        if (!IsHost && State == Phase.Playing && _hostWord.HasValue && now - _hostWordAtMs > boardCatchUpMs)
        {
            Debug.LogWarning($"Friend match: the host says {_hostWord} but this board has no result");
            Close(DisagreeText);
        }
        // The host's word stands without the acknowledgement. The joiner waits for that word as long
        // as the host is heard: its own ending can run much longer than this board's hurried one.
        if (IsHost && State == Phase.Ending && !ResultArrived && now - _phaseSinceMs > resultWaitMs)
            _ackArrived = true;
    }

    private void RegisterHandlers()
    {
        _transport.ServerClientConnected += id =>
        {
            _connection = id;
            _lastHeardMs = clockMs();
            Enter(Phase.Greeting, Texts.Get("session.connecting"));
        };
        _transport.ServerClientDisconnected += id => { if (id == _connection) Lost(); };
        _transport.ClientConnected += () =>
        {
            _lastHeardMs = clockMs();
            Enter(Phase.Greeting, Texts.Get("session.connecting"));
            Send(Globals.MSG_TYPE_CONNECT_REQUEST, new ConnectRequestMessage { magicCode = Globals.MAGIC_CODE });
        };
        _transport.ClientRefused += reason => Close(RefusalText(reason));
        _transport.ClientDisconnected += () =>
        {
            if (State == Phase.Connecting && clockMs() - _phaseSinceMs < joinRetryMs) _retryAtMs = clockMs() + 250;
            else if (State == Phase.Connecting) Close(Texts.Format("session.noHost", _transport.networkAddress));
            else Lost();
        };

        On<ConnectRequestMessage>(Globals.MSG_TYPE_CONNECT_REQUEST, m =>
        {
            if (!IsHost || State != Phase.Greeting) return;
            Send(Globals.MSG_TYPE_CONNECT_RESPONSE, new ConnectResponseMessage { magicCode = Globals.MAGIC_CODE });
            EnterLobby();
        });
        On<ConnectResponseMessage>(Globals.MSG_TYPE_CONNECT_RESPONSE, m =>
        {
            if (IsHost || State != Phase.Greeting) return;
            EnterLobby();
        });
        On<PlayerInfoMessage>(Globals.MSG_TYPE_PLAYER_INFO, m =>
        {
            _peerInfo = m;
            PeerName = PlayerNames.CleanOr(m.playerName, "FRIEND");
            Status = Texts.Format("session.connectedTo", PeerName);
        });
        On<PlayContentMessage>(Globals.MSG_TYPE_PLAY_CONTENT, m =>
        {
            if (m.method == FriendAction.Rules)
            {
                if (!IsHost && State is Phase.Lobby or Phase.Ending or Phase.Between && m.methodPoint >= 1) _hostLevel = m.methodPoint;
                else Refuse($"rules out of place ({FriendAction.Describe(m)})");
                return;
            }
            ToMatch(r =>
            {
                if (!r.Receive(m, out string why)) Refuse($"{why} ({FriendAction.Describe(m)})");
            });
        });
        On<PlayContentAckMessage>(Globals.MSG_TYPE_PLAY_CONT_ACK, m => _match?.ReceiveAck(m));
        On<StartTurnMessage>(Globals.MSG_TYPE_START_TURN, _ => { });
        On<EndTurnMessage>(Globals.MSG_TYPE_END_TURN, _ => ToMatch(r =>
        {
            if (!r.ReceiveEndTurn(out string why)) Refuse(why);
        }));
        On<HeartBeatMessage>(Globals.MSG_TYPE_HEARTBEAT, _ => { });
        On<EndGameMessage>(Globals.MSG_TYPE_END_GAME, m =>
        {
            if (State is not (Phase.Playing or Phase.Ending)) return;
            if (IsHost)
            {
                // The joiner's answer is its own board's result; this side's own board has the word here.
                if (m.serverWinFlag != _hostWord) Debug.LogWarning($"Friend match: the friend's board ends {m.serverWinFlag}, this board {_hostWord}");
                _ackArrived = true;
            }
            else if (m.serverWinFlag is >= 0 and <= 2)
            {
                _hostWord = m.serverWinFlag;
                _hostWordAtMs = clockMs();
            }
            else Refuse($"a result of {m.serverWinFlag}");
        });
        On<DisConnectRequestMessage>(Globals.MSG_TYPE_DISCONNECT_REQUEST, _ => FriendLeft());
    }

    /// <summary>Every message is checked for the protocol code before it counts for anything.</summary>
    private void On<T>(short type, Action<T> handle) where T : MessageBase, new()
    {
        _transport.RegisterHandler(type, raw =>
        {
            var m = raw.ReadMessage<T>();
            if (IsHost && raw.connectionId != _connection) return;
            int code = m switch
            {
                ConnectRequestMessage c => c.magicCode,
                ConnectResponseMessage c => c.magicCode,
                DisConnectRequestMessage c => c.magicCode,
                PlayerInfoMessage c => c.magicCode,
                StartTurnMessage c => c.magicCode,
                EndTurnMessage c => c.magicCode,
                PlayContentAckMessage c => c.magicCode,
                PlayContentMessage c => c.magicCode,
                EndGameMessage c => c.magicCode,
                HeartBeatMessage c => c.magicCode,
                _ => 0,
            };
            _lastHeardMs = clockMs();
            if (code != Globals.MAGIC_CODE)
            {
                Close(Texts.Format("session.protocol", code.ToString("X8", System.Globalization.CultureInfo.InvariantCulture), Globals.MAGIC_CODE.ToString("X8", System.Globalization.CultureInfo.InvariantCulture)));
                return;
            }
            handle(m);
        });
    }

    // A friend can be quicker to its board than this side: what comes before the match waits for it.
    private void ToMatch(Action<RemotePlayer> deliver)
    {
        if (_match != null && State == Phase.Playing) deliver(_match);
        else if (State == Phase.Lobby && _early.Count >= MaxEarlyMessages) Refuse($"more than {MaxEarlyMessages} messages before the match");
        else if (State == Phase.Lobby) _early.Add(deliver);
    }

    // ---- the lobby and the match ----

    private bool LobbyComplete => _peerInfo != null && (IsHost || _hostLevel.HasValue) && !LimitReached;

    private bool LimitReached => matchLimit.HasValue && MatchStats.MatchesFinished >= matchLimit.Value;

    private void EnterLobby()
    {
        Enter(Phase.Lobby, PeerName.Length > 0 ? Texts.Format("session.connectedTo", PeerName) : Texts.Get("session.connected"));
        Send(Globals.MSG_TYPE_PLAYER_INFO, new PlayerInfoMessage
        {
            magicCode = Globals.MAGIC_CODE, playerName = SaveInfo.getSavedPlayerName(), secondGoMana = SecondMoverEnergy,
        });
        if (IsHost) SendAction(FriendAction.Rules, -1, -1, SaveInfo.getSavedLevelCount(), 0);
    }

    private void StartMatch()
    {
        int level = IsHost ? SaveInfo.getSavedLevelCount() : _hostLevel!.Value;
        int secondMover = IsHost ? SecondMoverEnergy : Math.Clamp(_peerInfo!.secondGoMana, 0, 99);
        _match = new RemotePlayer(this, PeerName, localMovesFirst: IsHost, level, secondMover);
        _peerInfo = null;
        _hostLevel = null;
        _hostWord = null;
        RematchAsked = false;
        _localLoser = EPlayer.None;
        _ackArrived = false;
        _resultStored = false;
        Enter(Phase.Playing, Texts.Format("session.playing", PeerName));
        foreach (var deliver in _early) deliver(_match);
        _early.Clear();
        FriendLink.Next = _match;
        SceneManager.LoadScene(SceneNames.Play);
    }

    private bool ResultArrived => IsHost ? _ackArrived : _hostWord.HasValue;

    /// <summary>An orb fell on this board.</summary>
    internal void BoardResult(EPlayer loser)
    {
        if (State != Phase.Playing) return;
        _localLoser = loser;
        if (IsHost)
        {
            // The host's board has the word: 1 the host won, 0 it lost, 2 a draw.
            int flag = loser switch { EPlayer.Player2 => 1, EPlayer.Player1 => 0, _ => 2 };
            _hostWord = flag;
            // Kept before it is told: a host stopped right after cannot give the friend a win it lacks itself.
            StoreResult(flag == 2 ? null : flag == 1);
            Send(Globals.MSG_TYPE_END_GAME, new EndGameMessage { magicCode = Globals.MAGIC_CODE, serverWinFlag = flag });
        }
        Enter(Phase.Ending, Status);
    }

    private void TryFinish()
    {
        if (!ResultArrived) return;
        int word = _hostWord ?? 2;
        // Seen from this side: the host's 1 is a win for the host.
        bool draw = word == 2;
        bool won = !draw && (word == 1) == IsHost;
        if (!IsHost)
        {
            // The answer is this board's own result, in the host's terms; an older host reads it as the echo it was.
            int mine = _localLoser switch { EPlayer.Player1 => 1, EPlayer.Player2 => 0, _ => 2 };
            if (mine != word)
            {
                Debug.LogWarning($"Friend match: this board's result ({mine}) differs from the host's ({word}); no result");
                Send(Globals.MSG_TYPE_END_GAME, new EndGameMessage { magicCode = Globals.MAGIC_CODE, serverWinFlag = mine });
                Close(DisagreeText);
                return;
            }
            StoreResult(draw ? null : won);
            Send(Globals.MSG_TYPE_END_GAME, new EndGameMessage { magicCode = Globals.MAGIC_CODE, serverWinFlag = mine });
        }
        Finish(draw ? null : won, draw ? Texts.Format("session.draw", PeerName) : won ? Texts.Format("session.youBeat", PeerName) : Texts.Format("session.theyWon", PeerName));
    }

    // The friendly result, counted once per match and on disk before anything says it to the friend.
    private bool _resultStored;

    private void StoreResult(bool? won)
    {
        if (_resultStored) return;
        _resultStored = true;
        if (won == true) FriendlyRecord.AddWin();
        else if (won == false) FriendlyRecord.AddLoss();
        FriendlyRecord.KeepNow();
    }

    private void Finish(bool? won, string notice)
    {
        StoreResult(won);
        MatchStats.RecordTurns(Globals.TurnCount);
        MatchStats.Record(won switch { true => MatchOutcome.Win, false => MatchOutcome.Loss, null => MatchOutcome.Draw });
        Debug.Log($"Friend match over: {notice}");
        // The service settles a rated match from what passed its relay: ask how the rating moved.
        if (_ratedOnline != null)
            RatedStandingFetch.RefreshOnceCounted(_ratedOnline, (RatedStanding.Known ? RatedStanding.Played : 0) + 1, TimeSpan.FromSeconds(15));
        LastNotice = notice;
        _match?.MarkEnded();
        _match = null;
        if (won == true) SeriesWins++;
        else if (won == false) SeriesLosses++;
        if (keepPlaying && Connected)
        {
            EnterLobby();
            Status = Texts.Format("session.connectedTo", PeerName);
        }
        else if ((series || IsRated) && Connected)
        {
            // A person decides: the finished board stays with the series so far, REMATCH and LEAVE
            // (a stranger met for a rated match is not a series: only CONTINUE, under the new rating).
            RematchAsked = false;
            _matchNotice = notice;
            Enter(Phase.Between, SeriesScore);
            FriendSeriesSummary.ShowFor(this, won);
            return;
        }
        else Close(notice, quietly: true);
        if (SceneManager.ActiveSceneName == SceneNames.Play) SceneManager.LoadScene(SceneNames.Title);
    }

    /// <summary>REMATCH: this side's player info goes again (and the host's rules); the match starts once the friend's is in.</summary>
    public void Rematch()
    {
        if (State != Phase.Between || RematchAsked) return;
        RematchAsked = true;
        var friendsInfo = _peerInfo; // a friend that asked first keeps its place
        EnterLobby();
        _peerInfo = friendsInfo;
        Status = _peerInfo != null ? Texts.Format("session.again", PeerName) : Texts.Format("session.waitingFor", PeerName);
    }

    /// <summary>LEAVE between matches: the friend is told, the series ends with its score and nobody loses anything.</summary>
    public void LeaveSeries()
    {
        if (State != Phase.Between && State != Phase.Lobby) return;
        // A rated match is settled: parting says nothing more to the stranger or the service.
        if (IsRated)
        {
            Close(_matchNotice ?? "", quietly: true);
            return;
        }
        Send(Globals.MSG_TYPE_DISCONNECT_REQUEST, new DisConnectRequestMessage { magicCode = Globals.MAGIC_CODE });
        _transport.Poll();
        Close(SeriesScore);
    }

    private string? _matchNotice;

    /// <summary>The local player left through the exit popup: a friendly loss, and the friend is told.</summary>
    internal void Leave()
    {
        Send(Globals.MSG_TYPE_DISCONNECT_REQUEST, new DisConnectRequestMessage { magicCode = Globals.MAGIC_CODE });
        _transport.Poll(); // on its way before the connection closes
        bool playing = State == Phase.Playing;
        keepPlaying = false;
        series = false;
        if (playing) Finish(false, Texts.Get("session.youLeftMatch"));
        else Close(Texts.Get("session.youLeft"));
    }

    private void FriendLeft()
    {
        string notice = State is Phase.Between or Phase.Lobby && SeriesWins + SeriesLosses > 0
            ? Texts.Format("session.leftSeries", PeerName, SeriesScore) : $"{PeerName} left the match";
        keepPlaying = false;
        series = false;
        if (State == Phase.Playing) Finish(true, notice);
        else Close(notice);
    }

    /// <summary>The friend's game sent something this game cannot accept: the match ends without a result.</summary>
    internal void Refuse(string what)
    {
        Debug.LogWarning($"Friend match: refused {what}");
        Close(RemotePlayer.RefusedText);
    }

    private void Lost()
    {
        if (State is Phase.Closed or Phase.Idle) return;
        Close(LostText);
    }

    private static string RefusalText(LanRefusal r) => r.Kind switch
    {
        LanRefusal.Why.OtherRulesVersion => Texts.Format(r.FromHost ? "session.versionOfHost" : "session.versionOfFriend", r.TheirVersion, r.OurVersion),
        LanRefusal.Why.HostHasFriend => Texts.Get("session.hostHasFriend"),
        LanRefusal.Why.NotThisGame => Texts.Get("session.notThisGame"),
        _ => Texts.Format(r.FromHost ? "session.hostRefused" : "session.friendRefused", r.Words),
    };

    private void Close(string notice, bool quietly = false)
    {
        if (State == Phase.Closed) return;
        if (notice.Length > 0)
        {
            LastNotice = notice;
            if (!quietly) Debug.LogWarning($"Friend match: {notice}");
        }
        _match?.MarkEnded();
        bool onBoard = _match != null || State == Phase.Between;
        _match = null;
        _early.Clear();
        PeerWarnings.Flush();
        _finder?.Dispose();
        _finder = null;
        _rated?.Dispose();
        _rated = null;
        _transport.Dispose();
        _connection = -1;
        Enter(Phase.Closed, notice);
        Closed?.Invoke(notice);
        if (onBoard && SceneManager.ActiveSceneName == SceneNames.Play) SceneManager.LoadScene(SceneNames.Title);
        FriendLink.Active = false;
        Destroy(gameObject);
        if (quitWhenClosed) Application.Quit();
    }

    private void Enter(Phase phase, string status)
    {
        State = phase;
        Status = status;
        _phaseFrames = 0;
        _phaseSinceMs = clockMs();
    }
}
