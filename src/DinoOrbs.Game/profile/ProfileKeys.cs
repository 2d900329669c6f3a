using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Profile;

/// <summary>
/// The secrets of the profile store: a 20-character private key and five 8-character check keys.
/// They live in a small file in the data folder, made on first use from a cryptographic random
/// generator. Never log or show them.
/// </summary>
public sealed class ProfileKeys
{
    public const string FileName = "profile-keys.json";
    public const int PrivateKeyLength = 20;
    public const int CheckKeyLength = 8;
    public const int CheckKeyCount = 5;

    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public string PrivateKey { get; }
    public IReadOnlyList<string> CheckKeys { get; }

    public ProfileKeys(string privateKey, IReadOnlyList<string> checkKeys)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        ArgumentNullException.ThrowIfNull(checkKeys);
        if (privateKey.Length != PrivateKeyLength)
            throw new ArgumentException($"the private key must be {PrivateKeyLength} characters", nameof(privateKey));
        if (checkKeys.Count != CheckKeyCount)
            throw new ArgumentException($"there must be {CheckKeyCount} check keys", nameof(checkKeys));
        foreach (var k in checkKeys)
            if (k == null || k.Length != CheckKeyLength)
                throw new ArgumentException($"every check key must be {CheckKeyLength} characters", nameof(checkKeys));
        PrivateKey = privateKey;
        CheckKeys = checkKeys.ToArray();
    }

    /// <summary>Fresh keys from the cryptographic random generator.</summary>
    public static ProfileKeys Generate()
    {
        var checks = new string[CheckKeyCount];
        for (int i = 0; i < checks.Length; i++) checks[i] = RandomNumberGenerator.GetString(Alphabet, CheckKeyLength);
        return new ProfileKeys(RandomNumberGenerator.GetString(Alphabet, PrivateKeyLength), checks);
    }

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    private static readonly Func<string, string> ReadBounded = path => BoundedFile.ReadAllText(path, 64 * 1024);
    // Per flow of control, so a test's failing reader touches no other test running beside it.
    private static readonly AsyncLocal<Func<string, string>?> Reader = new();

    /// <summary>How the keys file is read; tests put a failing reader here.</summary>
    internal static Func<string, string> ReadFile { get => Reader.Value ?? ReadBounded; set => Reader.Value = value; }

    public static ProfileKeys LoadOrCreate(string dataFolder) => LoadOrCreate(dataFolder, out _);

    /// <summary>
    /// Reads the keys file of the data folder; makes and writes fresh keys when there is none or
    /// it is broken (moved aside first). <paramref name="fresh"/> tells that the keys are new, so
    /// a stored profile cannot be verified with them. A file the system does not let us open
    /// throws UnauthorizedAccessException: new keys then would orphan a profile that is fine.
    /// </summary>
    public static ProfileKeys LoadOrCreate(string dataFolder, out bool fresh)
    {
        string path = PathIn(dataFolder);
        fresh = true;
        if (File.Exists(path) || Directory.Exists(path))
        {
            try
            {
                var read = Parse(ReadFile(path));
                fresh = false;
                // Older versions left the file readable by everyone for a moment, or for good.
                RestrictToOwner(path);
                return read;
            }
            catch (Exception e) when (e is IOException or JsonException or ArgumentException or InvalidOperationException or FormatException)
            {
                string aside = MoveAside(path);
                // The reason only, never the content: it may hold the keys.
                Debug.LogWarning($"Profile keys file {path} could not be read ({e.GetType().Name}); moved aside to {aside}; making new keys");
            }
        }
        var keys = Generate();
        try
        {
            AtomicFile.WriteText(path, keys.ToJson(), ownerOnly: true);
            RestrictToOwner(path);
            Debug.Log($"Profile keys created in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Profile keys file {path} could not be written ({e.GetType().Name}); the keys last for this run only");
        }
        return keys;
    }

    private static string MoveAside(string path)
    {
        if (!Directory.Exists(path)) return AtomicFile.MoveAside(path);
        string aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try { Directory.Move(path, aside); } catch (IOException) { }
        return aside;
    }

    private static ProfileKeys Parse(string text)
    {
        var node = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not an object");
        string privateKey = node["privateKey"]?.GetValue<string>() ?? throw new JsonException("no private key");
        var checks = node["checkKeys"] as JsonArray ?? throw new JsonException("no check keys");
        return new ProfileKeys(privateKey, checks.Select(c => c?.GetValue<string>() ?? throw new JsonException("empty check key")).ToArray());
    }

    private string ToJson()
    {
        var checks = new JsonArray();
        foreach (var k in CheckKeys) checks.Add((JsonNode)k);
        var root = new JsonObject { ["privateKey"] = PrivateKey, ["checkKeys"] = checks };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static void RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try { File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException) { }
    }

    /// <summary>Keeps the secrets out of logs and debugger summaries.</summary>
    public override string ToString() => "ProfileKeys(hidden)";
}
