using System.Net.Sockets;

namespace DinoOrbs.Game.Services.Lan;

/// <summary>
/// One open stream between a host and a client, with its half-read frame and its bounded
/// outgoing bytes. The socket never blocks: what the peer has not taken yet waits here, and a
/// peer that lets too much pile up is dropped instead of stalling the frame.
/// </summary>
internal sealed class LanConnection
{
    // A flooding peer must not hold one frame of the game for ever.
    private const int MaxBytesPerPoll = 1 << 20;

    private readonly byte[] _chunk = new byte[8192];
    private readonly FrameDecoder _decoder = new();
    // Grows as a slow reader lets bytes pile up: a silent peer costs a few kilobytes, not the whole bound.
    private const int InitialOutgoingBytes = 4096;
    private readonly int _maxOutgoing;
    private byte[] _outgoing;
    private int _outStart, _outEnd;

    public LanConnection(Socket socket, int id, int maxOutgoingBytes, long nowMs)
    {
        Socket = socket;
        Socket.Blocking = false;
        Id = id;
        _maxOutgoing = maxOutgoingBytes;
        _outgoing = new byte[Math.Min(InitialOutgoingBytes, maxOutgoingBytes)];
        OpenedAtMs = nowMs;
        LastValidAtMs = nowMs;
    }

    public Socket Socket { get; }
    public int Id { get; }
    public bool Closed { get; private set; }

    /// <summary>The peer's hello has been read and accepted.</summary>
    public bool Greeted { get; set; }

    public long OpenedAtMs { get; }

    /// <summary>When the peer last sent a frame that was understood.</summary>
    public long LastValidAtMs { get; set; }

    /// <summary>Frames that could not be used (unknown type, unreadable payload).</summary>
    public int BadFrames { get; set; }

    /// <summary>Set once this connection is only waiting for its last bytes to leave before closing.</summary>
    public long ClosingDeadlineMs { get; private set; } = -1;

    public int PendingOutgoing => _outEnd - _outStart;

    /// <summary>Frames that arrived since the last call; marks the connection closed when the peer went away.</summary>
    public List<(short Type, byte[] Payload)> Receive()
    {
        var frames = new List<(short, byte[])>();
        if (Closed) return frames;
        try
        {
            int total = 0;
            while (total < MaxBytesPerPoll && Socket.Available > 0)
            {
                int n = Socket.Receive(_chunk);
                if (n == 0) { Close(); return frames; }
                total += n;
                if (ClosingDeadlineMs < 0) frames.AddRange(_decoder.Feed(_chunk.AsSpan(0, n)));
            }
            // Readable with nothing to read means the peer closed its end.
            if (total == 0 && Socket.Poll(0, SelectMode.SelectRead) && Socket.Available == 0) Close();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Close();
        }
        return frames;
    }

    /// <summary>Queues a frame and sends what the socket takes now. False, and the connection closed, when the queue is full.</summary>
    public bool Send(byte[] frame)
    {
        if (Closed || ClosingDeadlineMs >= 0) return false;
        if (frame.Length > _maxOutgoing - PendingOutgoing)
        {
            DinoOrbs.Engine.Debug.LogWarning($"LAN connection {Id}: the peer is not reading ({PendingOutgoing} bytes waiting); dropped");
            Close();
            return false;
        }
        if (frame.Length > _outgoing.Length - _outEnd)
        {
            Buffer.BlockCopy(_outgoing, _outStart, _outgoing, 0, PendingOutgoing);
            _outEnd = PendingOutgoing;
            _outStart = 0;
        }
        if (frame.Length > _outgoing.Length - _outEnd)
        {
            var grown = new byte[Math.Min(_maxOutgoing, Math.Max(_outgoing.Length * 2, _outEnd + frame.Length))];
            Buffer.BlockCopy(_outgoing, 0, grown, 0, _outEnd);
            _outgoing = grown;
        }
        frame.CopyTo(_outgoing, _outEnd);
        _outEnd += frame.Length;
        Flush();
        return !Closed;
    }

    /// <summary>Hands waiting bytes to the socket until it would block.</summary>
    public void Flush()
    {
        while (!Closed && _outStart < _outEnd)
        {
            int n;
            try
            {
                n = Socket.Send(_outgoing, _outStart, _outEnd - _outStart, SocketFlags.None, out var error);
                if (error == SocketError.WouldBlock) return;
                if (error != SocketError.Success)
                {
                    DinoOrbs.Engine.Debug.LogWarning($"LAN send failed on connection {Id}: {error}");
                    Close();
                    return;
                }
            }
            catch (ObjectDisposedException)
            {
                Close();
                return;
            }
            _outStart += n;
        }
        _outStart = _outEnd = 0;
    }

    /// <summary>Sends what is queued, then closes: reads are thrown away until the peer closes or the deadline passes.</summary>
    public void CloseAfterFlush(long deadlineMs)
    {
        if (Closed || ClosingDeadlineMs >= 0) return;
        ClosingDeadlineMs = deadlineMs;
        Flush();
    }

    /// <summary>For a closing connection: true once it has finished.</summary>
    public bool FinishClosing(long nowMs)
    {
        if (Closed) return true;
        Flush();
        if (PendingOutgoing == 0)
        {
            try { Socket.Shutdown(SocketShutdown.Send); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        }
        Receive(); // discards, and notices the peer closing
        if (nowMs >= ClosingDeadlineMs) Close();
        return Closed;
    }

    public void Close()
    {
        if (Closed) return;
        Closed = true;
        try { Socket.Shutdown(SocketShutdown.Both); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        Socket.Dispose();
    }
}
