using System.Security.Cryptography;
using System.Text;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Profile;

public class ProfileDigestTests
{
    // Stored profiles and backups carry these digests: the managed ones must give the system's
    // bytes, for keys shorter and longer than a block and messages over several blocks.
    [Theory]
    [InlineData("", "")]
    [InlineData("k", "abc")]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef!", "a key longer than SHA-256's 64-byte block")]
    [InlineData("Ωμέγα 恐竜", "lives=5|name=Łucja 😀")]
    public void The_digests_are_the_systems(string key, string message)
    {
        byte[] k = Encoding.UTF8.GetBytes(key);
        byte[] m = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(message, 37)));
        Assert.Equal(HMACSHA256.HashData(k, m), ProfileDigest.HmacSha256(k, m));
        Assert.Equal(HMACSHA256.HashData(k, m), ProfileDigest.HmacSha256(k, m)); // the kept MAC, again
        byte[] other = [.. k, 7];
        Assert.Equal(HMACSHA256.HashData(other, m), ProfileDigest.HmacSha256(other, m));
        Assert.Equal(SHA256.HashData(m), ProfileDigest.Sha256(m));
    }
}
