using System.Globalization;
using System.Text;

namespace DinoOrbs.Server;

/// <summary>
/// The game's cloud profile, "lives#level#wins#points#cards". A slot holds nothing else, so
/// a commit of anything else is refused before it can reach another device.
/// </summary>
public static class ProfileText
{
    /// <summary>Why the bytes are not a profile, or null when they are one.</summary>
    public static string? Problem(byte[] data)
    {
        string text;
        try { text = new UTF8Encoding(false, true).GetString(data); }
        catch (DecoderFallbackException) { return "the slot data is not UTF-8 text"; }
        string[] f = text.Split('#');
        if (f.Length != 5) return "a profile has five fields separated by '#'";
        long[] n = new long[4];
        for (int i = 0; i < 4; i++)
            if (!long.TryParse(f[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i]) || n[i] > int.MaxValue)
                return $"field {i + 1} of the profile is not a whole number from 0 to {int.MaxValue}";
        if (n[1] < 1 || n[1] > Limits.MaxLevel) return $"the level is outside 1 to {Limits.MaxLevel}";
        string cards = f[4];
        if (!cards.StartsWith(',') || !cards.EndsWith(',')) return "the card list must begin and end with ','";
        foreach (string piece in cards.Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int card) || card > 1000)
                return "the card list holds something that is not a card number";
        return null;
    }
}
