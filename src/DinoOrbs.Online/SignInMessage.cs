using System.Text;

namespace DinoOrbs.Online;

/// <summary>What a device signs to answer a challenge (ECDSA P-256, SHA-256, IEEE P1363 signature).</summary>
public static class SignInMessage
{
    public static byte[] Bytes(string challenge) => Encoding.UTF8.GetBytes("dino-orbs sign-in\n" + challenge);
}
