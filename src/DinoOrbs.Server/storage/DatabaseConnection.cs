using Npgsql;

namespace DinoOrbs.Server;

/// <summary>Checks of a PostgreSQL connection string before anything connects with it.</summary>
public static class DatabaseConnection
{
    /// <summary>Why the string is not a connection string, or null.</summary>
    public static string? Problem(string connection)
    {
        try
        {
            var b = new NpgsqlConnectionStringBuilder(connection);
            return string.IsNullOrEmpty(b.Host) ? "it names no Host" : null;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            // The builder's message may quote the string, password and all: say only what kind of fault.
            return e is KeyNotFoundException ? "an unknown keyword" : "it is not keyword=value pairs separated by ';'";
        }
    }

    public static bool HasPassword(string connection)
    {
        try { return !string.IsNullOrEmpty(new NpgsqlConnectionStringBuilder(connection).Password); }
        catch (Exception e) when (e is ArgumentException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            return connection.Contains("password", StringComparison.OrdinalIgnoreCase);
        }
    }
}
