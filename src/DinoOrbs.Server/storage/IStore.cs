namespace DinoOrbs.Server;

/// <summary>Everything the service keeps. Every operation is one atomic step of the database.</summary>
public interface IStore : IAsyncDisposable
{
    /// <summary>Creates or upgrades the schema, under a database lock so several instances can start together.</summary>
    Task MigrateAsync(CancellationToken ct = default);
    Task<int> SchemaVersionAsync(CancellationToken ct = default);
    Task<bool> PingAsync(CancellationToken ct = default);

    /// <summary>A secret older versions kept in the database (the token key); null when there is none.</summary>
    Task<byte[]?> LegacySecretAsync(string name, CancellationToken ct = default);
    Task DropLegacySecretAsync(string name, CancellationToken ct = default);

    /// <summary>The player of a public key, made with <paramref name="newName"/> the first time.</summary>
    Task<PlayerRecord> PlayerAsync(string playerId, byte[] publicKey, string newName, long nowMs, CancellationToken ct = default);
    Task<PlayerRecord?> FindPlayerAsync(string playerId, CancellationToken ct = default);
    Task RenameAsync(string playerId, string userName, CancellationToken ct = default);
    /// <summary>Marks a challenge used; false when it was used before (a replay).</summary>
    Task<bool> UseChallengeAsync(string nonce, long expiresMs, long nowMs, CancellationToken ct = default);

    Task<SlotRecord?> SlotAsync(string playerId, string name, CancellationToken ct = default);
    /// <summary>A commit at the version read; a new slot only while the player holds fewer than <paramref name="maxSlots"/>.</summary>
    Task<CommitOutcome> CommitAsync(string playerId, string name, long expectedVersion, byte[] data, string description, long playedMs, long nowMs, int maxSlots, CancellationToken ct = default);

    /// <summary>Keeps the player's best score on the board.</summary>
    Task PostScoreAsync(string board, string playerId, long score, long nowMs, CancellationToken ct = default);
    /// <summary>Keeps the highest score posted beyond what the player's saved game holds, for its next commit.</summary>
    Task KeepPendingScoreAsync(string board, string playerId, long score, CancellationToken ct = default);
    Task<long?> TakePendingScoreAsync(string board, string playerId, CancellationToken ct = default);
    Task<IReadOnlyList<BoardRow>> TopAsync(string board, int count, CancellationToken ct = default);
    /// <summary>The player's best on the board, without a rank (0); null before their first score.</summary>
    Task<BoardRow?> ScoreOfAsync(string board, string playerId, CancellationToken ct = default);
    /// <summary>How many players hold each score of the board, highest first.</summary>
    Task<IReadOnlyList<(long Score, long Count)>> ScoreCountsAsync(string board, CancellationToken ct = default);

    /// <summary>Appends an event unless the player already sent <paramref name="perMinute"/> in the last minute.</summary>
    Task<bool> AppendEventAsync(string playerId, string name, long nowMs, int perMinute, CancellationToken ct = default);

    /// <summary>Counts one use of <paramref name="key"/> in the window; false when it had <paramref name="max"/> already. Holds across instances.</summary>
    Task<bool> TakeQuotaAsync(string key, long windowMs, int max, CancellationToken ct = default);
    /// <summary>Drops events, stale rooms and spent counters and challenges.</summary>
    Task<PruneCounts> PruneAsync(long nowMs, long eventsBeforeMs, long roomsBeforeMs, CancellationToken ct = default);

    /// <summary>Removes the player with their slots, scores, events and rooms, in one transaction.</summary>
    Task<PlayerDeletion> DeletePlayerAsync(string playerId, CancellationToken ct = default);
    /// <summary>Bars the player (their public key: the id is made from it) from signing in; until <paramref name="untilMs"/>, or for good when null.</summary>
    Task BanAsync(string playerId, string reason, long nowMs, long? untilMs, CancellationToken ct = default);
    Task<bool> UnbanAsync(string playerId, CancellationToken ct = default);
    /// <summary>The bans in force at <paramref name="nowMs"/>.</summary>
    Task<IReadOnlyList<BanRecord>> BansAsync(long nowMs, CancellationToken ct = default);
    Task<BanRecord?> BanOfAsync(string playerId, long nowMs, CancellationToken ct = default);
    /// <summary>Takes the player off the board; false when they were not on it.</summary>
    Task<bool> RemoveScoreAsync(string board, string playerId, CancellationToken ct = default);
    /// <summary>Sets the player's score on the board, lower or higher; false when they were not on it.</summary>
    Task<bool> SetScoreAsync(string board, string playerId, long score, long nowMs, CancellationToken ct = default);

    /// <summary>Rooms of the version made since <paramref name="sinceMs"/>, waiting for a guest, whose host is live at <paramref name="nowMs"/>.</summary>
    Task<int> OpenRoomsAsync(string gameVersion, long sinceMs, long nowMs, CancellationToken ct = default);
    /// <summary>Takes the second seat of the oldest open room of the version that the player did not just leave; null when none.</summary>
    Task<string?> JoinRandomRoomAsync(string playerId, string gameVersion, long sinceMs, long nowMs, CancellationToken ct = default);
    /// <summary>False when a room of that name exists. The room is offered until <paramref name="liveUntilMs"/> unless its host connects.</summary>
    Task<bool> CreateRoomAsync(string name, string gameVersion, string playerId, long nowMs, long liveUntilMs, CancellationToken ct = default);
    /// <summary>The rooms' hosts are connected: offer them until <paramref name="untilMs"/> (0: no longer).</summary>
    Task KeepRoomsLiveAsync(IReadOnlyList<string> names, long untilMs, CancellationToken ct = default);
    Task LeaveRoomsAsync(string playerId, CancellationToken ct = default);
    /// <summary>The two seats of a room; null when there is no such room.</summary>
    Task<(string Host, string? Guest, string GameVersion)?> RoomSeatsAsync(string name, CancellationToken ct = default);
}
