using DinoOrbs.Online;

namespace DinoOrbs.Server;

/// <summary>User names: the players' name rule (letters and marks of every script, digits, spaces, "-_."; twelve characters).</summary>
public static class UserNames
{
    private static readonly string[] Kinds = { "Raptor", "Rex", "Trike", "Stego", "Ankylo", "Ptero", "Bronto", "Spino", "Para" };

    /// <summary>The name kept of what a player typed, by the rule the game shows them; empty when nothing usable is left.</summary>
    public static string Clean(string? raw) => PlayerNameRule.Apply(raw).Name;

    /// <summary>A name for a new player: never anything read from the device.</summary>
    public static string Generated(string playerId)
    {
        int h = 0;
        foreach (char c in playerId) h = h * 31 + c;
        h &= int.MaxValue;
        return $"{Kinds[h % Kinds.Length]} {h / Kinds.Length % 10000:D4}";
    }
}
