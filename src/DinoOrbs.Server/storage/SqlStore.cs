/*
 * Stores players, save slots, scores, events, quotas, rooms and bans through plain SQL that
 * subclasses connect to a concrete database. MigrateAsync has to run first, since the other
 * methods expect its tables. A typical method opens a connection with OpenAsync, runs its
 * statements through Command, Exec or Scalar, and closes the connection on return. Races between
 * callers are settled inside the SQL, by primary keys, ON CONFLICT and WHERE conditions, and the
 * affected row count or RETURNING value tells who won. The only state shared between calls in
 * memory is the count of open connections.
 */
using System.Data;
using System.Data.Common;

namespace DinoOrbs.Server;

/// <summary>
/// The store's SQL, shared by SQLite and PostgreSQL: both speak ON CONFLICT, RETURNING and
/// named parameters, so only the connection, the binary column type and the lock differ.
/// Every change is a single statement, so a commit is either all in or not at all.
/// </summary>
public abstract partial class SqlStore : IStore
{
    /// <summary>The schema, step by step; a step is never changed once shipped, only appended.</summary>
    private static readonly string[] Steps =
    {
        """
        CREATE TABLE secrets (name TEXT PRIMARY KEY, value {blob} NOT NULL);
        CREATE TABLE players (id TEXT PRIMARY KEY, public_key {blob} NOT NULL, user_name TEXT NOT NULL, created_ms BIGINT NOT NULL);
        CREATE TABLE challenges (nonce TEXT PRIMARY KEY, expires_ms BIGINT NOT NULL);
        CREATE INDEX challenges_expiry ON challenges (expires_ms);
        CREATE TABLE slots (player_id TEXT NOT NULL, name TEXT NOT NULL, version BIGINT NOT NULL, data {blob} NOT NULL,
            description TEXT NOT NULL, played_ms BIGINT NOT NULL, modified_ms BIGINT NOT NULL, PRIMARY KEY (player_id, name));
        CREATE TABLE scores (board TEXT NOT NULL, player_id TEXT NOT NULL, score BIGINT NOT NULL, updated_ms BIGINT NOT NULL,
            PRIMARY KEY (board, player_id));
        CREATE INDEX scores_rank ON scores (board, score);
        CREATE TABLE events (player_id TEXT NOT NULL, name TEXT NOT NULL, at_ms BIGINT NOT NULL);
        CREATE INDEX events_player ON events (player_id, at_ms);
        CREATE TABLE rooms (name TEXT PRIMARY KEY, game_version TEXT NOT NULL, host_id TEXT NOT NULL, guest_id TEXT, created_ms BIGINT NOT NULL);
        CREATE INDEX rooms_open ON rooms (game_version, created_ms);
        """,
        """
        ALTER TABLE rooms ADD COLUMN live_until_ms BIGINT NOT NULL DEFAULT 0;
        ALTER TABLE rooms ADD COLUMN left_by TEXT;
        CREATE INDEX rooms_live ON rooms (live_until_ms);
        CREATE TABLE quotas (key TEXT NOT NULL, window_ms BIGINT NOT NULL, used BIGINT NOT NULL, PRIMARY KEY (key, window_ms));
        CREATE INDEX quotas_window ON quotas (window_ms);
        CREATE TABLE pending_scores (board TEXT NOT NULL, player_id TEXT NOT NULL, score BIGINT NOT NULL, PRIMARY KEY (board, player_id));
        CREATE INDEX events_time ON events (at_ms);
        """,
        """
        CREATE TABLE ratings (player_id TEXT PRIMARY KEY, rating DOUBLE PRECISION NOT NULL, deviation DOUBLE PRECISION NOT NULL,
            volatility DOUBLE PRECISION NOT NULL, wins BIGINT NOT NULL, losses BIGINT NOT NULL, draws BIGINT NOT NULL, updated_ms BIGINT NOT NULL);
        CREATE INDEX ratings_rank ON ratings (rating);
        CREATE TABLE rated_matches (id TEXT PRIMARY KEY, host_id TEXT NOT NULL, guest_id TEXT NOT NULL, result BIGINT NOT NULL, how TEXT NOT NULL,
            turns BIGINT NOT NULL, started_ms BIGINT NOT NULL, ended_ms BIGINT NOT NULL,
            host_before DOUBLE PRECISION NOT NULL, host_after DOUBLE PRECISION NOT NULL,
            guest_before DOUBLE PRECISION NOT NULL, guest_after DOUBLE PRECISION NOT NULL);
        CREATE INDEX rated_matches_host ON rated_matches (host_id, ended_ms);
        CREATE INDEX rated_matches_guest ON rated_matches (guest_id, ended_ms);
        """,
        """
        CREATE TABLE bans (player_id TEXT PRIMARY KEY, reason TEXT NOT NULL, at_ms BIGINT NOT NULL, until_ms BIGINT);
        """,
    };

