using System.Globalization;
using System.Security.Cryptography;

namespace DinoOrbs.Server;

/// <summary>
/// The token signing keys, newest last, one "created-unix-seconds base64-key" a line in a file only
/// the service's user reads. The newest signs; an older one still opens what it sealed until its
/// successor has been in use for a token lifetime, so rotating a key signs nobody out.
/// </summary>
public sealed class TokenKeys
{
    public sealed record Key(long CreatedSeconds, byte[] Bytes);

    public const string FileName = "token.key";
    public const int KeyBytes = 32;

    public TokenKeys(IReadOnlyList<Key> keys)
    {
        if (keys.Count == 0) throw new InvalidOperationException("there is no token signing key");
        if (keys.Any(k => k.Bytes.Length < KeyBytes)) throw new InvalidOperationException($"a token signing key is shorter than {KeyBytes} bytes");
        All = keys.OrderBy(k => k.CreatedSeconds).ToList();
    }

    public IReadOnlyList<Key> All { get; }
    public byte[] Signing => All[^1].Bytes;

    /// <summary>The keys that may open a token or a challenge at <paramref name="nowSeconds"/>, newest first.</summary>
    public IEnumerable<byte[]> Accepted(long nowSeconds, TimeSpan lifetime)
    {
        yield return All[^1].Bytes;
        for (int i = All.Count - 2; i >= 0; i--)
            if (nowSeconds < All[i + 1].CreatedSeconds + (long)lifetime.TotalSeconds) yield return All[i].Bytes;
    }

    public static TokenKeys FromBase64(string base64)
    {
        try { return new TokenKeys(new[] { new Key(0, Convert.FromBase64String(base64.Trim())) }); }
        catch (FormatException) { throw new InvalidOperationException("the token key in the environment is not base64"); }
    }

    public static TokenKeys Load(string path)
    {
        var keys = new List<Key>();
        foreach (string raw in File.ReadAllLines(path))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                if (parts.Length != 2) throw new FormatException();
                keys.Add(new Key(long.Parse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture), Convert.FromBase64String(parts[1])));
            }
            catch (FormatException) { throw new InvalidOperationException($"{path}: a line is not 'created-seconds base64-key'"); }
        }
        return new TokenKeys(keys);
    }

    /// <summary>
    /// Adds a fresh key (making the file if need be) and drops keys that can no longer open
    /// anything. <paramref name="retired"/> is kept as the key before the fresh one.
    /// </summary>
    public static void Rotate(string path, long nowSeconds, TimeSpan lifetime, byte[]? retired = null)
    {
        var keys = File.Exists(path) ? Load(path).All.ToList() : new List<Key>();
        if (retired != null) keys.Add(new Key(nowSeconds - 1, retired));
        keys.Add(new Key(nowSeconds, RandomNumberGenerator.GetBytes(KeyBytes)));
        keys = keys.OrderBy(k => k.CreatedSeconds).ToList();
        // A key whose successor has been signing for a whole lifetime opens nothing any more.
        keys = keys.Where((k, i) => i == keys.Count - 1 || nowSeconds < keys[i + 1].CreatedSeconds + (long)lifetime.TotalSeconds).ToList();
        Write(path, keys);
    }

    private static void Write(string path, IReadOnlyList<Key> keys)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        PrivateFiles.Folder(dir);
        string temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        using (var f = PrivateFiles.Create(temp))
        using (var w = new StreamWriter(f))
        {
            w.WriteLine("# Dino Orbs token signing keys: keep this file secret; the newest (last) signs.");
            foreach (var k in keys) w.WriteLine(k.CreatedSeconds.ToString(CultureInfo.InvariantCulture) + " " + Convert.ToBase64String(k.Bytes));
        }
        File.Move(temp, path, overwrite: true);
    }
}
