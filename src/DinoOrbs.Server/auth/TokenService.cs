using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace DinoOrbs.Server;

/// <summary>
/// Signs and checks the short-lived ID tokens and the sign-in challenges with keys kept outside
/// the database (a copy of the database signs nothing). A token is "payload.mac", both base64url.
/// </summary>
public sealed class TokenService
{
    /// <summary>Clocks of instances differ a little: a token may claim this much beyond its lifetime.</summary>
    public static readonly TimeSpan ClockSkew = TimeSpan.FromMinutes(1);
    private readonly TokenKeySource _keys;
    private readonly TimeProvider _time;

    public TokenService(TokenKeySource keys, TimeProvider time, TimeSpan lifetime)
    {
        _keys = keys;
        _time = time;
        Lifetime = lifetime;
    }

    public TokenService(byte[] key, TimeProvider time, TimeSpan lifetime)
        : this(TokenKeySource.Fixed(new TokenKeys(new[] { new TokenKeys.Key(0, key) }), time), time, lifetime) { }

    public TimeSpan Lifetime { get; }
    public static readonly TimeSpan ChallengeLifetime = TimeSpan.FromMinutes(2);

    private sealed record Payload(string Sub, string Name, long Exp);

    public string Issue(string playerId, string userName)
    {
        long exp = _time.GetUtcNow().Add(Lifetime).ToUnixTimeSeconds();
        return Seal("token", JsonSerializer.SerializeToUtf8Bytes(new Payload(playerId, userName, exp)));
    }

    /// <summary>The player id of a valid, unexpired token; null for anything else.</summary>
    public (string PlayerId, string UserName)? Check(string? token)
    {
        byte[]? body = Open("token", token);
        if (body == null) return null;
        try
        {
            var p = JsonSerializer.Deserialize<Payload>(body);
            long now = _time.GetUtcNow().ToUnixTimeSeconds();
            // A token never outlives what this service issues: one claiming more was not made here.
            if (p == null || string.IsNullOrEmpty(p.Sub) || p.Exp < now || p.Exp > now + (long)(Lifetime + ClockSkew).TotalSeconds) return null;
            return (p.Sub, p.Name ?? "");
        }
        catch (JsonException) { return null; }
    }

    /// <summary>A challenge bound to one public key: a random nonce and an expiry, sealed.</summary>
    public string Challenge(byte[] publicKey)
    {
        var body = new byte[16 + 8 + 32];
        RandomNumberGenerator.Fill(body.AsSpan(0, 16));
        BitConverter.TryWriteBytes(body.AsSpan(16, 8), _time.GetUtcNow().Add(ChallengeLifetime).ToUnixTimeMilliseconds());
        SHA256.HashData(publicKey, body.AsSpan(24));
        return Seal("challenge", body);
    }

    /// <summary>The nonce and expiry of a challenge issued here for this key and not expired.</summary>
    public (string Nonce, long ExpiresMs)? CheckChallenge(string? challenge, byte[] publicKey)
    {
        byte[]? body = Open("challenge", challenge);
        if (body is not { Length: 56 }) return null;
        long exp = BitConverter.ToInt64(body, 16);
        if (exp < _time.GetUtcNow().ToUnixTimeMilliseconds()) return null;
        if (!CryptographicOperations.FixedTimeEquals(body.AsSpan(24), SHA256.HashData(publicKey))) return null;
        return (Convert.ToHexString(body, 0, 16), exp);
    }

    private string Seal(string purpose, byte[] body) =>
        Base64Url.EncodeToString(body) + "." + Base64Url.EncodeToString(Mac(_keys.Current.Signing, purpose, body));

    private byte[]? Open(string purpose, string? sealedText)
    {
        if (string.IsNullOrEmpty(sealedText) || sealedText.Length > 1024) return null;
        int dot = sealedText.IndexOf('.');
        if (dot <= 0 || dot != sealedText.LastIndexOf('.')) return null;
        try
        {
            byte[] body = Base64Url.DecodeFromChars(sealedText.AsSpan(0, dot));
            byte[] mac = Base64Url.DecodeFromChars(sealedText.AsSpan(dot + 1));
            foreach (byte[] key in _keys.Current.Accepted(_time.GetUtcNow().ToUnixTimeSeconds(), Lifetime + ClockSkew))
                if (CryptographicOperations.FixedTimeEquals(mac, Mac(key, purpose, body))) return body;
            return null;
        }
        catch (FormatException) { return null; }
    }

    private static byte[] Mac(byte[] key, string purpose, byte[] body)
    {
        // The purpose is part of the MAC: a challenge never passes as a token.
        byte[] p = Encoding.UTF8.GetBytes(purpose + "\n");
        var all = new byte[p.Length + body.Length];
        p.CopyTo(all, 0);
        body.CopyTo(all, p.Length);
        return HMACSHA256.HashData(key, all);
    }
}
