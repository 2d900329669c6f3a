/*
 * Maps listing, joining, creating, inspecting and leaving rooms, with the room state kept in
 * IStore. A player can try a random open room and, on a 404, create one; the host can then ask the
 * seats route until it counts two players. Listing and joining pass the store a game version and
 * the cutoff from Since, while creating passes the current time.
 */
using System.Security.Cryptography;
using DinoOrbs.Online;

namespace DinoOrbs.Server;

/// <summary>Rooms of two players of one game version: join any open room, or create one.</summary>
public static class RoomEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet(OnlineRoutes.Lobby, async (string? gameVersion, IStore store, TimeProvider time, CancellationToken ct) =>
        {
            if (!ValidVersion(gameVersion)) return Refuse.Bad($"a game version is printable text of up to {Limits.MaxGameVersionLength} characters");
            return Results.Ok(new LobbyResponse(gameVersion!, await store.OpenRoomsAsync(gameVersion!, Since(time), ct)));
        });

        app.MapPost(OnlineRoutes.JoinRandom, async (RoomRequest? req, HttpContext ctx, IStore store, TimeProvider time, CancellationToken ct) =>
        {
            if (!ValidVersion(req?.GameVersion)) return Refuse.Bad($"a game version is printable text of up to {Limits.MaxGameVersionLength} characters");
            string me = Caller.Id(ctx);
            // Earlier rooms are left before the search, so after a 404 the player is no longer in
            // the old room either.
            await store.LeaveRoomsAsync(me, ct);
            // The request cannot be null here, because ValidVersion refuses the null version that
            // a missing body gives.
            string? room = await store.JoinRandomRoomAsync(me, req!.GameVersion, Since(time), ct);
            return room == null ? Refuse.NotFound("no open room of this game version") : Results.Ok(new RoomResponse(room, req.GameVersion, 2));
        });

        app.MapPost(OnlineRoutes.Rooms, async (RoomRequest? req, HttpContext ctx, IStore store, TimeProvider time, CancellationToken ct) =>
        {
            if (!ValidVersion(req?.GameVersion)) return Refuse.Bad($"a game version is printable text of up to {Limits.MaxGameVersionLength} characters");
            // A missing name becomes "room-" and 12 hex digits from 6 random bytes; an empty one
            // is not replaced and fails the check below.
            string name = req!.Name ?? "room-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
            if (!Refuse.Printable(name, Limits.MaxRoomNameLength)) return Refuse.Bad($"a room name is printable text of up to {Limits.MaxRoomNameLength} characters");
            string me = Caller.Id(ctx);
            await store.LeaveRoomsAsync(me, ct);
            // A name may hold spaces or slashes, so it is escaped for the Location header; a false
            // result becomes a 409.
            return await store.CreateRoomAsync(name, req.GameVersion, me, time.GetUtcNow().ToUnixTimeMilliseconds(), ct)
                ? Results.Created(OnlineRoutes.Rooms + "/" + Uri.EscapeDataString(name), new RoomResponse(name, req.GameVersion, 1))
                : Results.Conflict(new ErrorResponse("a room with this name exists already"));
        });

        // A waiting host asks whether its guest has come before it gives the room up.
        app.MapGet(OnlineRoutes.Rooms + "/{name}/seats", async (string name, HttpContext ctx, IStore store, CancellationToken ct) =>
        {
            string me = Caller.Id(ctx);
            if (await store.RoomSeatsAsync(name, ct) is not { } seats) return Refuse.NotFound("no such room");
            if (me != seats.Host && me != seats.Guest) return Results.Json(new ErrorResponse("only the players of a room see it"), statusCode: 403);
            return Results.Ok(new RoomResponse(name, seats.GameVersion, seats.Guest == null ? 1 : 2));
        });

        app.MapPost(OnlineRoutes.LeaveRooms, async (HttpContext ctx, IStore store, CancellationToken ct) =>
        {
            await store.LeaveRoomsAsync(Caller.Id(ctx), ct);
            return Results.NoContent();
        });
    }

    private static bool ValidVersion(string? v) => Refuse.Printable(v, Limits.MaxGameVersionLength);
    /// <summary>
    /// The cutoff given to the store for open rooms, in Unix milliseconds: with a lifetime of 60
    /// seconds and the clock at 1,000,000 it is 940,000.
    /// </summary>
    private static long Since(TimeProvider time) => time.GetUtcNow().Subtract(Limits.RoomLifetime).ToUnixTimeMilliseconds();
}
