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
        OnlineAnswers.Deliver(AskUntilCountedAsync(online, played, limit), (answer, error) =>
        {
            if (error != null) Debug.LogWarning($"Rating: {HttpGamesService.Reason(error)}");
            else if (answer != null) Keep(answer);
        });

    private static async Task<RatingResponse?> AskUntilCountedAsync(OnlineConnection online, int played, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        RatingResponse? last = null;
        while (true)
        {
            await Task.Delay(500);
            try { last = await AskAsync(online, CancellationToken.None) ?? last; }
            catch (HttpRequestException) when (DateTime.UtcNow < until) { }
            if (last != null && last.Wins + last.Losses + last.Draws >= played || DateTime.UtcNow >= until) return last;
        }
    }

    /// <summary>
    /// Waits (bounded) until the service has counted <paramref name="played"/> rated matches, then
    /// keeps its answer: the last result may still be on its way when a run ends.
    /// </summary>
    public static bool RefreshNow(OnlineConnection online, int played, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (true)
        {
            RatingResponse? r = null;
            try
            {
                var asking = AskAsync(online, CancellationToken.None);
                if (asking.Wait(limit)) r = asking.Result;
            }
            catch (AggregateException e) { Debug.LogWarning($"Rating: {HttpGamesService.Reason(e.GetBaseException())}"); }
            if (r != null && (r.Wins + r.Losses + r.Draws >= played || DateTime.UtcNow >= until))
            {
                Keep(r);
                return true;
            }
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(100);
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
