using System.Collections;
using DinoOrbs.Engine;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Opponent;

namespace DinoOrbs.Game.Network;

using EPlayer = GameController.EPlayer;

/// <summary>
/// The friend of one match, in the computer's place. Actions that arrive wait in order; the
/// friend's turn takes them one by one, checks each against the board as it stands here, and
/// plays it through the same dino, cell and energy code as the computer's moves.
/// </summary>
public sealed class RemotePlayer : IRemoteSide
{
    public const string RefusedText = "your friend's game sent an action this game cannot accept";

    private readonly FriendSession _session;
    private readonly Queue<PlayContentMessage?> _incoming = new(); // null marks the end of the friend's turn

    /// <summary>
    /// Actions that may wait to be played here. A turn holds far fewer (a few placements, a move
    /// and attacks a dino); a friend that sends more is flooding, and the match ends.
    /// </summary>
    public const int MaxWaitingActions = 64;
    private readonly List<int> _picks = new();
    private readonly Queue<PlayContentMessage> _unacknowledged = new();
    private bool _ready;
    private GameController? _game;

    public RemotePlayer(FriendSession session, string name, bool localMovesFirst, int level, int secondMoverEnergy)
    {
        _session = session;
        Name = name;
        LocalMovesFirst = localMovesFirst;
        Level = level;
        SecondMoverEnergy = secondMoverEnergy;
    }

    public string Name { get; }
    public bool LocalMovesFirst { get; }
    public int Level { get; }
    public int SecondMoverEnergy { get; }
    public bool PeerReady => _ready;

    /// <summary>Waiting for the friend's picks; a headless run holds its frames until they are there.</summary>
    public bool WaitingForReady { get; private set; }

    public IEnumerator WaitUntilReady()
    {
        WaitingForReady = true;
        yield return null;
        while (!_ready && !Ended) yield return null;
        WaitingForReady = false;
    }
    public bool Ended { get; private set; }

    /// <summary>The friend's picked cards, as catalogue rows.</summary>
    public IReadOnlyList<int> Picks => _picks;

    /// <summary>Whether the friend's turn is being played out here now.</summary>
    public bool InFriendTurn { get; private set; }

    /// <summary>The friend's turn waits for its next action; a headless run holds its frames until it is there.</summary>
    public bool WaitingForAction { get; private set; }

    public int PendingActions => _incoming.Count;

    internal void MarkEnded() => Ended = true;

    // ---- what the local player does ----

    public void LocalPicked(IReadOnlyList<int> catalogueRows)
    {
        foreach (int row in catalogueRows.Take(FriendAction.MaxPicks))
            _session.SendAction(FriendAction.Pick, -1, -1, row, 0);
        _session.SendAction(FriendAction.Ready, -1, -1, Math.Min(catalogueRows.Count, FriendAction.MaxPicks), 0);
    }

    public void LocalPlaced(int catalogueRow, int cell) =>
        Track(_session.SendAction(FriendAction.Place, -1, cell, catalogueRow, Globals.TurnCount));

    public void LocalActed(int fromCell, int toCell, bool attack) =>
        Track(_session.SendAction(attack ? FriendAction.Attack : FriendAction.Move, fromCell, toCell, 0, Globals.TurnCount));

    public void LocalTurnStarted() => _session.Send(Globals.MSG_TYPE_START_TURN, new StartTurnMessage { magicCode = Globals.MAGIC_CODE });

    public void LocalTurnEnded() => _session.Send(Globals.MSG_TYPE_END_TURN, new EndTurnMessage { magicCode = Globals.MAGIC_CODE });

    public void BoardResult(EPlayer loser) => _session.BoardResult(loser);

    public void LocalLeft() => _session.Leave();

    private void Track(PlayContentMessage? sent)
    {
        if (sent != null) _unacknowledged.Enqueue(sent);
    }

    // ---- what arrives ----

