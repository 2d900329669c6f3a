using System.Text;
using DinoOrbs.Online;

namespace DinoOrbs.Server;

/// <summary>
/// The game's cloud profile in a slot's bytes. A slot holds nothing else, so a commit of
/// anything else is refused before it can reach another device.
/// </summary>
public static class ProfileText
{
    /// <summary>The profile of the bytes, or null with the reason they are not one.</summary>
    public static CloudProfile? Read(byte[] data, out string? problem)
    {
        string text;
        try { text = new UTF8Encoding(false, true).GetString(data); }
        catch (DecoderFallbackException) { problem = "the slot data is not UTF-8 text"; return null; }
        return CloudProfile.Parse(text, out problem);
    }
}
