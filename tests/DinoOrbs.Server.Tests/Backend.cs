namespace DinoOrbs.Server.Tests;

/// <summary>
/// A database for one test: a fresh SQLite folder, or a fresh database in the PostgreSQL that
/// ./test starts (DINO_ORBS_TEST_POSTGRES holds its connection string without a database name).
/// </summary>
public sealed record Backend(string Name)
{
    public const string PostgresVariable = "DINO_ORBS_TEST_POSTGRES";
    public static readonly Backend Sqlite = new("sqlite");
    public static readonly Backend Postgres = new("postgres");

    public override string ToString() => Name;

    public static IEnumerable<object[]> All()
    {
        yield return new object[] { Sqlite };
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresVariable))) yield return new object[] { Postgres };
    }

    /// <summary>Options for a new, empty store of this backend.</summary>
    public ServerOptions NewOptions()
    {
        var o = new ServerOptions { Port = 0, DataDir = TempDir(), Database = null, TokenKey = null, TokenKeyFile = null };
        if (this == Postgres)
        {
            o.Database = PostgresDatabase.Create();
            // Instances of one database share a key file, made beforehand as an operator would.
            o.TokenKeyFile = Path.Combine(TempDir(), "shared.key");
            TokenKeys.Rotate(o.TokenKeyFile, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), o.TokenLifetime);
        }
        return o;
    }

    public static string TempDir()
    {
        string d = Path.Combine(Path.GetTempPath(), "dino-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
