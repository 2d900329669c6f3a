using System.Security.Cryptography;

namespace DinoOrbs.Server;

/// <summary>A device's public key: P-256 only, the player id derived from it.</summary>
public static class DeviceKey
{
    /// <summary>The key's bytes when they are a P-256 SubjectPublicKeyInfo; null otherwise.</summary>
    public static byte[]? Parse(string? base64)
    {
        if (string.IsNullOrEmpty(base64) || base64.Length > Limits.MaxPublicKeyBytes * 2) return null;
        try
        {
            byte[] spki = Convert.FromBase64String(base64);
            if (spki.Length > Limits.MaxPublicKeyBytes) return null;
            using var ec = ECDsa.Create();
            ec.ImportSubjectPublicKeyInfo(spki, out int read);
            if (read != spki.Length || ec.KeySize != 256) return null;
            return spki;
        }
        catch (Exception e) when (e is FormatException or CryptographicException) { return null; }
    }

    public static bool Verify(byte[] spki, byte[] message, string? signatureBase64)
    {
        if (string.IsNullOrEmpty(signatureBase64) || signatureBase64.Length > 200) return false;
        try
        {
            using var ec = ECDsa.Create();
            ec.ImportSubjectPublicKeyInfo(spki, out _);
            return ec.VerifyData(message, Convert.FromBase64String(signatureBase64), HashAlgorithmName.SHA256);
        }
        catch (Exception e) when (e is FormatException or CryptographicException) { return false; }
    }

    /// <summary>Every instance derives the same id from the same key, without asking the others.</summary>
    public static string PlayerId(byte[] spki) => "p" + Convert.ToHexStringLower(SHA256.HashData(spki), 0, 12);
}
