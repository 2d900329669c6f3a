using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using DinoOrbs.Online;

namespace DinoOrbs.Game.Services.Http;

/// <summary>
/// One install's connection to the online service: the address, the identity and the current
/// ID token. Requests run off the main thread; their answers go through <see cref="OnlineAnswers"/>.
/// </summary>
public sealed class OnlineConnection : IDisposable
{
    private readonly HttpClient _http;
    /// <summary>
    /// Written by sign-ins that may finish on pool threads and read from others; the whole object
    /// is replaced, so a reader gets either the old account or the new one.
    /// </summary>
    private volatile SignInResponse? _account;

    public OnlineConnection(Uri baseUrl, OnlineIdentity identity, HttpMessageHandler? handler = null)
        : this(baseUrl, identity, null, handler) { }

    private OnlineConnection(Uri baseUrl, OnlineIdentity? identity, string? identityProblem, HttpMessageHandler? handler)
    {
        BaseUrl = baseUrl;
        Identity = identity;
        IdentityProblem = identityProblem;
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = baseUrl;
        _http.Timeout = TimeSpan.FromSeconds(10);
    }

    /// <summary>A connection whose identity cannot be had: every sign-in fails with the reason, without a request.</summary>
    public static OnlineConnection WithoutIdentity(Uri baseUrl, string problem) => new(baseUrl, null, problem, null);

    public Uri BaseUrl { get; }
    /// <summary>This install's identity; null when it cannot be read (<see cref="IdentityProblem"/> says why).</summary>
    public OnlineIdentity? Identity { get; }
    public string? IdentityProblem { get; }
    public SignInResponse? Account => _account;

    /// <summary>Why a service address is refused, or null. Beyond this machine only https is allowed.</summary>
    public static string? Problem(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
            return $"'{url}' is not an http or https address";
        // Over plain http the bearer token would cross the network unencrypted, so that scheme
        // passes only for a loopback host.
        if (u.Scheme == Uri.UriSchemeHttp && !u.IsLoopback)
            return $"'{url}' is beyond this machine: use https";
        if (!string.IsNullOrEmpty(u.UserInfo)) return "the address must not hold a user name or password";
        return null;
    }

    public async Task<SignInResponse> SignInAsync(CancellationToken ct = default)
    {
        if (Identity == null) throw new HttpRequestException(IdentityProblem);
        var c = await _http.PostAsJsonAsync(OnlineRoutes.Challenge, new ChallengeRequest(Identity.PublicKey), OnlineJson.Default.ChallengeRequest, ct);
        await Ensure(c, ct);
        string challenge = (await c.Content.ReadFromJsonAsync(OnlineJson.Default.ChallengeResponse, ct))!.Challenge;
        var r = await _http.PostAsJsonAsync(OnlineRoutes.SignIn,
            new SignInRequest(Identity.PublicKey, challenge, Identity.Sign(SignInMessage.Bytes(challenge))), OnlineJson.Default.SignInRequest, ct);
        await Ensure(r, ct);
        var account = (await r.Content.ReadFromJsonAsync(OnlineJson.Default.SignInResponse, ct))!;
        _account = account;
        return account;
    }

    /// <summary>Times a request refused as too many (429) is sent again before the refusal is the answer.</summary>
    public const int BusyRetries = 4;
    /// <summary>The longest wait before a retry, whatever the service asks: answers must come within <see cref="OnlineAnswers.WaitLimit"/>.</summary>
    public static readonly TimeSpan LongestBusyWait = TimeSpan.FromSeconds(3);

    /// <summary>How the waits between retries pass; tests watch them here.</summary>
    internal Func<TimeSpan, CancellationToken, Task> Delay { get; set; } = Task.Delay;

    /// <summary>
    /// Sends with the current token; an expired token is renewed once by signing in again. A
    /// request refused with 429 is sent again a few times, after the Retry-After the service
    /// gives or a doubling backoff.
    /// </summary>
    public async Task<HttpResponseMessage> SendAsync(Func<HttpRequestMessage> request, CancellationToken ct = default)
    {
        for (int attempt = 0; ; attempt++)
        {
            var r = await SendSignedAsync(request, ct);
            if (r.StatusCode != HttpStatusCode.TooManyRequests || attempt >= BusyRetries) return r;
            // A wait longer than an answer may take is the service's no for now: never sooner than it asked.
            if (BusyWait(r, attempt) is not { } wait) return r;
            r.Dispose();
            await Delay(wait, ct);
        }
    }

    /// <summary>
    /// The service's Retry-After when it gives one, else 250 ms doubling per try with a little
    /// jitter; null when the service asks for longer than <see cref="LongestBusyWait"/>.
    /// </summary>
    internal static TimeSpan? BusyWait(HttpResponseMessage r, int attempt)
    {
        TimeSpan? asked = r.Headers.RetryAfter switch
        {
            { Delta: { } d } => d,
            { Date: { } at } => at - DateTimeOffset.UtcNow,
            _ => null,
        };
        if (asked > LongestBusyWait) return null;
        var wait = asked ?? TimeSpan.FromMilliseconds(250 * (1 << attempt) + System.Random.Shared.Next(0, 100));
        return wait < TimeSpan.Zero ? TimeSpan.Zero : wait;
    }

    private async Task<HttpResponseMessage> SendSignedAsync(Func<HttpRequestMessage> request, CancellationToken ct)
    {
        var account = _account ?? await SignInAsync(ct);
        var r = await _http.SendAsync(WithToken(request(), account.IdToken), ct);
        if (r.StatusCode != HttpStatusCode.Unauthorized) return r;
        r.Dispose();
        account = await SignInAsync(ct);
        return await _http.SendAsync(WithToken(request(), account.IdToken), ct);
    }

    /// <summary>Sends with a given token (a credential), without renewing it.</summary>
    public Task<HttpResponseMessage> SendWithTokenAsync(HttpRequestMessage request, string token, CancellationToken ct = default) =>
        _http.SendAsync(WithToken(request, token), ct);

    public Task<HttpResponseMessage> GetAsync(string path, CancellationToken ct = default) => _http.GetAsync(path, ct);

    private static HttpRequestMessage WithToken(HttpRequestMessage m, string token)
    {
        m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return m;
    }

    private static async Task Ensure(HttpResponseMessage r, CancellationToken ct)
    {
        if (r.IsSuccessStatusCode) return;
        string why = "";
        try { why = (await r.Content.ReadFromJsonAsync(OnlineJson.Default.ErrorResponse, ct))?.Error ?? ""; }
        catch (Exception) { }
        throw new HttpRequestException($"the online service answered {(int)r.StatusCode} {why}".TrimEnd(), null, r.StatusCode);
    }

    public void Dispose() => _http.Dispose();
}
