/*
 * Runs a one-off command in place of the service and turns its outcome into an exit code. Handles
 * decides from the first argument whether RunAsync applies, so it must be asked first. RunAsync
 * passes admin on to Moderation, while backup and restore read a FILE, then the service's own
 * options, to find the database to work on.
 */
namespace DinoOrbs.Server;

/// <summary>The service's one-off commands: backup, restore and moderation. Each returns the exit code.</summary>
public static class ServerCommands
{
    /// <summary>
    /// The pattern's "or" binds tighter than &amp;&amp;, so an empty list is false for all three
    /// words.
    /// </summary>
    public static bool Handles(IReadOnlyList<string> args) => args.Count > 0 && args[0] is "backup" or "restore" or "admin";

    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string verb = args[0];
        var rest = args.Skip(1).ToList();
        if (verb == "admin") return await Moderation.RunAsync(rest, output, error);
        // FILE must come before the options: "backup --data-dir /x" stops here with 2, the code
        // for bad usage.
        if (rest.Count == 0 || rest[0].StartsWith("--", StringComparison.Ordinal))
        {
            if (rest.Contains("--help")) { output.WriteLine($"Usage: dino-orbs-server {verb} FILE [--data-dir DIR] [--config FILE]"); return 0; }
            error.WriteLine($"dino-orbs-server: {verb} needs a FILE");
            return 2;
        }
        string file = Path.GetFullPath(rest[0]);
        ServerOptions o;
        try { o = ServerOptions.Parse(rest.Skip(1).ToList()); }
        catch (ArgumentException e)
        {
            error.WriteLine("dino-orbs-server: " + e.Message);
            return 2;
        }
        try
        {
            string database = Path.Combine(o.DataDir, SqliteStore.FileName);
            if (verb == "backup")
            {
                if (o.Database != null) await Backups.PostgresAsync(o.Database, file);
                else Backups.Sqlite(database, file);
                output.WriteLine($"dino-orbs-server: backed up {(o.Database != null ? "the PostgreSQL database (pg_dump)" : database)} to {file}");
                return 0;
            }
            // Only restore gets this far, since backup has returned; a PostgreSQL database is left
            // untouched.
            if (o.Database != null)
            {
                error.WriteLine("dino-orbs-server: a PostgreSQL dump is restored with pg_restore --clean --dbname DATABASE FILE; the service migrates it when it starts");
                return 1;
            }
            string? kept = Backups.RestoreSqlite(file, database, o.DataDir);
            output.WriteLine($"dino-orbs-server: restored {file} into {database}" + (kept != null ? $"; the database it replaced is kept in {kept}" : ""));
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            // Expected failures become one line and exit code 1; other exception types reach the
            // caller.
            error.WriteLine($"dino-orbs-server: cannot {verb}: {e.Message}");
            return 1;
        }
    }
}
