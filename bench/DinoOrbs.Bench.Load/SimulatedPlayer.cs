/*
 * Plays one player's session over HTTP and checks that what one step wrote is what a later step
 * reads. RunAsync makes its requests strictly one after another, taking the next instance each
 * time. Requests go through Send, which records latency; Timed adds the status check and JSON
 * parsing for steps whose answer is needed. The three counters are written by the player's own run
 * and should be read after it ends.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using DinoOrbs.Online;

namespace DinoOrbs.Bench.Load;

/// <summary>
/// One player as a game plays: signs in, opens and commits the slot twice, posts both scores and
/// reads a board, moving between the two instances on every step.
/// </summary>
public sealed class SimulatedPlayer(int index, HttpClient[] instances, Latencies latencies)
{
    /// <summary>
    /// Commits the server answered with 409 Conflict.
    /// </summary>
    public int Conflicts { get; private set; }
    /// <summary>
    /// Reads that did not return what this player had written before.
    /// </summary>
    public int Lost { get; private set; }
    public int Failures { get; private set; }

    public async Task RunAsync(CancellationToken ct)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string publicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
        int step = index;
        // Round robin: with two instances, player 3 starts on the second, then uses the first. The
        // second save's read therefore goes to a different instance than the first save's commit.
        HttpClient Next() => instances[step++ % instances.Length];

        var challenge = await Timed<ChallengeResponse>(Next(), HttpMethod.Post, OnlineRoutes.Challenge, new ChallengeRequest(publicKey), null, ct);
        if (challenge == null) return;
        // Proves possession of the private key; only the public key and the signature are sent.
        string signature = Convert.ToBase64String(key.SignData(SignInMessage.Bytes(challenge.Challenge), HashAlgorithmName.SHA256));
        var account = await Timed<SignInResponse>(Next(), HttpMethod.Post, OnlineRoutes.SignIn, new SignInRequest(publicKey, challenge.Challenge, signature), null, ct);
        if (account == null) return;
        string token = account.IdToken, slot = account.PlayerId + "_VORELANT_TESSMARROW_GAME_DATA";

        string last = "";
        for (int save = 1; save <= 2; save++)
        {
            var read = await Timed<SlotResponse>(Next(), HttpMethod.Get, OnlineRoutes.Slot(slot), null, token, ct);
            if (read == null) return;
            // Save 1 must find version 0, and save 2 must find version 1 with the text that save 1
            // committed.
            if (read.Version != save - 1 || Encoding.UTF8.GetString(Convert.FromBase64String(read.Data)) != last) Lost++;
            // Differs for every player and save, so mixed-up data shows. Player 12's first save is
            // "5#1#1#121#,2,5,8,".
            last = $"5#{save}#{index % 11}#{index * 10 + save}#,2,5,8,";
            // Sends back the version just read, so the commit names the state it builds on.
            var commit = new CommitRequest(read.Version, Convert.ToBase64String(Encoding.UTF8.GetBytes(last)), "Saved", 1000);
            var (code, _) = await Send(Next(), HttpMethod.Put, OnlineRoutes.Slot(slot), commit, token, ct);
            if (code == HttpStatusCode.Conflict) Conflicts++;
            else if (code != HttpStatusCode.OK) Failures++;
        }
        await Send(Next(), HttpMethod.Post, OnlineRoutes.Scores("dino-orbs-score-leaderboard"), new ScoreRequest(index * 10 + 2), token, ct);
        await Send(Next(), HttpMethod.Post, OnlineRoutes.Scores("dino-orbs-level-leaderboard"), new ScoreRequest(2), token, ct);
        var board = await Timed<LeaderboardResponse>(Next(), HttpMethod.Get, OnlineRoutes.Leaderboard("dino-orbs-score-leaderboard"), null, token, ct);
        // Expects the score posted above, 122 for player 12. A missing board or a missing own
        // entry also counts as lost.
        if (board?.Me?.Score != index * 10 + 2) Lost++;
        var final = await Timed<SlotResponse>(Next(), HttpMethod.Get, OnlineRoutes.Slot(slot), null, token, ct);
        if (final == null || final.Version != 2 || Encoding.UTF8.GetString(Convert.FromBase64String(final.Data)) != last) Lost++;
    }

    /// <summary>
    /// Returns null after counting a failure when the status is neither 200 nor 201. During sign-in
    /// and saving, the caller then ends the session, since later steps need the answer.
    /// </summary>
    private async Task<T?> Timed<T>(HttpClient http, HttpMethod method, string path, object? body, string? token, CancellationToken ct) where T : class
    {
        var (code, content) = await Send(http, method, path, body, token, ct);
        if (code is not (HttpStatusCode.OK or HttpStatusCode.Created) || content == null) { Failures++; return null; }
        return System.Text.Json.JsonSerializer.Deserialize<T>(content, System.Text.Json.JsonSerializerOptions.Web);
    }

    /// <summary>
    /// Returns (null, null) on a connection error, timeout or cancellation. Such requests add no
    /// latency sample, so the percentiles cover only answers that were read in full.
    /// </summary>
    private async Task<(HttpStatusCode?, string?)> Send(HttpClient http, HttpMethod method, string path, object? body, string? token, CancellationToken ct)
    {
        using var req = new HttpRequestMessage(method, path);
        // The declared type is object, so the runtime type is passed to serialize the request's
        // own properties.
        if (body != null) req.Content = JsonContent.Create(body, body.GetType());
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        long start = Stopwatch.GetTimestamp();
        try
        {
            using var r = await http.SendAsync(req, ct);
            string text = await r.Content.ReadAsStringAsync(ct);
            latencies.Add(Stopwatch.GetElapsedTime(start));
            if ((int)r.StatusCode >= 500 || r.StatusCode == HttpStatusCode.TooManyRequests) Failures++;
            return (r.StatusCode, text);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Failures++;
            return (null, null);
        }
    }
}
