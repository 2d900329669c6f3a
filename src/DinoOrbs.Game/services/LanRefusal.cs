namespace DinoOrbs.Game.Services;

/// <summary>
/// Why the other game turned this one away, for the screen to say in the player's language.
/// <see cref="Words"/> is what the other game sent, in its own words (English from this game).
/// </summary>
public sealed record LanRefusal(LanRefusal.Why Kind, bool FromHost, int TheirVersion = 0, int OurVersion = 0, string Words = "")
{
    public enum Why
    {
        /// <summary>The two games play different rules versions.</summary>
        OtherRulesVersion,
        /// <summary>The host is already in a match with someone else.</summary>
        HostHasFriend,
        /// <summary>The other end does not greet as this game does.</summary>
        NotThisGame,
        /// <summary>Refused for a reason only its words tell.</summary>
        Refused,
    }

    /// <summary>What a host sends a second friend; the words go over the wire, so other copies know them too.</summary>
    public const string HasFriendWords = "it already has a friend in a match";

    /// <summary>The most of the other game's words that are kept: they go on one line of the screen and the log.</summary>
    public const int MaxWords = 200;

    /// <summary>The refusal as the other game sent it: a version of its own says more than its words.</summary>
    public static LanRefusal Of(string words, int theirVersion, int ourVersion, bool fromHost)
    {
        words = Tidy(words);
        return theirVersion != ourVersion ? new LanRefusal(Why.OtherRulesVersion, fromHost, theirVersion, ourVersion, words)
            : words == HasFriendWords ? new LanRefusal(Why.HostHasFriend, fromHost, theirVersion, ourVersion, words)
            : new LanRefusal(Why.Refused, fromHost, theirVersion, ourVersion, words);
    }

    // Anyone can answer on a port: no line breaks or control characters, and not a frame's worth of text.
    private static string Tidy(string words)
    {
        var sb = new System.Text.StringBuilder(Math.Min(words.Length, MaxWords));
        var parts = System.Globalization.StringInfo.GetTextElementEnumerator(words);
        while (parts.MoveNext())
        {
            string part = parts.GetTextElement();
            if (sb.Length + part.Length > MaxWords) break;
            sb.Append(char.IsControl(part[0]) ? " " : part);
        }
        return sb.ToString().Trim();
    }

    /// <summary>In English, for the log.</summary>
    public override string ToString()
    {
        string who = FromHost ? "the host" : "the friend";
        return Kind switch
        {
            Why.OtherRulesVersion => $"{who} plays rules version {TheirVersion}, this game plays version {OurVersion}",
            Why.NotThisGame => $"{who}'s game does not answer as this game does",
            _ => $"{who} refused: {Words}",
        };
    }
}
