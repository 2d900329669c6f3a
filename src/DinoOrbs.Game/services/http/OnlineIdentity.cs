using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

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
    /// overwritten: it may be the only copy of an account.
    /// </summary>
    public static OnlineIdentity LoadOrCreate(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path))
        {
            try
            {
                var o = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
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
            File.Move(path, aside);
            Engine.Debug.LogWarning($"The online identity could not be read and was moved to {aside}; a new one is made");
        }
        var fresh = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        Write(path, fresh);
        return new OnlineIdentity(fresh, path);
    }

    private static void Write(string path, ECDsa key)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string text = new JsonObject
        {
            ["kind"] = "dino-orbs online identity",
            ["privateKey"] = Convert.ToBase64String(key.ExportPkcs8PrivateKey()),
        }.ToJsonString();
        string tmp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // Owner-only from the first byte: the key never sits in a readable file.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(tmp, options))
        using (var w = new StreamWriter(f))
        {
            w.Write(text);
            w.Flush();
            f.Flush(true);
        }
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(tmp, path, overwrite: false);
    }

    public void Dispose() => _key.Dispose();
}