    /// <summary>
    /// Step i brings the schema from version i to i + 1, so the number of steps is the newest
    /// version.
    /// </summary>
    public static int LatestSchemaVersion => Steps.Length;

    /// <summary>
    /// Replaces {blob} in the migration steps, so it must be a column type the database reads back
    /// as a byte array.
    /// </summary>
    protected abstract string BlobType { get; }
    /// <summary>
    /// Must return a connection that is already open. Callers go through OpenAsync instead, or the
    /// connection would be missing from ConnectionsInUse.
    /// </summary>
    protected abstract Task<DbConnection> OpenConnectionAsync(CancellationToken ct);

    /// <summary>
    /// Changed by many requests at once, hence only through Interlocked; raised in OpenAsync and
    /// lowered when the connection closes.
    /// </summary>
    private int _inUse;
    /// <summary>Connections open right now: how much of the pool the service uses.</summary>
    public int ConnectionsInUse => Volatile.Read(ref _inUse);
    /// <summary>Connections this store opens at most; null where the database sets no bound.</summary>
    public virtual int? PoolSize => null;

    /// <summary>
    /// Opens a connection and counts it until it closes. The caller owns it and must dispose it,
    /// because the close is what lowers the count again.
    /// </summary>
    protected async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = await OpenConnectionAsync(ct);
        // Counted only after the open succeeded, so a failed open leaves the number unchanged.
        Interlocked.Increment(ref _inUse);
        // Lets one connection lower the count once at most, even if it reports Closed more than
        // once.
        int closed = 0;
        c.StateChange += (_, e) =>
        {
            if (e.CurrentState == ConnectionState.Closed && Interlocked.Exchange(ref closed, 1) == 0) Interlocked.Decrement(ref _inUse);
        };
        return c;
    }
    /// <summary>Takes the database-wide migration lock inside <paramref name="tx"/>.</summary>
    protected abstract Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct);
    /// <summary>
    /// Also starts the transactions that record and delete rated matches, so a change of isolation
    /// level here reaches beyond migration.
    /// </summary>
    protected virtual DbTransaction BeginMigration(DbConnection c) => c.BeginTransaction(IsolationLevel.Serializable);

    /// <summary>
    /// Nothing to release at this level; a subclass that owns a connection pool overrides it.
    /// </summary>
    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    /// <summary>
    /// Brings the database to the newest schema, and does nothing more than check when it is
    /// already there. All steps share one transaction, so a failure part way rolls back on dispose
    /// and leaves the old version in place.
    /// </summary>
    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = BeginMigration(c);
        // The lock comes before the version is read: an instance that waited here then sees the
        // steps the other one committed and does not run them again.
        await LockForMigrationAsync(c, tx, ct);
        await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)", ct);
        // MAX gives null on the empty table of a new database, which counts as version 0.
        long current = await Scalar<long?>(c, tx, "SELECT MAX(version) FROM schema_version", ct) ?? 0;
        if (current > Steps.Length)
            throw new InvalidOperationException($"the database has schema version {current}, newer than this service ({Steps.Length})");
        // Every step leaves its own row in schema_version. From version 2 with four steps, the
        // loop runs Steps[2] and Steps[3] and records 3 and 4.
        for (long v = current; v < Steps.Length; v++)
        {
            await Exec(c, tx, Steps[v].Replace("{blob}", BlobType), ct);
            await Exec(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("v", v + 1));
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Reads the version without creating the table, so it fails on a database that was never
    /// migrated.
    /// </summary>
    public async Task<int> SchemaVersionAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return (int)(await Scalar<long?>(c, null, "SELECT MAX(version) FROM schema_version", ct) ?? 0);
    }

    /// <summary>
    /// True only when the database answers and its schema is exactly the one this build knows; an
    /// older or newer version gives false. Database errors also give false, while a cancellation
    /// still reaches the caller.
    /// </summary>
    public async Task<bool> PingAsync(CancellationToken ct = default)
    {
        try
        {
            await using var c = await OpenAsync(ct);
            return await Scalar<long?>(c, null, "SELECT MAX(version) FROM schema_version", ct) == Steps.Length;
        }
        catch (DbException) { return false; }
    }

    /// <summary>
    /// Null when no secret has that name.
    /// </summary>
    public async Task<byte[]?> LegacySecretAsync(string name, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return await Scalar<byte[]?>(c, null, "SELECT value FROM secrets WHERE name = @n", ct, ("n", name));
    }

    public async Task DropLegacySecretAsync(string name, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await Exec(c, null, "DELETE FROM secrets WHERE name = @n", ct, ("n", name));
    }

    /// <summary>
    /// Finds or creates a player in one call. For a known id the insert does nothing, so the stored
    /// key and name win over the ones passed in.
    /// </summary>
    public async Task<PlayerRecord> PlayerAsync(string playerId, byte[] publicKey, string newName, long nowMs, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await Exec(c, null, "INSERT INTO players (id, public_key, user_name, created_ms) VALUES (@id, @k, @n, @t) ON CONFLICT DO NOTHING", ct,
            ("id", playerId), ("k", publicKey), ("n", newName), ("t", nowMs));
        // Read back because the insert may have been skipped. The fallback covers a player deleted
        // between the two statements.
        string name = await Scalar<string?>(c, null, "SELECT user_name FROM players WHERE id = @id", ct, ("id", playerId)) ?? newName;
        return new PlayerRecord(playerId, name);
    }

    public async Task<PlayerRecord?> FindPlayerAsync(string playerId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        string? name = await Scalar<string?>(c, null, "SELECT user_name FROM players WHERE id = @id", ct, ("id", playerId));
        return name == null ? null : new PlayerRecord(playerId, name);
    }

    public async Task RenameAsync(string playerId, string userName, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await Exec(c, null, "UPDATE players SET user_name = @n WHERE id = @id", ct, ("n", userName), ("id", playerId));
    }

    /// <summary>
    /// Marks a nonce as used and returns true only for the first caller. The primary key decides,
    /// so two instances given the same nonce at once cannot both get true. The expiry plays no part
    /// in the answer; it only says when the row may be dropped.
    /// </summary>
    public async Task<bool> UseChallengeAsync(string nonce, long expiresMs, long nowMs, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        int added = await Exec(c, null, "INSERT INTO challenges (nonce, expires_ms) VALUES (@n, @e) ON CONFLICT DO NOTHING", ct,
            ("n", nonce), ("e", expiresMs));
        // Expired challenges can no longer be replayed anyway: drop them now and then.
        if (Random.Shared.Next(64) == 0) await Exec(c, null, "DELETE FROM challenges WHERE expires_ms < @t", ct, ("t", nowMs));
        return added == 1;
    }

    /// <summary>
    /// Null when the player has no slot of that name. The reads below go by the column order of the
    /// SELECT.
    /// </summary>
    public async Task<SlotRecord?> SlotAsync(string playerId, string name, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT version, data, description, played_ms, modified_ms FROM slots WHERE player_id = @p AND name = @n",
            ("p", playerId), ("n", name));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new SlotRecord(r.GetInt64(0), (byte[])r.GetValue(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4));
    }

    /// <summary>
    /// Saves a slot only if the caller has seen its latest version. An expectedVersion of 0 means
    /// the slot should not exist yet; any other value must equal the stored version. On refusal
    /// nothing is written and the outcome carries the current version, so the caller can load it
    /// and decide.
    /// </summary>
    public async Task<CommitOutcome> CommitAsync(string playerId, string name, long expectedVersion, byte[] data, string description,
        long playedMs, long nowMs, int maxSlots, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        (string, object?)[] args =
        {
            ("p", playerId), ("n", name), ("ev", expectedVersion), ("d", data), ("desc", description), ("pl", playedMs), ("t", nowMs),
            ("max", (long)maxSlots),
        };
        // Both statements return the new version, or no row when refused. A first save gets
        // version 1 if the player has fewer than maxSlots slots. An update expecting 3 turns a
        // stored 3 into 4, but matches nothing when the stored version is already 5.
        long? version = expectedVersion == 0
            ? await Scalar<long?>(c, null, """
                INSERT INTO slots (player_id, name, version, data, description, played_ms, modified_ms)
                SELECT @p, @n, 1, @d, @desc, @pl, @t WHERE (SELECT COUNT(*) FROM slots WHERE player_id = @p) < @max
                ON CONFLICT DO NOTHING RETURNING version
                """, ct, args)
            : await Scalar<long?>(c, null, """
                UPDATE slots SET version = version + 1, data = @d, description = @desc, played_ms = @pl, modified_ms = @t
                WHERE player_id = @p AND name = @n AND version = @ev RETURNING version
                """, ct, args);
        if (version is long v) return new CommitOutcome(true, v);
        // Tells the refusals apart. Expecting 3 with 5 stored reports 5. Expecting 0 with maxSlots
        // slots already used finds no such slot, so now is 0 and Full is true. Expecting 3 for a
        // slot since deleted also gives 0, but is not Full.
        long now = await Scalar<long?>(c, null, "SELECT version FROM slots WHERE player_id = @p AND name = @n", ct, ("p", playerId), ("n", name)) ?? 0;
        // A new slot that is still not there was refused by the count, not by a conflict.
        return new CommitOutcome(false, now, Full: expectedVersion == 0 && now == 0);
    }

    /// <summary>
    /// Keeps a player's best score per board. A lower or equal score changes nothing, not even the
    /// time, so whoever reached a score first stays ahead in TopAsync.
    /// </summary>
    public async Task PostScoreAsync(string board, string playerId, long score, long nowMs, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await Exec(c, null, """
            INSERT INTO scores (board, player_id, score, updated_ms) VALUES (@b, @p, @s, @t)
            ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score, updated_ms = excluded.updated_ms
            WHERE excluded.score > scores.score
            """, ct, ("b", board), ("p", playerId), ("s", score), ("t", nowMs));
    }

    /// <summary>
    /// Holds the best waiting score per board and player, apart from the scores that rankings read,
    /// until TakePendingScoreAsync collects it.
    /// </summary>
    public async Task KeepPendingScoreAsync(string board, string playerId, long score, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await Exec(c, null, """
            INSERT INTO pending_scores (board, player_id, score) VALUES (@b, @p, @s)
            ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score WHERE excluded.score > pending_scores.score
            """, ct, ("b", board), ("p", playerId), ("s", score));
    }

    /// <summary>
    /// Deletes and returns the waiting score in one statement, so of two concurrent callers only
    /// one receives it. Null means nothing was waiting.
    /// </summary>
    public async Task<long?> TakePendingScoreAsync(string board, string playerId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return await Scalar<long?>(c, null, "DELETE FROM pending_scores WHERE board = @b AND player_id = @p RETURNING score", ct, ("b", board), ("p", playerId));
    }

    /// <summary>
    /// Best score first, then the earliest to reach it, then the id for a stable order. Scores
    /// without a player row are left out by the join.
    /// </summary>
    public async Task<IReadOnlyList<BoardRow>> TopAsync(string board, int count, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, """
            SELECT s.player_id, p.user_name, s.score FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.board = @b ORDER BY s.score DESC, s.updated_ms ASC, s.player_id ASC LIMIT @n
            """, ("b", board), ("n", count));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var rows = new List<BoardRow>();
        while (await r.ReadAsync(ct))
        {
            // Scores of 90, 80, 80 and 70 get ranks 1, 2, 2 and 4: after a tie the rank continues
            // from the row's position. Comparing with the previous row is enough because the rows
            // arrive sorted.
            long score = r.GetInt64(2);
            // Equal scores share a rank: the rank of the first of them.
            long rank = rows.Count > 0 && rows[^1].Score == score ? rows[^1].Rank : rows.Count + 1;
            rows.Add(new BoardRow(r.GetString(0), r.GetString(1), score, rank));
        }
        return rows;
    }

    /// <summary>
    /// How many players hold each distinct score, highest first. Adding up the counts above a score
    /// and then 1 gives its rank without reading every player.
    /// </summary>
    public async Task<IReadOnlyList<(long Score, long Count)>> ScoreCountsAsync(string board, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT score, COUNT(*) FROM scores WHERE board = @b GROUP BY score ORDER BY score DESC", ("b", board));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var counts = new List<(long, long)>();
        while (await r.ReadAsync(ct)) counts.Add((r.GetInt64(0), r.GetInt64(1)));
        return counts;
    }

    /// <summary>
    /// Null when the player has no score on the board or no player row. The rank is returned as 0
    /// because this query does not work it out.
    /// </summary>
    public async Task<BoardRow?> ScoreOfAsync(string board, string playerId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, """
            SELECT s.score, p.user_name FROM scores s JOIN players p ON p.id = s.player_id WHERE s.board = @b AND s.player_id = @p
            """, ("b", board), ("p", playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new BoardRow(playerId, r.GetString(1), r.GetInt64(0), 0);
    }

    /// <summary>
    /// Stores an event unless the player has used up the minute's allowance, in which case it
    /// returns false. Windows start on whole minutes: a nowMs of 125,000 falls in the window
    /// 120,000.
    /// </summary>
    public async Task<bool> AppendEventAsync(string playerId, string name, long nowMs, int perMinute, CancellationToken ct = default)
    {
        // A count per player and minute, taken in one statement: concurrent posts cannot pass it together.
        if (!await TakeQuotaAsync("events:" + playerId, nowMs - nowMs % 60_000, perMinute, ct)) return false;
        // Opened only after the quota call has returned its own connection, so one event never
        // holds two from the pool.
        await using var c = await OpenAsync(ct);
        await Exec(c, null, "INSERT INTO events (player_id, name, at_ms) VALUES (@p, @n, @t)", ct, ("p", playerId), ("n", name), ("t", nowMs));
        return true;
    }

    /// <summary>
    /// Counts one use of key in the window starting at windowMs. With max 3 the first three calls
    /// return 1, 2 and 3; on the fourth the WHERE fails, no row comes back and the answer is false.
    /// A refused call does not raise the counter.
    /// </summary>
    public async Task<bool> TakeQuotaAsync(string key, long windowMs, int max, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return await Scalar<long?>(c, null, """
            INSERT INTO quotas (key, window_ms, used) VALUES (@k, @w, 1)
            ON CONFLICT (key, window_ms) DO UPDATE SET used = quotas.used + 1 WHERE quotas.used < @max
            RETURNING used
            """, ct, ("k", key), ("w", windowMs), ("max", (long)max)) != null;
    }

    /// <summary>
    /// Each delete stands alone without a shared transaction, and each depends only on the times
    /// passed in, so an interrupted pass can simply be run again. Expired challenges and bans are
    /// removed too but not reported.
    /// </summary>
    public async Task<PruneCounts> PruneAsync(long nowMs, long eventsBeforeMs, long roomsBeforeMs, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        int events = await Exec(c, null, "DELETE FROM events WHERE at_ms < @t", ct, ("t", eventsBeforeMs));
        // Both times must be past the limit, so an old room that is still being kept live stays.
        int rooms = await Exec(c, null, "DELETE FROM rooms WHERE live_until_ms < @t AND created_ms < @t", ct, ("t", roomsBeforeMs));
        // Counters of windows long over: the longest window is an hour.
        int quotas = await Exec(c, null, "DELETE FROM quotas WHERE window_ms < @t", ct, ("t", nowMs - 2 * 3600_000L));
        await Exec(c, null, "DELETE FROM challenges WHERE expires_ms < @t", ct, ("t", nowMs));
        // A null until_ms marks a lasting ban, which pruning leaves alone.
        await Exec(c, null, "DELETE FROM bans WHERE until_ms IS NOT NULL AND until_ms < @t", ct, ("t", nowMs));
        return new PruneCounts(events, rooms, quotas);
    }

    /// <summary>
    /// Counts rooms with a free seat that are recent and still live. It knows nothing of who asks,
    /// so the number can include rooms JoinRandomRoomAsync would not offer that player, such as
    /// their own.
    /// </summary>
    public async Task<int> OpenRoomsAsync(string gameVersion, long sinceMs, long nowMs, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return (int)(await Scalar<long?>(c, null, """
            SELECT COUNT(*) FROM rooms WHERE game_version = @v AND guest_id IS NULL AND created_ms >= @since AND live_until_ms >= @now
            """, ct, ("v", gameVersion), ("since", sinceMs), ("now", nowMs)) ?? 0);
    }

    /// <summary>What a query adds so that concurrent joiners each take a different room ("" where writers queue anyway).</summary>
    protected virtual string SkipLocked => "";

    /// <summary>
    /// Takes the guest seat of the oldest suitable room and returns its name, or null if none was
    /// taken. Skipped are the player's own rooms and those they were the last to leave. Choosing
    /// and seating are one statement, and the outer guest_id test checks again that the seat is
    /// free, so a room never gets a second guest over the first.
    /// </summary>
    public async Task<string?> JoinRandomRoomAsync(string playerId, string gameVersion, long sinceMs, long nowMs, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return await Scalar<string?>(c, null, $"""
            UPDATE rooms SET guest_id = @p WHERE guest_id IS NULL AND name = (
                SELECT name FROM rooms WHERE game_version = @v AND guest_id IS NULL AND host_id <> @p AND created_ms >= @since
                AND live_until_ms >= @now AND (left_by IS NULL OR left_by <> @p)
                ORDER BY created_ms LIMIT 1{SkipLocked})
            RETURNING name
            """, ct, ("p", playerId), ("v", gameVersion), ("since", sinceMs), ("now", nowMs));
    }

    /// <summary>
    /// Opens a room with an empty guest seat. False means the name is taken, and the existing room
    /// is left untouched.
    /// </summary>
    public async Task<bool> CreateRoomAsync(string name, string gameVersion, string playerId, long nowMs, long liveUntilMs, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return await Exec(c, null, """
            INSERT INTO rooms (name, game_version, host_id, guest_id, created_ms, live_until_ms) VALUES (@n, @v, @p, NULL, @t, @u) ON CONFLICT DO NOTHING
            """, ct, ("n", name), ("v", gameVersion), ("p", playerId), ("t", nowMs), ("u", liveUntilMs)) == 1;
    }

    /// <summary>
    /// Moves the live time of the named rooms to untilMs; names without a room are ignored.
    /// </summary>
    public async Task KeepRoomsLiveAsync(IReadOnlyList<string> names, long untilMs, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        // Limits how many parameters one statement carries: 450 names become updates of 200, 200
        // and 50. An empty list runs no update.
        foreach (var chunk in names.Chunk(200))
        {
            // Names travel as parameters n0, n1 and so on, and only these generated markers enter
            // the SQL text, so both Select calls must number them alike.
            var args = chunk.Select((n, i) => ("n" + i, (object?)n)).Append(("u", untilMs)).ToArray();
            await Exec(c, null, $"UPDATE rooms SET live_until_ms = @u WHERE name IN ({string.Join(", ", chunk.Select((_, i) => "@n" + i))})", ct, args);
        }
    }

    /// <summary>
    /// Frees every seat the player holds. Rooms they host disappear, even with a guest seated;
    /// rooms they joined stay and lose only the guest.
    /// </summary>
    public async Task LeaveRoomsAsync(string playerId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await Exec(c, null, "DELETE FROM rooms WHERE host_id = @p", ct, ("p", playerId));
        // The room's host may still wait for someone else; this player is not offered it again.
        await Exec(c, null, "UPDATE rooms SET guest_id = NULL, left_by = @p WHERE guest_id = @p", ct, ("p", playerId));
    }

    /// <summary>
    /// Null as a whole means there is no such room; a null Guest means the room exists but the seat
    /// is free.
    /// </summary>
    public async Task<(string Host, string? Guest, string GameVersion)?> RoomSeatsAsync(string name, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT host_id, guest_id, game_version FROM rooms WHERE name = @n", ("n", name));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return (r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetString(2));
    }

    /// <summary>
    /// Removes a player's data in one transaction, so a failure leaves everything in place. The
    /// other tables are cleared even when the player row is missing and Found is false. The bans
    /// table is not touched, so deleting a player does not lift a ban.
    /// </summary>
    public async Task<PlayerDeletion> DeletePlayerAsync(string playerId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        var p = ("p", (object?)playerId);
        bool found = await Exec(c, tx, "DELETE FROM players WHERE id = @p", ct, p) == 1;
        int slots = await Exec(c, tx, "DELETE FROM slots WHERE player_id = @p", ct, p);
        int scores = await Exec(c, tx, "DELETE FROM scores WHERE player_id = @p", ct, p);
        await Exec(c, tx, "DELETE FROM pending_scores WHERE player_id = @p", ct, p);
        int events = await Exec(c, tx, "DELETE FROM events WHERE player_id = @p", ct, p);
        // The key must be spelled as AppendEventAsync builds it, or the counters would stay behind
        // until pruning.
        await Exec(c, tx, "DELETE FROM quotas WHERE key = @k", ct, ("k", "events:" + playerId));
        int rooms = await Exec(c, tx, "DELETE FROM rooms WHERE host_id = @p", ct, p);
        // Rooms the player joined belong to someone else, so they are kept and only the references
        // to this id are cleared.
        await Exec(c, tx, "UPDATE rooms SET guest_id = NULL WHERE guest_id = @p", ct, p);
        await Exec(c, tx, "UPDATE rooms SET left_by = NULL WHERE left_by = @p", ct, p);
        // The rating and every rated match played go too: the other side's history loses the line.
        int rated = await Exec(c, tx, "DELETE FROM rated_matches WHERE host_id = @p OR guest_id = @p", ct, p);
        // Not part of the returned counts, which report rated matches only.
        await Exec(c, tx, "DELETE FROM ratings WHERE player_id = @p", ct, p);
        await tx.CommitAsync(ct);
        return new PlayerDeletion(found, slots, scores, events, rooms, rated);
    }

    /// <summary>
    /// Adds or extends a ban; a null untilMs makes it lasting. Against a stored end of 5,000, a new
    /// end of 4,000 changes nothing, not even the reason, while 6,000 or null replaces it. To
    /// shorten a ban, lift it with UnbanAsync first.
    /// </summary>
    public async Task BanAsync(string playerId, string reason, long nowMs, long? untilMs, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        // A lasting ban is never shortened by a passing one.
        await Exec(c, null, """
            INSERT INTO bans (player_id, reason, at_ms, until_ms) VALUES (@p, @r, @t, @u)
            ON CONFLICT (player_id) DO UPDATE SET reason = excluded.reason, at_ms = excluded.at_ms, until_ms = excluded.until_ms
            WHERE excluded.until_ms IS NULL OR (bans.until_ms IS NOT NULL AND excluded.until_ms > bans.until_ms)
            """, ct, ("p", playerId), ("r", reason), ("t", nowMs), ("u", untilMs));
    }

    /// <summary>
    /// True if there was a row to delete, which includes a ban that has run out but is not yet
    /// pruned.
    /// </summary>
    public async Task<bool> UnbanAsync(string playerId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return await Exec(c, null, "DELETE FROM bans WHERE player_id = @p", ct, ("p", playerId)) == 1;
    }

    /// <summary>
    /// The player id is the primary key of bans, so the list holds one entry at most; null means no
    /// ban in force.
    /// </summary>
    public async Task<BanRecord?> BanOfAsync(string playerId, long nowMs, CancellationToken ct = default) =>
        (await BansAsync(nowMs, ct, playerId)).FirstOrDefault();

    public Task<IReadOnlyList<BanRecord>> BansAsync(long nowMs, CancellationToken ct = default) => BansAsync(nowMs, ct, null);

    /// <summary>
    /// Shared by the list and the single lookup; a null playerId selects everyone. A ban still
    /// holds at the very millisecond of until_ms, matching PruneAsync, which deletes only earlier
    /// ones.
    /// </summary>
    private async Task<IReadOnlyList<BanRecord>> BansAsync(long nowMs, CancellationToken ct, string? playerId)
    {
        await using var c = await OpenAsync(ct);
        // The player condition and its parameter are added together, so the SQL never names a
        // parameter that was not supplied.
        await using var cmd = Command(c, null, "SELECT player_id, reason, at_ms, until_ms FROM bans WHERE (until_ms IS NULL OR until_ms >= @t)"
            + (playerId != null ? " AND player_id = @p" : "") + " ORDER BY at_ms",
            playerId != null ? [("t", nowMs), ("p", playerId)] : [("t", (object?)nowMs)]);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var bans = new List<BanRecord>();
        while (await r.ReadAsync(ct)) bans.Add(new BanRecord(r.GetString(0), r.GetString(1), r.GetInt64(2), r.IsDBNull(3) ? null : r.GetInt64(3)));
        return bans;
    }

    /// <summary>
    /// Clears the waiting score as well, or TakePendingScoreAsync could still hand it out later.
    /// The result speaks only of the ranked score: false if just a waiting one existed.
    /// </summary>
    public async Task<bool> RemoveScoreAsync(string board, string playerId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await Exec(c, null, "DELETE FROM pending_scores WHERE board = @b AND player_id = @p", ct, ("b", board), ("p", playerId));
        return await Exec(c, null, "DELETE FROM scores WHERE board = @b AND player_id = @p", ct, ("b", board), ("p", playerId)) == 1;
    }

    /// <summary>
    /// Overwrites a ranked score even with a lower one, unlike PostScoreAsync. It does not create a
    /// score: without an existing row it returns false, though the waiting score is dropped all the
    /// same.
    /// </summary>
    public async Task<bool> SetScoreAsync(string board, string playerId, long score, long nowMs, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await Exec(c, null, "DELETE FROM pending_scores WHERE board = @b AND player_id = @p", ct, ("b", board), ("p", playerId));
        return await Exec(c, null, "UPDATE scores SET score = @s, updated_ms = @t WHERE board = @b AND player_id = @p", ct,
            ("b", board), ("p", playerId), ("s", score), ("t", nowMs)) == 1;
    }

    /// <summary>
    /// Builds a command the caller must dispose. Parameter names are given without the @ that the
    /// SQL uses, and a null value is sent as a database NULL. Inside a transaction, pass it as tx
    /// so the command takes part in it.
    /// </summary>
    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the number of rows affected. Callers rely on it being 0 when ON CONFLICT DO NOTHING
    /// skips an insert or a WHERE matches nothing.
    /// </summary>
    protected static async Task<int> Exec(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Returns the first column of the first row. No row and a NULL both become the default of T,
    /// so ask for long? rather than long where a missing value must differ from 0.
    /// </summary>
    protected static async Task<T> Scalar<T>(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        object? v = await cmd.ExecuteScalarAsync(ct);
        if (v == null || v is DBNull) return default!;
        // Nullable is peeled off so that long? and long are both converted, whatever integer type
        // the provider returns. Other types are plainly cast and must match what the column
        // yields.
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)(target == typeof(long) ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : v);
    }
}
