using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using DinoOrbs.Online;

namespace DinoOrbs.Bench.Abuse;

/// <summary>One device as the game talks to the service, its connections leaving from one loopback address.</summary>
public sealed class Client : IDisposable
{
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public Client(string url, IPAddress from)
    {
        Url = url;
        From = from;
        Http = new HttpClient(Handler(from)) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(20) };
    }

    public string Url { get; }
    public IPAddress From { get; }
    public HttpClient Http { get; }
    public string? Token { get; private set; }
    public string? PlayerId { get; private set; }

    public static SocketsHttpHandler Handler(IPAddress from) => new()
    {
        MaxConnectionsPerServer = 16,
        ConnectCallback = async (ctx, ct) =>
        {
            var s = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                s.Bind(new IPEndPoint(from, 0));
                await s.ConnectAsync(ctx.DnsEndPoint, ct);
                return new NetworkStream(s, ownsSocket: true);
            }
            catch
            {
                s.Dispose();
                throw;
            }
        },
    };

    public string PublicKey => Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo());

    /// <summary>The status of the sign-in (the challenge's when that was refused).</summary>
    public async Task<HttpStatusCode?> SignInAsync()
    {
        try
        {
            var c = await Http.PostAsJsonAsync(OnlineRoutes.Challenge, new ChallengeRequest(PublicKey));
            if (!c.IsSuccessStatusCode) return c.StatusCode;
            string challenge = (await c.Content.ReadFromJsonAsync<ChallengeResponse>())!.Challenge;
            string signature = Convert.ToBase64String(_key.SignData(SignInMessage.Bytes(challenge), HashAlgorithmName.SHA256));
            var r = await Http.PostAsJsonAsync(OnlineRoutes.SignIn, new SignInRequest(PublicKey, challenge, signature));
            if (!r.IsSuccessStatusCode) return r.StatusCode;
            var account = (await r.Content.ReadFromJsonAsync<SignInResponse>())!;
            Token = account.IdToken;
            PlayerId = account.PlayerId;
            Http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Token);
            return r.StatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return null; }
    }

    public async Task<HttpStatusCode?> SendAsync(HttpMethod method, string path, object? body = null)
    {
        try
        {
            using var req = new HttpRequestMessage(method, path) { Content = body == null ? null : JsonContent.Create(body, body.GetType()) };
            using var r = await Http.SendAsync(req);
            return r.StatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return null; }
    }

    public async Task<T?> GetAsync<T>(string path) where T : class
    {
        try { return await Http.GetFromJsonAsync<T>(path); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException) { return null; }
    }

    /// <summary>Commits the game's slot with this profile text at the version it holds.</summary>
    public async Task<HttpStatusCode?> SaveAsync(string text)
    {
        string slot = ProfileRules.SlotName(PlayerId!);
        var read = await GetAsync<SlotResponse>(OnlineRoutes.Slot(slot));
        if (read == null) return null;
        return await SendAsync(HttpMethod.Put, OnlineRoutes.Slot(slot), new CommitRequest(read.Version, Convert.ToBase64String(Encoding.UTF8.GetBytes(text)), "Saved", 1000));
    }

    public async Task<string?> CreateRoomAsync()
    {
        try
        {
            var r = await Http.PostAsJsonAsync(OnlineRoutes.Rooms, new RoomRequest("0.1"));
            return r.StatusCode == HttpStatusCode.Created ? (await r.Content.ReadFromJsonAsync<RoomResponse>())!.Name : null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return null; }
    }

    public async Task<string?> JoinRandomAsync()
    {
        try
        {
            var r = await Http.PostAsJsonAsync(OnlineRoutes.JoinRandom, new RoomRequest("0.1"));
            return r.StatusCode == HttpStatusCode.OK ? (await r.Content.ReadFromJsonAsync<RoomResponse>())!.Name : null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return null; }
    }

    /// <summary>An open relay socket of the room, or the status it was refused with.</summary>
    public async Task<(ClientWebSocket? Socket, HttpStatusCode? Refused)> RelayAsync(string room)
    {
        var ws = new ClientWebSocket();
        ws.Options.SetRequestHeader("Authorization", "Bearer " + Token);
        ws.Options.CollectHttpResponseDetails = true;
        try
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await ws.ConnectAsync(new Uri(Url.Replace("http://", "ws://") + OnlineRoutes.Relay(room)), new HttpMessageInvoker(Handler(From)), cts.Token);
            return (ws, null);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException)
        {
            var status = ws.HttpStatusCode;
            ws.Dispose();
            return (null, status == 0 ? null : status);
        }
    }

    public void Dispose()
    {
        Http.Dispose();
        _key.Dispose();
    }
}
