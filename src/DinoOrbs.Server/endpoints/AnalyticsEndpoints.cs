/*
 * Takes one named event from the calling player, checks the name and has the store append it under
 * the server's clock, with the per-minute cap handed to the store.
 */
using DinoOrbs.Online;

namespace DinoOrbs.Server;

/// <summary>Analytics events by name, appended; a player's events are bounded per minute.</summary>
public static class AnalyticsEndpoints
{
    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapPost(Api.Under(OnlineRoutes.Events), async (EventRequest? req, HttpContext ctx, IStore store, TimeProvider time, CancellationToken ct) =>
        {
            string? name = req?.Name;
            if (string.IsNullOrEmpty(name) || name.Length > Limits.MaxEventNameLength || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                return Refuse.Bad($"an event name is up to {Limits.MaxEventNameLength} letters, digits, '_', '-' and '.'");
            // The store applies the cap and answers false when the event was not kept, which
            // becomes a 429.
            bool kept = await store.AppendEventAsync(Caller.Id(ctx), name, time.GetUtcNow().ToUnixTimeMilliseconds(), Limits.EventsPerMinute, ct);
            return kept ? Results.NoContent() : Refuse.TooMany($"at most {Limits.EventsPerMinute} events a minute");
        });
    }
}
