using DinoOrbs.Online;

namespace DinoOrbs.Server;

/// <summary>
/// A posted score counts only up to what the player's saved game holds: points for the score
/// board, the level for the level board. The game posts its scores beside the upload, so a
/// score above the slot waits and is applied, up to the slot, when the next commit lands.
/// </summary>
public static class ScoreRules
{
    /// <summary>What the saved game allows on the board; null without a saved game.</summary>
    public static long? Cap(string board, ServerOptions o, CloudProfile? saved) =>
        saved == null ? null : board == o.ScoreBoard ? saved.Points : board == o.LevelBoard ? saved.Level : null;

    public static async Task PostAsync(string board, string me, long score, IStore store, ServerOptions o, long nowMs, CancellationToken ct)
    {
        var slot = await store.SlotAsync(me, ProfileRules.SlotName(me), ct);
        long? cap = Cap(board, o, slot == null ? null : ProfileText.Read(slot.Data, out _));
        if (cap is long c && c >= 0) await store.PostScoreAsync(board, me, Math.Min(score, c), nowMs, ct);
        if (cap is long held && score <= held) return;
        await store.KeepPendingScoreAsync(board, me, score, ct);
        // A commit that landed meanwhile did not see this score: apply it against that commit.
        var now = await store.SlotAsync(me, ProfileRules.SlotName(me), ct);
        if (now != null && now.Version != slot?.Version) await ApplyPendingAsync(me, ProfileText.Read(now.Data, out _), store, o, nowMs, ct);
    }

    /// <summary>After a commit of the saved game: waiting scores count up to what it holds.</summary>
    public static async Task ApplyPendingAsync(string me, CloudProfile? saved, IStore store, ServerOptions o, long nowMs, CancellationToken ct)
    {
        if (saved == null) return;
        foreach (string board in new[] { o.ScoreBoard, o.LevelBoard })
            if (await store.TakePendingScoreAsync(board, me, ct) is long pending && Cap(board, o, saved) is long cap)
                await store.PostScoreAsync(board, me, Math.Min(pending, cap), nowMs, ct);
    }
}
