using DinoOrbs.Online;

namespace DinoOrbs.Server;

/// <summary>
/// What the relay sees of one rated room: the two players and the match being played in it. A
/// match begins once both sides have made their first move (a PLAY_CONTENT other than the rules:
/// the card picks), so neither can start one alone to make the other's leave a loss; it counts END_TURN frames
/// as its turns, and ends when both sides' END_GAME agree (refused when they differ), when a side
/// sends DISCONNECT_REQUEST (its loss), or when a side's socket is gone longer than the grace
/// (its loss too). The room may hold match after match; each is settled once.
/// </summary>
public sealed class RatedMatch
{
    /// <summary>PLAY_CONTENT's method 0 is the host's rules, sent in the lobby before every match.</summary>
    private const int RulesMethod = 0;

    private readonly object _gate = new();
    private readonly bool[] _present = new bool[2];
    private readonly bool[] _moved = new bool[2];
    private readonly int?[] _word = new int?[2];
    private readonly ITimer?[] _dropped = new ITimer?[2];
    private readonly TimeProvider _time;
    private readonly TimeSpan _grace;
    private readonly Action<RatedMatch, RatedOutcome?, string> _settled;
    private int _index;
    private bool _inPlay;
    private long _startedMs;
    private int _turns;

    public RatedMatch(string room, string hostId, string guestId, long pairedMs, TimeProvider time, TimeSpan grace, Action<RatedMatch, RatedOutcome?, string> settled)
    {
        Room = room;
        HostId = hostId;
        GuestId = guestId;
        PairedMs = pairedMs;
        _time = time;
        _grace = grace;
        _settled = settled;
    }

    public string Room { get; }
    public string HostId { get; }
    public string GuestId { get; }
    public long PairedMs { get; }

    public bool InPlay { get { lock (_gate) return _inPlay; } }
    /// <summary>Matches of this room that have ended, with a result or without one.</summary>
    public int Ended { get { lock (_gate) return _index; } }
    public bool IsConnected(int seat) { lock (_gate) return _present[seat]; }
    /// <summary>Nobody is connected and no match waits for a result: the room can be forgotten.</summary>
    public bool Idle { get { lock (_gate) return !_inPlay && !_present[0] && !_present[1]; } }

    public void Observe(int seat, ReadOnlySpan<byte> frame)
    {
        short? type = LanFrame.Type(frame);
        lock (_gate)
        {
            switch (type)
            {
                case LanFrame.PlayContent when !_inPlay && LanFrame.Field(frame, 1) is int method && method != RulesMethod:
                    if (!_moved[0] && !_moved[1]) _startedMs = Now;
                    _moved[seat] = true;
                    if (!_moved[1 - seat]) break;
                    _inPlay = true;
                    _turns = 0;
                    _word[0] = _word[1] = null;
                    break;
                case LanFrame.EndTurn when _inPlay:
                    _turns++;
                    break;
                case LanFrame.EndGame when _inPlay && _word[seat] == null:
                    // A side's first word stands.
                    _word[seat] = LanFrame.Field(frame, 1) ?? -1;
                    if (_word[1 - seat] is not int other) break;
                    if (other == _word[seat] && other is >= 0 and <= 2) Settle(other, "played");
                    else Refuse($"the sides disagree (host {_word[0]}, guest {_word[1]})");
                    break;
                case LanFrame.DisconnectRequest when _inPlay && _word[seat] == null:
                    Settle(seat == 0 ? 0 : 1, "left");
                    break;
            }
        }
    }

    public void Sat(int seat)
    {
        lock (_gate)
        {
            _present[seat] = true;
            _dropped[seat]?.Dispose();
            _dropped[seat] = null;
        }
    }

    public void Left(int seat)
    {
        lock (_gate)
        {
            _present[seat] = false;
            if (!_inPlay || _word[seat] != null) return;
            int index = _index;
            _dropped[seat]?.Dispose();
            _dropped[seat] = _time.CreateTimer(_ => Expired(seat, index), null, _grace, Timeout.InfiniteTimeSpan);
        }
    }

    private void Expired(int seat, int index)
    {
        lock (_gate)
        {
            if (_present[seat] || !_inPlay || _index != index || _word[seat] != null) return;
            Settle(seat == 0 ? 0 : 1, "dropped");
        }
    }

    private long Now => _time.GetUtcNow().ToUnixTimeMilliseconds();

    // Under the gate: the match is over, the next one in this room starts afresh.
    private void Settle(int hostWord, string how)
    {
        var outcome = new RatedOutcome($"{Room}:{_index}", HostId, GuestId, hostWord, how, _turns, _startedMs, Now);
        Reset();
        _settled(this, outcome, how);
    }

    private void Refuse(string why)
    {
        Reset();
        _settled(this, null, why);
    }

    private void Reset()
    {
        _inPlay = false;
        _moved[0] = _moved[1] = false;
        _index++;
        _word[0] = _word[1] = null;
        for (int s = 0; s < 2; s++)
        {
            _dropped[s]?.Dispose();
            _dropped[s] = null;
        }
    }
}
