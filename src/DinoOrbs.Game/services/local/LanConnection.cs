using System.Net.Sockets;

namespace DinoOrbs.Game;

/// <summary>One open stream between a host and a client, with its half-read frame.</summary>
internal sealed class LanConnection
{
    // A flooding peer must not hold one frame of the game for ever.
    private const int MaxBytesPerPoll = 1 << 20;

    private readonly byte[] _chunk = new byte[8192];
    private readonly FrameDecoder _decoder = new();

    public LanConnection(Socket socket, int id)
    {
        Socket = socket;
        Id = id;
    }

    public Socket Socket { get; }
    public int Id { get; }
    public bool Closed { get; private set; }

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
                frames.AddRange(_decoder.Feed(_chunk.AsSpan(0, n)));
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

    public bool Send(byte[] frame)
    {
        if (Closed) return false;
        try
        {
            Socket.Send(frame);
            return true;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            DinoOrbs.Engine.Debug.LogWarning($"LAN send failed on connection {Id}: {e.Message}");
            Close();
            return false;
        }
    }

    public void Close()
    {
        if (Closed) return;
        Closed = true;
        try { Socket.Shutdown(SocketShutdown.Both); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        Socket.Dispose();
    }
}
