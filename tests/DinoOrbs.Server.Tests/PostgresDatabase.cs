/*
 * Connects to the server's postgres database, since creating a database needs an existing one to
 * connect to, adds one with a random name and returns the connection string for it.
 */
using Npgsql;

namespace DinoOrbs.Server.Tests;

/// <summary>Makes a fresh database in the test PostgreSQL for each test.</summary>
public static class PostgresDatabase
{
    public static string Create()
    {
        string server = Environment.GetEnvironmentVariable(Backend.PostgresVariable)!;
        // The leading letter keeps the name a valid unquoted identifier even when the sixteen hex
        // digits start with a number.
        string name = "t" + Guid.NewGuid().ToString("N")[..16];
        using (var c = new NpgsqlConnection(server + ";Database=postgres"))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            cmd.ExecuteNonQuery();
        }
        return server + ";Database=" + name;
    }
}
