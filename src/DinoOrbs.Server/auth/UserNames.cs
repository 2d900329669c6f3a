using System.Text;

namespace DinoOrbs.Server;

/// <summary>User names: filtered to letters, digits, spaces and a few marks, and cut to length.</summary>
public static class UserNames
{
    private static readonly string[] Kinds = { "Raptor", "Rex", "Trike", "Stego", "Ankylo", "Ptero", "Bronto", "Spino", "Para" };

    /// <summary>The name kept of what a player typed; empty when nothing usable is left.</summary>
    public static string Clean(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return "";
        var sb = new StringBuilder();
        foreach (var rune in raw.EnumerateRunes())
        {
            if (sb.Length >= Limits.MaxUserNameLength * 4) break;
            if (Rune.IsLetterOrDigit(rune) || rune.Value is ' ' or '-' or '_' or '.') sb.Append(rune.ToString());
        }
        string s = string.Join(' ', sb.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries));
        if (s.Length <= Limits.MaxUserNameLength) return s;
        // Never half a character: a pair of surrogates stays whole or goes whole.
        int cut = char.IsHighSurrogate(s[Limits.MaxUserNameLength - 1]) ? Limits.MaxUserNameLength - 1 : Limits.MaxUserNameLength;
        return s[..cut].TrimEnd();
    }

    /// <summary>A name for a new player: never anything read from the device.</summary>
    public static string Generated(string playerId)
    {
        int h = 0;
        foreach (char c in playerId) h = h * 31 + c;
        h &= int.MaxValue;
        return $"{Kinds[h % Kinds.Length]} {h / Kinds.Length % 10000:D4}";
    }
}