    /// <summary>A PlayContentMessage from the friend. False when it cannot be accepted at all (the match ends).</summary>
    internal bool Receive(PlayContentMessage m, out string why)
    {
        why = "";
        switch (m.method)
        {
            case FriendAction.Pick:
                if (_ready || _picks.Count >= FriendAction.MaxPicks) { why = "a card picked after the picks were done"; return false; }
                if (m.methodPoint < 0 || m.methodPoint >= DinoLibrary.Dinos.Count) { why = $"card {m.methodPoint} is not in the catalogue"; return false; }
                // A collection holds each card once.
                if (_picks.Contains(m.methodPoint)) { why = $"card {m.methodPoint} picked twice"; return false; }
                _picks.Add(m.methodPoint);
                return true;
            case FriendAction.Ready:
                if (_ready || m.methodPoint != _picks.Count || _picks.Count == 0) { why = $"ready with {m.methodPoint} cards after {_picks.Count} picks"; return false; }
                _ready = true;
                return true;
            case FriendAction.Place:
            case FriendAction.Move:
            case FriendAction.Attack:
                // The friend acts only in its own turn: never while the local move runs.
                _game ??= GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<GameController>();
                if (!_ready || _game == null || _game.IsPlayerMove) { why = "an action out of the friend's turn"; return false; }
                if (_incoming.Count >= MaxWaitingActions) { why = $"more than {MaxWaitingActions} actions waiting"; return false; }
                _incoming.Enqueue(m);
                return true;
            default:
                why = "an unknown kind of action";
                return false;
        }
    }

    /// <summary>The friend ended its turn. False when more is waiting than a match can hold.</summary>
    internal bool ReceiveEndTurn(out string why)
    {
        why = "";
        if (_incoming.Count >= MaxWaitingActions)
        {
            why = $"more than {MaxWaitingActions} turn ends and actions waiting";
            return false;
        }
        _incoming.Enqueue(null);
        return true;
    }

    internal void ReceiveAck(PlayContentAckMessage ack)
    {
        if (_unacknowledged.TryDequeue(out var sent)
            && sent.method == ack.method && sent.fromDinoIndex == ack.fromDinoIndex && sent.toDinoIndex == ack.toDinoIndex
            && sent.methodPoint == ack.methodPoint && sent.methodType == ack.methodType)
            return;
        _session.PeerWarnings.Warn("ack", $"Friend match: an acknowledgement that matches no action sent ({ack.method}, {ack.fromDinoIndex}, {ack.toDinoIndex})");
    }

    // ---- the friend's turn ----

    public IEnumerator PlayTurn(GameController game)
    {
        _game = game;
        var npc = game.Npc;
        if (npc != null) npc.TurnStage = NpcBehaviour.NpcTurnStage.PlayCardsFromDeck;
        InFriendTurn = true;
        while (!Ended && game.CurrentMode != GameController.Mode.GameOver)
        {
            // Every action is taken one frame after asking for it, so a headless pair steps the
            // same frames however early or late it arrived (a headless run holds that frame until it is there).
            WaitingForAction = true;
            yield return null;
            if (_incoming.Count == 0) continue;
            WaitingForAction = false;
            var m = _incoming.Dequeue();
            if (m == null) break;
            string? why = Check(game, m);
            if (why != null)
            {
                _session.Refuse($"{why} ({FriendAction.Describe(m)})");
                break;
            }
            _session.Send(Globals.MSG_TYPE_PLAY_CONT_ACK, Ack(m));
            yield return PlayOut(game, m);
        }
        WaitingForAction = false;
        InFriendTurn = false;
        if (npc != null) npc.TurnStage = NpcBehaviour.NpcTurnStage.EndTurn;
    }

    private static PlayContentAckMessage Ack(PlayContentMessage m) => new()
    {
        magicCode = Globals.MAGIC_CODE, method = m.method, fromDinoIndex = m.fromDinoIndex,
        toDinoIndex = m.toDinoIndex, methodPoint = m.methodPoint, methodType = m.methodType,
    };

