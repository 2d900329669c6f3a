using System.Net.WebSockets;
using System.Text;

namespace DinoOrbs.Server;

/// <summary>One player's socket on the relay. Sends are one at a time, as a WebSocket needs.</summary>
public sealed class RelayPeer : IDisposable
{
    private readonly SemaphoreSlim _sending = new(1, 1);
    private readonly CancellationTokenSource _ended = new();
    private readonly CancellationTokenSource _idle = new();
    private readonly TimeSpan _idleLimit;
    private string? _endReason;

    /// <summary>How long a socket told to close may take to answer before it is cut.</summary>
    public static readonly TimeSpan CloseLimit = TimeSpan.FromSeconds(5);

    public RelayPeer(WebSocket socket, string playerId, TimeSpan idleLimit)
    {
        Socket = socket;
        PlayerId = playerId;
        _idleLimit = idleLimit;
        _idle.Token.Register(() => End($"nothing passed for {idleLimit.TotalSeconds:0} s"));
        _idle.CancelAfter(idleLimit);
    }

    public WebSocket Socket { get; }
    public string PlayerId { get; }
    /// <summary>Why the service ended this socket (the player left the room, the room closed, it went silent); null while it runs.</summary>
    public string? EndReason => Volatile.Read(ref _endReason);
    /// <summary>Cancelled when a socket told to close did not answer in time.</summary>
    public CancellationToken Ended => _ended.Token;

    /// <summary>Something passed: the idle clock starts again.</summary>
    public void Touch()
    {
        try { _idle.CancelAfter(_idleLimit); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// Closes the socket with <paramref name="why"/>: the close goes out beside the pending read,
    /// whose answer ends the pump; a socket that does not answer is cut.
    /// </summary>
    public void End(string why)
    {
        if (Interlocked.CompareExchange(ref _endReason, why, null) != null) return;
        _ = Task.Run(async () =>
        {
            await CloseAsync(WebSocketCloseStatus.NormalClosure, why, CloseLimit);
            try { _ended.CancelAfter(CloseLimit); }
            catch (ObjectDisposedException) { }
        });
    }

    /// <summary>Sends within the time limit; a peer that does not read in time is aborted.</summary>
    public async Task<bool> SendAsync(ReadOnlyMemory<byte> data, WebSocketMessageType type, TimeSpan limit)
    {
        using var cts = new CancellationTokenSource(limit);
        try
        {
            await _sending.WaitAsync(cts.Token);
            try
            {
                if (Socket.State != WebSocketState.Open) return false;
                await Socket.SendAsync(data, type, true, cts.Token);
                Touch();
                return true;
            }
            finally { _sending.Release(); }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
            Socket.Abort();
            return false;
        }
    }

    public Task<bool> TellAsync(string word, TimeSpan limit) => SendAsync(Encoding.UTF8.GetBytes(word), WebSocketMessageType.Text, limit);

    public async Task CloseAsync(WebSocketCloseStatus status, string why, TimeSpan limit)
    {
        using var cts = new CancellationTokenSource(limit);
        try
        {
            await _sending.WaitAsync(cts.Token);
            try
            {
                if (Socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                    await Socket.CloseOutputAsync(status, why, cts.Token);
            }
            finally { _sending.Release(); }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
            Socket.Abort();
        }
    }

    public void Dispose()
    {
        _ended.Dispose();
        _idle.Dispose();
    }
}
