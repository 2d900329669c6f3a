/*
 * Runs one admin command from the command line: it lists a board or the bans, or changes players,
 * bans and scores. RunAsync first sorts the arguments into command words, its own options and the
 * settings left for ServerOptions, and checks them all before it opens the store. Board,
 * IsPlayerId and Clean check or tidy what was typed, and Fail reports a bad argument. The command
 * then makes its store calls, and a change that went through is reported by the local function
 * Done to both the log and the console. Listings go to the console alone.
 */
using System.Globalization;

namespace DinoOrbs.Server;

/// <summary>
/// The admin commands, run beside the service on the same database. Each change is one line in
/// the service's log and on the console; a running service sees a ban or deletion within
/// <see cref="BanList.Refresh"/>.
/// </summary>
public static class Moderation
{
    /// <summary>
    /// The default of 20 and the arguments of each command are written out here by hand, so a
    /// change to them in RunAsync must be made here too.
    /// </summary>
    public const string Usage = """
        Usage: dino-orbs-server admin COMMAND [options]

        Moderation, on the database the settings name (--data-dir, --database, --config, ...).
        BOARD is a leaderboard id, or "score" / "level" for the service's two boards.

          top BOARD [--count N]           the top of a board with the players' ids (default 20)
          delete-player PLAYER [--ban] [--reason TEXT]
                                          delete the player: their slots, scores, events and rooms;
                                          --ban keeps their key from signing in again (without it,
                                          the key may make a new player once its ID tokens expired)
          ban PLAYER [--reason TEXT]      keep the player from signing in (their tokens stop at once)
          unban PLAYER
          bans                            the bans in force
          remove-score BOARD PLAYER       take the player off a board
          reset-score BOARD PLAYER SCORE  set the player's score on a board
        """;

