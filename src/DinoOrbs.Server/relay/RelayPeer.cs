/*
 * Wraps a player's WebSocket so that several tasks can send to it without overlapping. SendAsync
 * and CloseAsync both queue on one semaphore and put a single time limit over the wait and the
 * write. A timeout or socket error aborts the socket rather than reaching the caller.
 */
using System.Net.WebSockets;
using System.Text;

namespace DinoOrbs.Server;

/// <summary>One player's socket on the relay. Sends are one at a time, as a WebSocket needs.</summary>
public sealed class RelayPeer(WebSocket socket, string playerId)
{
    private readonly SemaphoreSlim _sending = new(1, 1);

    public WebSocket Socket { get; } = socket;
    public string PlayerId { get; } = playerId;

    /// <summary>Sends within the time limit; a peer that does not read in time is aborted.</summary>
    public async Task<bool> SendAsync(ReadOnlyMemory<byte> data, WebSocketMessageType type, TimeSpan limit)
    {
        using var cts = new CancellationTokenSource(limit);
        try
        {
            // Stays outside the inner try: a wait that is cancelled holds no permit, so it must
            // not reach the Release.
            await _sending.WaitAsync(cts.Token);
            try
            {
                // Checked after the wait, since the socket may have closed while this send was
                // queued.
                if (Socket.State != WebSocketState.Open) return false;
                await Socket.SendAsync(data, type, true, cts.Token);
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
                // CloseReceived is included so the other side's close gets its answer.
                // CloseOutputAsync does not wait for a reply.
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
}
