using System.Net;
using System.Net.Http.Json;
using DinoOrbs.Engine;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Http;
using DinoOrbs.Online;

namespace DinoOrbs.Game.Network;

/// <summary>Asks the online service for the player's rating and last rated matches, and keeps the answer in <see cref="RatedStanding"/>.</summary>
public static class RatedStandingFetch
{
    /// <summary>Asks off the main thread; the answer is kept on it.</summary>
    public static void Refresh(OnlineConnection online, int delayMs = 0, Action? done = null) =>
        OnlineAnswers.Deliver(AskAsync(online, CancellationToken.None, delayMs), (answer, error) =>
        {
            if (error != null) Debug.LogWarning($"Rating: {HttpGamesService.Reason(error)}");
            else if (answer != null) Keep(answer);
            done?.Invoke();
        });

    /// <summary>
    /// After a rated match: asks until the service has counted <paramref name="played"/> matches
    /// (it settles a match a moment after both sides' last word has passed its relay), or for at
    /// most <paramref name="limit"/>, then keeps the last answer on the main thread.
    /// </summary>
    public static void RefreshOnceCounted(OnlineConnection online, int played, TimeSpan limit) =>
        OnlineAnswers.Deliver(AskUntilCountedAsync(online, played, limit, TimeSpan.FromMilliseconds(500), waitFirst: true), (answer, error) =>
        {
            if (error != null) Debug.LogWarning($"Rating: {HttpGamesService.Reason(error)}");
            else if (answer != null) Keep(answer);
        });

    /// <summary>
    /// Waits (bounded) until the service has counted <paramref name="played"/> rated matches, then
    /// keeps its answer: the last result may still be on its way when a run ends.
    /// </summary>
    public static bool RefreshNow(OnlineConnection online, int played, TimeSpan limit)
    {
        var answer = AskUntilCountedAsync(online, played, limit, TimeSpan.FromMilliseconds(100), waitFirst: false).GetAwaiter().GetResult();
        if (answer == null) return false;
        Keep(answer);
        return true;
    }

    // Asks every so often until an answer counts the matches, or until the limit, when any answer
    // is taken as it is; null when none came.
    private static async Task<RatingResponse?> AskUntilCountedAsync(OnlineConnection online, int played, TimeSpan limit, TimeSpan every, bool waitFirst)
    {
        var until = DateTime.UtcNow + limit;
        for (bool first = true; ; first = false)
        {
            if (!first || waitFirst) await Task.Delay(every);
            RatingResponse? r = null;
            try { r = await AskAsync(online, CancellationToken.None).WaitAsync(limit); }
            catch (Exception e) { Debug.LogWarning($"Rating: {HttpGamesService.Reason(e)}"); }
            if (r != null && (r.Wins + r.Losses + r.Draws >= played || DateTime.UtcNow >= until)) return r;
            if (DateTime.UtcNow >= until) return null;
        }
    }

    private static void Keep(RatingResponse r) =>
        RatedStanding.Set(r.Rated, r.Rating, r.Wins + r.Losses + r.Draws,
            r.Matches.Select(m => new RatedLine(PlayerNames.CleanOr(m.OpponentName, "STRANGER"), m.Result, m.Turns, m.DurationMs, m.RatingBefore, m.RatingAfter, m.EndedMs)).ToList());

    private static async Task<RatingResponse?> AskAsync(OnlineConnection online, CancellationToken ct, int delayMs = 0)
    {
        if (delayMs > 0) await Task.Delay(delayMs, ct);
        using var r = await online.SendAsync(() => new HttpRequestMessage(HttpMethod.Get, OnlineRoutes.RatedMe), ct);
        return r.StatusCode == HttpStatusCode.OK ? await r.Content.ReadFromJsonAsync(OnlineJson.Default.RatingResponse, ct) : null;
    }
}