    /// <summary>
    /// The result is the process-style exit code: 0 when the command did its work or help was asked
    /// for, 1 when the store failed or had nothing to change, 2 when the arguments were wrong.
    /// </summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter error, TimeProvider? time = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        time ??= TimeProvider.System;
        var words = new List<string>();
        var rest = new List<string>();
        bool ban = false, help = false;
        string reason = "banned by the administrator";
        int count = 20;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--ban") ban = true;
            else if (a is "--help" or "-h") help = true;
            else if (a == "--reason" && i + 1 < args.Count) reason = Clean(args[++i]);
            else if (a == "--count" && i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is > 0 and <= 1000) { count = n; i++; }
            else if (a is "--count" or "--reason") return Fail(error, $"{a} needs a value" + (a == "--count" ? " from 1 to 1000" : ""));
            else if (a.StartsWith("--", StringComparison.Ordinal)) { rest.Add(a); if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) rest.Add(args[++i]); }
            else words.Add(a);
        }
        if (help || words.Count == 0) { (help ? output : error).WriteLine(Usage); return help ? 0 : 2; }
        ServerOptions o;
        try { o = ServerOptions.Parse(rest, environment); }
        catch (ArgumentException e) { return Fail(error, e.Message); }

        string command = words[0];
        // The counts include the command word itself: "reset-score score P 500" is 4 words, and
        // the message below subtracts one to speak of 3 arguments.
        int want = command switch
        {
            "top" => 2, "delete-player" or "ban" or "unban" => 2, "bans" => 1, "remove-score" => 3, "reset-score" => 4,
            _ => -1,
        };
        if (want < 0) return Fail(error, $"unknown admin command '{command}' (see admin --help)");
        if (words.Count != want) return Fail(error, $"admin {command} takes {want - 1} argument{(want == 2 ? "" : "s")} (see admin --help)");
        string? board = command is "top" or "remove-score" or "reset-score" ? Board(o, words[1]) : null;
        // A null board is also normal for commands that take none, so the command is tested again
        // here.
        if (board == null && command is "top" or "remove-score" or "reset-score") return Fail(error, $"'{words[1]}' is not a board id");
        string? player = command switch
        {
            "delete-player" or "ban" or "unban" => words[1],
            "remove-score" or "reset-score" => words[2],
            _ => null,
        };
        if (player != null && !IsPlayerId(player)) return Fail(error, $"'{Clean(player)}' is not a player id (see admin top BOARD)");
        long score = 0;
        // Digits only: "-5", "1,000" and a number too large for a long are refused before the
        // store is opened.
        if (command == "reset-score" && !long.TryParse(words[3], NumberStyles.None, CultureInfo.InvariantCulture, out score))
            return Fail(error, $"the score is a whole number from 0, not '{Clean(words[3])}'");

        IStore store;
        try { (store, _) = await ServerApp.OpenStoreAsync(o); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException or InvalidOperationException)
        {
            error.WriteLine("dino-orbs-server: cannot open the database: " + e.Message);
            return 1;
        }
        // Disposal runs in reverse order of declaration, so the log closes first and the store
        // last, on every return below.
        await using var _store = store;
        using var log = ServerLog.Open(o);
        var audit = new Serilog.Extensions.Logging.SerilogLoggerProvider(log.Logger).CreateLogger("Admin");
        // Read once, so a ban's start and its expiry are reckoned from the same moment.
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // Called only after the store calls have returned, so a failed change leaves no such line.
        // Braces are doubled because the logger reads its message as a template: a reason of "{x}"
        // would otherwise be taken for a placeholder. The console gets the line as it is.
        void Done(string line)
        {
#pragma warning disable CA2254 // the line is built here from checked ids and counts
            audit.LogInformation("Admin: " + line.Replace("{", "{{", StringComparison.Ordinal).Replace("}", "}}", StringComparison.Ordinal));
#pragma warning restore CA2254
            output.WriteLine("dino-orbs-server: " + line);
        }
        try
        {
            switch (command)
            {
                case "top":
                    var rows = await store.TopAsync(board!, count);
                    output.WriteLine($"{"rank",5}  {"score",12}  {"player",-28}  name");
                    foreach (var r in rows) output.WriteLine($"{r.Rank,5}  {r.Score,12}  {r.PlayerId,-28}  {r.UserName}");
                    if (rows.Count == 0) output.WriteLine($"(nobody on {board} yet)");
                    return 0;
                case "bans":
                    foreach (var b in await store.BansAsync(now))
                        output.WriteLine($"{b.PlayerId}  since {Date(b.AtMs)}  {(b.UntilMs is long u ? "until " + Date(u) : "for good")}  {b.Reason}");
                    return 0;
                case "delete-player":
                    var gone = await store.DeletePlayerAsync(player!);
                    // With --ban an unknown player is no error: the key is still banned, and the
                    // counts reported are those the store returned.
                    if (!gone.Found && !ban) { error.WriteLine($"dino-orbs-server: there is no player {player}"); return 1; }
                    if (ban) await store.BanAsync(player!, reason, now, null);
                    // Tokens issued before the deletion would otherwise make the player anew until they expire.
                    else await store.BanAsync(player!, "deleted", now, now + (long)(o.TokenLifetime + TokenService.ClockSkew).TotalMilliseconds);
                    Done($"deleted player {player}: {gone.Slots} slots, {gone.Scores} scores, {gone.Events} events, {gone.Rooms} rooms, {gone.RatedMatches} rated matches and the rating{(ban ? "; the key is banned: " + reason : "")}");
                    return 0;
                case "ban":
                    await store.BanAsync(player!, reason, now, null);
                    Done($"banned player {player}: {reason}");
                    return 0;
                case "unban":
                    if (!await store.UnbanAsync(player!)) { error.WriteLine($"dino-orbs-server: player {player} is not banned"); return 1; }
                    Done($"unbanned player {player}");
                    return 0;
                case "remove-score":
                    if (!await store.RemoveScoreAsync(board!, player!)) { error.WriteLine($"dino-orbs-server: player {player} is not on {board}"); return 1; }
                    Done($"removed the score of player {player} from {board}");
                    return 0;
                // Reached by reset-score alone, since the word count check has already turned
                // unknown commands away.
                default: // reset-score
                    if (!await store.SetScoreAsync(board!, player!, score, now)) { error.WriteLine($"dino-orbs-server: player {player} is not on {board}"); return 1; }
                    Done($"set the score of player {player} on {board} to {score}");
                    return 0;
            }
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
        {
            error.WriteLine($"dino-orbs-server: admin {command} failed: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// The two short names are matched by exact case and come from the settings; any other word
    /// must itself be a well-formed id. "weekly.1" passes, "a/b" and an empty word give null.
    /// </summary>
    private static string? Board(ServerOptions o, string word) => word switch
    {
        "score" => o.ScoreBoard,
        "level" => o.LevelBoard,
        _ => word.Length is > 0 and <= Limits.MaxBoardIdLength && word.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.') ? word : null,
    };

    /// <summary>
    /// An id that passes holds no braces, spaces or control characters, so it can be printed
    /// without Clean.
    /// </summary>
    private static bool IsPlayerId(string s) => s.Length is > 0 and <= 64 && s.All(char.IsAsciiLetterOrDigit);

    // What goes into the log and the console is one printable line.
    private static string Clean(string s) => new string(s.Where(c => !char.IsControl(c)).Take(200).ToArray());

    private static string Date(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).ToString("u", CultureInfo.InvariantCulture);

    private static int Fail(TextWriter error, string why)
    {
        error.WriteLine("dino-orbs-server: " + why);
        return 2;
    }
}
