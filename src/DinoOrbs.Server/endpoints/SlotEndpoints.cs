/*
 * Reads and commits saved-game slots for the signed-in player, whose id comes from the token and
 * never from the path or body. The GET handler hands out a slot's data with its version, and the
 * PUT handler expects that version back, so a client reads, changes and then commits. A commit
 * passes all its checks before the store is touched, and the store's outcome decides the answer. A
 * commit to the slot that caps the player's scores also settles scores waiting in ScoreRules.
 */
using DinoOrbs.Online;

namespace DinoOrbs.Server;

/// <summary>
/// Saved-game slots, each owned by the player whose token opens it. Commits are ordered by the
/// slot's version: a commit that did not read the current version is refused with 409.
/// </summary>
public static class SlotEndpoints
{
    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapGet(Api.Under(OnlineRoutes.Slots) + "{name}", async (string name, HttpContext ctx, IStore store, CancellationToken ct) =>
        {
            if (!ValidName(name)) return Refuse.Bad($"a slot name is printable text of up to {Limits.MaxSlotNameLength} characters");
            var slot = await store.SlotAsync(Caller.Id(ctx), name, ct);
            // A slot not yet written answers 200 with version 0 and no data rather than 404. The
            // commit check accepts that 0 as an ExpectedVersion.
            return Results.Ok(slot == null
                ? new SlotResponse(name, 0, "", "", 0, 0)
                : new SlotResponse(name, slot.Version, Convert.ToBase64String(slot.Data), slot.Description, slot.PlayedMilliseconds, slot.ModifiedUnixMilliseconds));
        });

        v1.MapPut(Api.Under(OnlineRoutes.Slots) + "{name}", async (string name, CommitRequest? req, HttpContext ctx, IStore store, TimeProvider time,
            ServerOptions o, ILoggerFactory logs, CancellationToken ct) =>
        {
            if (!ValidName(name)) return Refuse.Bad($"a slot name is printable text of up to {Limits.MaxSlotNameLength} characters");
            if (req == null || req.ExpectedVersion < 0) return Refuse.Bad("a commit carries the slot version it read");
            byte[] data;
            // Missing data decodes to zero bytes, which the length check below refuses.
            try { data = Convert.FromBase64String(req.Data ?? ""); }
            catch (FormatException) { return Refuse.Bad("the slot data is not base64"); }
            if (data.Length == 0 || data.Length > Limits.MaxSlotBytes) return Refuse.Bad($"the slot data must be 1 to {Limits.MaxSlotBytes} bytes");
            // Parsing is a check here: the store receives the raw bytes, and the parsed profile
            // serves only to settle waiting scores.
            var profile = ProfileText.Read(data, out string? problem);
            if (profile == null) return Refuse.Bad(problem!);
            string description = req.Description ?? "";
            if (description.Length > Limits.MaxDescriptionLength || description.Any(char.IsControl))
                return Refuse.Bad($"the description is printable text of up to {Limits.MaxDescriptionLength} characters");
            if (req.PlayedMilliseconds < 0 || req.PlayedMilliseconds > Limits.MaxPlayedMilliseconds)
                return Refuse.Bad("the played time is outside one day");
            string me = Caller.Id(ctx);
            long now = time.GetUtcNow().ToUnixTimeMilliseconds();
            var outcome = await store.CommitAsync(me, name, req.ExpectedVersion, data, description, req.PlayedMilliseconds, now, o.SlotsPerPlayer, ct);
            if (outcome.Full) return Refuse.Forbidden($"a player keeps at most {o.SlotsPerPlayer} saved-game slots");
            if (outcome.Committed)
            {
                // Only this slot caps the boards, so commits to other slots leave waiting scores
                // alone.
                if (name == ProfileRules.SlotName(me)) await ScoreRules.ApplyPendingAsync(me, profile, store, o, now, ct);
                return Results.Ok(new CommitResponse(outcome.Version));
            }
            logs.CreateLogger("Slots").LogInformation("Stale commit by {PlayerId}: read {Read}, slot at {Current}",
                Caller.Id(ctx), req.ExpectedVersion, outcome.Version);
            // The conflict carries the slot's current version: a commit that read 3 while the slot
            // is at 5 gets 409 with 5.
            return Results.Conflict(new CommitResponse(outcome.Version));
        });
    }

    private static bool ValidName(string name) => Refuse.Printable(name, Limits.MaxSlotNameLength);
}
