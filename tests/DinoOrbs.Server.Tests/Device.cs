/*
 * Stands in for a player's game in the service tests: an ECDSA key pair plus an HttpClient that
 * calls the service's routes. SignInAsync fetches a challenge, signs it, posts the signature, then
 * keeps the account and sets its token as the client's default header. PlayerId, Token and
 * SaveGameAsync therefore need a finished sign-in, while the challenge and raw sign-in calls work
 * without one. Methods that return the raw response leave the status for the test to judge.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using DinoOrbs.Online;

namespace DinoOrbs.Server.Tests;

/// <summary>A device with its own key pair, talking to a service as the game does.</summary>
public sealed class Device : IDisposable
{
    public readonly ECDsa Key;
    public readonly HttpClient Http;
    public SignInResponse? Account;

    /// <summary>
    /// A key passed in lets a test sign in again as the same player; Dispose disposes it just as it
    /// does one made here.
    /// </summary>
    public Device(string url, ECDsa? key = null, IPAddress? from = null)
    {
        Key = key ?? ECDsa.Create(ECCurve.NamedCurves.nistP256);
        Address = from;
        Handler = Through(from);
        Http = new HttpClient(Handler) { BaseAddress = new Uri(url) };
    }

    /// <summary>The loopback address this device's connections come from (127.0.0.1 when null).</summary>
    public IPAddress? Address { get; }
    public SocketsHttpHandler Handler { get; }

    /// <summary>A handler whose connections leave from <paramref name="from"/>: every 127.x address is this machine on Linux.</summary>
    public static SocketsHttpHandler Through(IPAddress? from) => new()
    {
        MaxConnectionsPerServer = 16,
        ConnectCallback = async (ctx, ct) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
            try
            {
                // Port 0 leaves the choice of source port to the system, so only the address is
                // fixed and several connections can share it.
                if (from != null) socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(ctx.DnsEndPoint, ct);
                // The stream now owns the socket, so closing the pooled connection closes it too.
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                // No stream has taken the socket over when the bind or connect fails or is
                // cancelled, so it has to be released here.
                socket.Dispose();
                throw;
            }
        },
    };

    public string PublicKey => Convert.ToBase64String(Key.ExportSubjectPublicKeyInfo());
    public string PlayerId => Account!.PlayerId;
    public string Token => Account!.IdToken;

    public async Task<string> ChallengeAsync()
    {
        var r = await Http.PostAsJsonAsync(OnlineRoutes.Challenge, new ChallengeRequest(PublicKey));
        r.EnsureSuccessStatusCode();
        return (await r.Content.ReadFromJsonAsync<ChallengeResponse>())!.Challenge;
    }

    public string Sign(string challenge) => Convert.ToBase64String(Key.SignData(SignInMessage.Bytes(challenge), HashAlgorithmName.SHA256));

    public async Task<HttpResponseMessage> SignInRawAsync(string challenge, string signature, string? name = null) =>
        await Http.PostAsJsonAsync(OnlineRoutes.SignIn, new SignInRequest(PublicKey, challenge, signature, name));

    /// <summary>
    /// Returns the device itself so that creating and signing in can be chained; calling it again
    /// replaces the account and the token.
    /// </summary>
    public async Task<Device> SignInAsync(string? name = null)
    {
        string c = await ChallengeAsync();
        var r = await SignInRawAsync(c, Sign(c), name);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Account = await r.Content.ReadFromJsonAsync<SignInResponse>();
        Http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Account!.IdToken);
        return this;
    }

    /// <summary>
    /// Expected is the version the caller believes the slot holds, 0 for a slot not yet written.
    /// </summary>
    public Task<HttpResponseMessage> CommitAsync(string slot, long expected, string text) =>
        Http.PutAsJsonAsync(OnlineRoutes.Slot(slot), new CommitRequest(expected, Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text)), "Saved", 1000));

    /// <summary>Commits the game's own slot with these points and level, at the version it holds.</summary>
    public async Task SaveGameAsync(int points, int level = 1)
    {
        string slot = ProfileRules.SlotName(PlayerId);
        // Reading the version first lets repeated saves succeed; level goes in the second field
        // and points in the fourth, so (40, 1) gives 5#1#0#40#,2,5,8,.
        var r = await CommitAsync(slot, (await ReadAsync(slot)).Version, $"5#{level}#0#{points}#,2,5,8,");
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
    }

    public async Task<SlotResponse> ReadAsync(string slot) => (await Http.GetFromJsonAsync<SlotResponse>(OnlineRoutes.Slot(slot)))!;

    public Task<HttpResponseMessage> PostScoreAsync(string board, long score) =>
        Http.PostAsJsonAsync(OnlineRoutes.Scores(board), new ScoreRequest(score));

    public async Task<LeaderboardResponse> BoardAsync(string board) => (await Http.GetFromJsonAsync<LeaderboardResponse>(OnlineRoutes.Leaderboard(board)))!;

    public void Dispose()
    {
        Http.Dispose();
        Key.Dispose();
    }
}
