using System.Security.Cryptography;
using DinoOrbs.Online;

namespace DinoOrbs.Server;

/// <summary>
/// Rooms of two players of one game version: join any open room, or create one. A room is
/// offered only while its host's relay socket is open (or just after it was made), so a room
/// nobody came to serve never holds matchmaking up.
/// </summary>
public static class RoomEndpoints
{
    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapGet(Api.Under(OnlineRoutes.Lobby), async (string? gameVersion, IStore store, TimeProvider time, CancellationToken ct) =>
        {
            if (!ValidVersion(gameVersion)) return Refuse.Bad($"a game version is printable text of up to {Limits.MaxGameVersionLength} characters");
            return Results.Ok(new LobbyResponse(gameVersion!, await store.OpenRoomsAsync(gameVersion!, Since(time), Now(time), ct)));
        });

        v1.MapPost(Api.Under(OnlineRoutes.JoinRandom), async (RoomRequest? req, HttpContext ctx, IStore store, RelayHub hub, TimeProvider time, CancellationToken ct) =>
        {
            if (!ValidVersion(req?.GameVersion)) return Refuse.Bad($"a game version is printable text of up to {Limits.MaxGameVersionLength} characters");
            string me = Caller.Id(ctx);
            await LeaveAsync(me, store, hub, ct);
            string? room = await store.JoinRandomRoomAsync(me, req!.GameVersion, Since(time), Now(time), ct);
            return room == null ? Refuse.NotFound("no open room of this game version") : Results.Ok(new RoomResponse(room, req.GameVersion, 2));
        });

        v1.MapPost(Api.Under(OnlineRoutes.Rooms), async (RoomRequest? req, HttpContext ctx, IStore store, RelayHub hub, TimeProvider time, CancellationToken ct) =>
        {
            if (!ValidVersion(req?.GameVersion)) return Refuse.Bad($"a game version is printable text of up to {Limits.MaxGameVersionLength} characters");
            string name = req!.Name ?? "room-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
            if (!Refuse.Printable(name, Limits.MaxRoomNameLength)) return Refuse.Bad($"a room name is printable text of up to {Limits.MaxRoomNameLength} characters");
            string me = Caller.Id(ctx);
            await LeaveAsync(me, store, hub, ct);
            long now = Now(time);
            return await store.CreateRoomAsync(name, req.GameVersion, me, now, now + (long)Limits.RoomCreatedGrace.TotalMilliseconds, ct)
                ? Results.Created(OnlineRoutes.Rooms + "/" + Uri.EscapeDataString(name), new RoomResponse(name, req.GameVersion, 1))
                : Refuse.Conflict("a room with this name exists already");
        });

        // A waiting host asks whether its guest has come before it gives the room up.
        v1.MapGet(Api.Under(OnlineRoutes.Rooms) + "/{name}/seats", async (string name, HttpContext ctx, IStore store, CancellationToken ct) =>
        {
            string me = Caller.Id(ctx);
            if (await store.RoomSeatsAsync(name, ct) is not { } seats) return Refuse.NotFound("no such room");
            if (me != seats.Host && me != seats.Guest) return Refuse.Forbidden("only the players of a room see it");
            return Results.Ok(new RoomResponse(name, seats.GameVersion, seats.Guest == null ? 1 : 2));
        });

        v1.MapPost(Api.Under(OnlineRoutes.LeaveRooms), async (HttpContext ctx, IStore store, RelayHub hub, CancellationToken ct) =>
        {
            await LeaveAsync(Caller.Id(ctx), store, hub, ct);
            return Results.NoContent();
        });
    }

    // Leaving a room closes the player's relay sockets here at once; other instances see it on their next check.
    private static async Task LeaveAsync(string me, IStore store, RelayHub hub, CancellationToken ct)
    {
        await store.LeaveRoomsAsync(me, ct);
        hub.EndPlayer(me, "left the room");
    }

    private static bool ValidVersion(string? v) => Refuse.Printable(v, Limits.MaxGameVersionLength);
    private static long Now(TimeProvider time) => time.GetUtcNow().ToUnixTimeMilliseconds();
    private static long Since(TimeProvider time) => time.GetUtcNow().Subtract(Limits.RoomLifetime).ToUnixTimeMilliseconds();
}
