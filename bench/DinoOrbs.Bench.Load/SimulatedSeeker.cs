/*
 * Plays one client of the rated queue: it signs in with a new key, posts a seek, then polls until
 * the answer says paired. RunAsync drives the steps in order and Send makes each request, turning
 * a failed one into null, which ends the run. The caller reads the result properties once RunAsync
 * has finished.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using DinoOrbs.Online;

namespace DinoOrbs.Bench.Load;

/// <summary>
/// One player looking for a rated match as the game does: signs in, joins the queue, asks again
/// every quarter second until paired. The queue lives in one instance, so a seeker talks to one.
/// </summary>
public sealed class SimulatedSeeker(HttpClient instance)
{
    private const int PollMs = 250;

    /// <summary>
    /// Stays null unless the seeker was paired; Room and Host mean something only when this is set.
    /// </summary>
    public TimeSpan? TimeToPair { get; private set; }
    public string? Room { get; private set; }
    public bool Host { get; private set; }
    public int Failures { get; private set; }

    /// <summary>
    /// Cancellation during the delay between polls is thrown to the caller, while during a request
    /// Send counts it as a failure and the run ends quietly.
    /// </summary>
    public async Task RunAsync(CancellationToken ct)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string publicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
        var challenge = await Send<ChallengeResponse>(HttpMethod.Post, OnlineRoutes.Challenge, new ChallengeRequest(publicKey), null, ct);
        if (challenge == null) return;
        // The signature covers the bytes SignInMessage builds from the challenge, in .NET's
        // default ECDSA format: r and s joined, 64 bytes for this curve, not DER.
        string signature = Convert.ToBase64String(key.SignData(SignInMessage.Bytes(challenge.Challenge), HashAlgorithmName.SHA256));
        var account = await Send<SignInResponse>(HttpMethod.Post, OnlineRoutes.SignIn, new SignInRequest(publicKey, challenge.Challenge, signature), null, ct);
        if (account == null) return;

        // Started after sign-in, so only the queue is timed. Polling makes the figure coarse: a
        // seeker paired at its third poll shows at least about 750 ms, plus the requests.
        long start = Stopwatch.GetTimestamp();
        var seek = await Send<SeekResponse>(HttpMethod.Post, OnlineRoutes.RatedSeek, new SeekRequest("0.1"), account.IdToken, ct);
        while (seek != null && seek.Status != SeekResponse.Paired)
        {
            await Task.Delay(PollMs, ct);
            seek = await Send<SeekResponse>(HttpMethod.Get, OnlineRoutes.RatedSeek, null, account.IdToken, ct);
        }
        if (seek == null) return;
        TimeToPair = Stopwatch.GetElapsedTime(start);
        Room = seek.Room;
        Host = seek.Host;
    }

    private async Task<T?> Send<T>(HttpMethod method, string path, object? body, string? token, CancellationToken ct) where T : class
    {
        using var req = new HttpRequestMessage(method, path);
        if (body != null) req.Content = JsonContent.Create(body, body.GetType());
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            using var r = await instance.SendAsync(req, ct);
            // Only 200 counts as success; any other status, even another 2xx, is a failure.
            if (r.StatusCode != HttpStatusCode.OK) { Failures++; return null; }
            return await r.Content.ReadFromJsonAsync<T>(ct);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Failures++;
            return null;
        }
    }
}
