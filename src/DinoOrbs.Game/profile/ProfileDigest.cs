using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Crypto.Macs;
using Org.BouncyCastle.Crypto.Parameters;

namespace DinoOrbs.Game.Profile;

/// <summary>
/// The profile's digests (an HMAC-SHA256 per entry, a SHA-256 per backup), in managed code. The
/// system's own would load and start OpenSSL on every start for these few hashes, about 4 MB
/// of the game's memory; the bytes come out the same. The online sign-in keeps the system's.
/// </summary>
internal static class ProfileDigest
{
    // Every entry written in a match is digested on the main thread, always under the profile's
    // one key: each thread keeps its keyed MAC, so a digest costs only its 32 bytes.
    [ThreadStatic] private static HMac? _mac;
    [ThreadStatic] private static byte[]? _macKey;

    public static byte[] HmacSha256(byte[] key, byte[] message)
    {
        var mac = _mac ??= new HMac(new Sha256Digest());
        if (_macKey == null || !_macKey.AsSpan().SequenceEqual(key))
        {
            _macKey = null;
            mac.Init(new KeyParameter(key));
            _macKey = (byte[])key.Clone();
        }
        else mac.Reset();
        mac.BlockUpdate(message, 0, message.Length);
        var result = new byte[mac.GetMacSize()];
        mac.DoFinal(result, 0);
        return result;
    }

    public static byte[] Sha256(byte[] data)
    {
        var digest = new Sha256Digest();
        digest.BlockUpdate(data, 0, data.Length);
        var result = new byte[digest.GetDigestSize()];
        digest.DoFinal(result, 0);
        return result;
    }
}
