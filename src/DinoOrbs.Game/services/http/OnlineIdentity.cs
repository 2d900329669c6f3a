using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Services.Http;

/// <summary>
/// This install's key pair for the online service, kept readable by its owner only. The service
/// holds just the public half; copying the file to another data folder brings the account along.
/// </summary>
public sealed class OnlineIdentity : IDisposable
{
    public const string FileName = "online-identity.json";
    private readonly ECDsa _key;

    private OnlineIdentity(ECDsa key, string path)
    {
        _key = key;
        FilePath = path;
    }

    public string FilePath { get; }
    public string PublicKey => Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo());

    public string Sign(byte[] message) => Convert.ToBase64String(_key.SignData(message, HashAlgorithmName.SHA256));

    /// <summary>
    /// Opens the identity of a data folder, or makes one. A damaged file is moved aside, never
    /// overwritten: it may be the only copy of an account. A file that is there but cannot be
    /// read (not a regular file, too large, not ours to read) throws an IOException with the
    /// reason, and no new identity is made over it.
    /// </summary>
    public static OnlineIdentity LoadOrCreate(string dataFolder) =>
        TryLoadOrCreate(dataFolder, out string? problem) ?? throw new IOException(problem);

    /// <summary>As <see cref="LoadOrCreate"/>, with the reason instead of an exception; null when the identity cannot be had.</summary>
    public static OnlineIdentity? TryLoadOrCreate(string dataFolder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null)
        {
            string text;
            try { text = ReadFile(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"the online identity {path} cannot be read: {e.Message}";
                return null;
            }
            try
            {
                var o = JsonNode.Parse(text) as JsonObject;
                string? pkcs8 = o?["privateKey"]?.GetValue<string>();
                if (pkcs8 != null)
                {
                    var key = ECDsa.Create();
                    key.ImportPkcs8PrivateKey(Convert.FromBase64String(pkcs8), out _);
                    if (key.KeySize == 256) return new OnlineIdentity(key, path);
                    key.Dispose();
                }
            }
            catch (Exception e) when (e is JsonException or FormatException or CryptographicException or InvalidOperationException) { }
            string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try { File.Move(path, aside); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"the online identity {path} is damaged and cannot be moved aside: {e.Message}";
                return null;
            }
            Engine.Debug.LogWarning($"The online identity could not be read and was moved to {aside}; a new one is made");
        }
        var fresh = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string json = new JsonObject
        {
            ["kind"] = "dino-orbs online identity",
            ["privateKey"] = Convert.ToBase64String(fresh.ExportPkcs8PrivateKey()),
        }.ToJsonString();
        // Owner-only from the first byte: the key never sits in a readable file.
        try { AtomicFile.WriteText(path, json, ownerOnly: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fresh.Dispose();
            problem = $"the online identity {path} cannot be written: {e.Message}";
            return null;
        }
        return new OnlineIdentity(fresh, path);
    }

    /// <summary>An identity file is a few hundred bytes.</summary>
    private const long MaxFileBytes = 64 * 1024;

    /// <summary>How the file is read; tests put a refusing reader here (as root, file modes refuse nothing).</summary>
    internal static Func<string, string> ReadFile = path => BoundedFile.ReadAllText(path, MaxFileBytes);

    public void Dispose() => _key.Dispose();
}
