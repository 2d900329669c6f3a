using System.Globalization;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Opponent;

namespace DinoOrbs.Game.Comfort;

using EPlayer = GameController.EPlayer;

/// <summary>The match log's words for each event, the computer's turn digest and its strategy.</summary>
public static class MatchLogText
{
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Your Carnos", "Computer's Veloci", "A hidden computer dino".</summary>
    private static string Unit(EPlayer side, string name, bool capital = true)
    {
        string s = side == EPlayer.Player1 ? $"your {name}"
            : FriendLink.Current is { } f ? (name.Length == 0 ? $"a hidden dino of {f.Name}" : $"{f.Name}'s {name}")
            : name.Length == 0 ? "a hidden computer dino" : capital ? $"computer's {name}" : $"the computer's {name}";
        return capital ? char.ToUpperInvariant(s[0]) + s[1..] : s;
    }

    public static string Line(MatchEvent e)
    {
        bool you = e.Side == EPlayer.Player1;
        switch (e.Kind)
        {
            case MatchEventKind.Played:
                return you ? $"You play {e.Name} on cell {N(e.To)}"
                    : e.Name.Length == 0 ? $"{FriendLink.OpponentCapital} plays a hidden dino on cell {N(e.To)}"
                    : $"{FriendLink.OpponentCapital} plays {e.Name} on cell {N(e.To)}";
            case MatchEventKind.Moved:
                return $"{Unit(e.Side, e.Name)} moves from cell {N(e.From)} to cell {N(e.To)}";
            case MatchEventKind.TookCell:
                return $"{Unit(e.Side, e.Name)} takes cell {N(e.To)}";
            case MatchEventKind.Attacked:
                if (e.TargetIsOrb)
                {
                    string orb = e.TargetSide == EPlayer.Player1 ? "your orb" : FriendLink.Current is { } f ? $"{f.Name}'s orb" : "the computer's orb";
                    return $"{Unit(e.Side, e.Name)} strikes {orb}: life {N(e.LifeBefore)} → {N(e.LifeAfter)}";
                }
                return $"{Unit(e.Side, e.Name)} strikes {Unit(e.TargetSide, e.TargetName, capital: false)}: life {N(e.LifeBefore)} → {N(e.LifeAfter)}";
            case MatchEventKind.Died:
                return $"{Unit(e.Side, e.Name)} dies";
            case MatchEventKind.OrbFell:
                return FriendLink.Current is { } friend
                    ? you ? $"Your orb falls: {friend.Name} wins" : $"{friend.Name}'s orb falls: you win"
                    : you ? "Your orb falls: the computer wins" : "The computer's orb falls: you win";
            case MatchEventKind.Draw:
                return $"Draw: {e.TargetName}";
            case MatchEventKind.TurnStarted:
                return you ? $"Turn {N(e.Turn)}: your move" : FriendLink.Current is { } mover ? $"Turn {N(e.Turn)}: {mover.Name} moves" : $"Turn {N(e.Turn)}: the computer moves";
            default:
                return e.Kind.ToString();
        }
    }

    /// <summary>One line on what the computer did in its turn.</summary>
    public static string Digest(TurnDigest d)
    {
        var parts = new List<string>();
        if (d.Played > 0) parts.Add($"played {N(d.Played)}");
        if (d.Moved > 0) parts.Add($"moved {N(d.Moved)}");
        if (d.Attacks > 0)
            parts.Add((d.Attacks == 1 ? "struck once" : $"struck {N(d.Attacks)} times")
                + (d.Kills == 0 ? "" : d.Kills == 1 ? " (1 kill)" : $" ({N(d.Kills)} kills)"));
        if (d.OrbDamage > 0) parts.Add($"your orb −{N(d.OrbDamage)}");
        if (d.OrbFell) parts.Add("your orb fell");
        return $"{FriendLink.OpponentCapital}'s turn {N(d.Turn)}: " + (parts.Count == 0 ? "it passed" : string.Join(", ", parts));
    }

    public static string Strategy(NpcDecisionMaker.StrategyMode mode) => mode switch
    {
        NpcDecisionMaker.StrategyMode.Defensive => "defending its orb",
        NpcDecisionMaker.StrategyMode.Aggressive => "pushing to your orb",
        NpcDecisionMaker.StrategyMode.Explorative => "spreading over the board",
        _ => "thinking",
    };
}