    /// <summary>Why the action cannot be played on this board now; null when it can.</summary>
    internal string? Check(GameController game, PlayContentMessage m)
    {
        var field = game.Field;
        if (m.methodType != Globals.TurnCount) return $"an action of turn {m.methodType} in turn {Globals.TurnCount}";
        if (game.OngoingAnimationsCount != 0) return "an action while another is still being played";
        int to = FriendAction.IsCell(m.toDinoIndex) ? FriendAction.Mirror(m.toDinoIndex) : -1;
        if (to < 0) return $"cell {m.toDinoIndex} is not on the board";
        var toCell = field.FieldCell[to];
        if (m.method == FriendAction.Place)
        {
            if (!_picks.Contains(m.methodPoint)) return $"card {m.methodPoint} is not one the friend picked";
            var card = DinoLibrary.Dinos[m.methodPoint];
            if (!Globals.NpcCreatePosList.Contains(to + 1)) return $"cell {m.toDinoIndex} is not beside the friend's orb";
            if (field.FieldContentType[to] != CellContentEnum.Empty) return $"cell {m.toDinoIndex} is not empty";
            if (game.GetPlayerEnergy(EPlayer.Player2) < card.Energy) return $"not enough energy for card {m.methodPoint}";
            if (FriendDinos(field).Count() >= Globals.GetLevelInfo(Level).DinoCount) return "more dinos than the level allows";
            return null;
        }
        int from = FriendAction.IsCell(m.fromDinoIndex) ? FriendAction.Mirror(m.fromDinoIndex) : -1;
        if (from < 0) return $"cell {m.fromDinoIndex} is not on the board";
        var dino = field.DinoAt(from);
        if (field.FieldContentType[from] != CellContentEnum.Dino || dino == null || dino.IsDying) return $"no dino on cell {m.fromDinoIndex}";
        if (dino.Owner != EPlayer.Player2) return $"the dino on cell {m.fromDinoIndex} is not the friend's";
        var fromCell = field.FieldCell[from];
        if (m.method == FriendAction.Move)
        {
            if (!dino.AllowedMoveThisTurn) return $"the dino on cell {m.fromDinoIndex} has moved already";
            if (!field.GetAdjacentEmptyCells(fromCell).Contains(toCell)) return $"cell {m.toDinoIndex} is not a free neighbour";
            return null;
        }
        if (!dino.AllowedAttackThisTurn) return $"the dino on cell {m.fromDinoIndex} cannot attack again";
        if (!field.GetAdjacentAttackbleCells(fromCell, EPlayer.Player2, dino.GetDinoInfo().ClassType).Contains(toCell))
            return $"cell {m.toDinoIndex} is not something it can attack";
        return null;
    }

    private static IEnumerable<DinoController> FriendDinos(FieldController field)
    {
        for (int i = 0; i < field.FieldCell.GonuPosSize; i++)
            if (field.DinoAt(i) is { Owner: EPlayer.Player2, IsDying: false } d) yield return d;
    }

    private IEnumerator PlayOut(GameController game, PlayContentMessage m)
    {
        var field = game.Field;
        var toCell = field.FieldCell[FriendAction.Mirror(m.toDinoIndex)];
        DinoController? dino;
        if (m.method == FriendAction.Place)
        {
            dino = game.CloneNpcDeckDino(EPlayer.Player2, DinoLibrary.Dinos[m.methodPoint]);
            if (dino == null) yield break;
            toCell.PlaceDino(dino);
            game.Npc?._dinosOnField.Add(dino);
        }
        else
        {
            dino = field.DinoAt(FriendAction.Mirror(m.fromDinoIndex))!;
            if (m.method == FriendAction.Move) dino.StartCoroutine(dino.MoveTo(toCell));
            else dino.StartCoroutine(dino.Attack(toCell));
        }
        // The same waits as the computer's moves: until the board has settled.
        yield return null;
        var unit = dino;
        yield return new WaitUntil(() => Ended || (game.OngoingAnimationsCount == 0
            && (unit.IsDestroyed || unit.IsDying || unit.CurrentState == DinoStateEnum.OnTheField)));
    }
}
