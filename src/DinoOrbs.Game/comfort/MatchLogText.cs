/*
 * Turns match events, turn digests and strategy modes into localized sentences built from Texts
 * templates. Line picks a template by the kind of event, then by whose side it is and whether
 * FriendLink.Current is set, and Unit and Opponent supply the names that go into it. Digest joins
 * phrases from a turn's counts into one sentence. Nothing is stored here: FriendLink.Current is
 * read on each call, so a line's wording depends on the link at the moment it is made.
 */
using System.Globalization;
using DinoOrbs.Game.Language;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Opponent;

namespace DinoOrbs.Game.Comfort;

using EPlayer = GameController.EPlayer;

/// <summary>The match log's words for each event, the computer's turn digest and its strategy.</summary>
public static class MatchLogText
{
    // Cell numbers and life are read against the board: plain digits in every language.
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The empty check comes first because s[0] would throw on an empty text.
    /// </summary>
    private static string Upper(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    private static string Opponent => FriendLink.Current?.Name ?? Texts.Get("log.computer");

    /// <summary>"Your Carnos", "Computer's Veloci", "A hidden computer dino".</summary>
    private static string Unit(EPlayer side, string name, bool capital = true)
    {
        // The side is tested before the friend link, so Player1's units read as "yours" against
        // either opponent. An empty name stands for a hidden unit, but only on the opponent's
        // side.
        string s = side == EPlayer.Player1 ? Texts.Format("log.unit.yours", name)
            : FriendLink.Current is { } f ? (name.Length == 0 ? Texts.Format("log.unit.friendHidden", f.Name) : Texts.Format("log.unit.friend", f.Name, name))
            : name.Length == 0 ? Texts.Get("log.unit.cpuHidden") : capital ? Texts.Format("log.unit.cpu", name) : Texts.Format("log.unit.theCpu", name);
        return capital ? Upper(s) : s;
    }

    public static string Line(MatchEvent e)
    {
        bool you = e.Side == EPlayer.Player1;
        switch (e.Kind)
        {
            case MatchEventKind.Played:
                return you ? Texts.Format("log.played.you", e.Name, N(e.To))
                    : e.Name.Length == 0 ? Texts.Format("log.played.hidden", Upper(Opponent), N(e.To))
                    : Texts.Format("log.played.them", Upper(Opponent), e.Name, N(e.To));
            case MatchEventKind.Moved:
                return Texts.Format("log.moved", Unit(e.Side, e.Name), N(e.From), N(e.To));
            case MatchEventKind.TookCell:
                return Texts.Format("log.took", Unit(e.Side, e.Name), N(e.To));
            // TargetSide, not the attacker's Side, decides whose orb is named. A struck unit comes
            // mid-sentence, so it is asked for with capital: false.
            case MatchEventKind.Attacked:
                if (e.TargetIsOrb)
                {
                    string orb = e.TargetSide == EPlayer.Player1 ? Texts.Get("log.orb.yours")
                        : FriendLink.Current is { } f ? Texts.Format("log.orb.friend", f.Name) : Texts.Get("log.orb.cpu");
                    return Texts.Format("log.struck", Unit(e.Side, e.Name), orb, N(e.LifeBefore), N(e.LifeAfter));
                }
                return Texts.Format("log.struck", Unit(e.Side, e.Name), Unit(e.TargetSide, e.TargetName, capital: false), N(e.LifeBefore), N(e.LifeAfter));
            case MatchEventKind.Died:
                return Texts.Format("log.died", Unit(e.Side, e.Name));
            case MatchEventKind.OrbFell:
                return FriendLink.Current is { } friend
                    ? you ? Texts.Format("log.fell.you.friend", friend.Name) : Texts.Format("log.fell.friend", friend.Name)
                    : you ? Texts.Get("log.fell.you") : Texts.Get("log.fell.cpu");
            // The draw template is filled from TargetName, not from Name as in the other kinds.
            case MatchEventKind.Draw:
                return Texts.Format("log.draw", e.TargetName);
            case MatchEventKind.TurnStarted:
                return you ? Texts.Format("log.turn.you", N(e.Turn))
                    : FriendLink.Current is { } mover ? Texts.Format("log.turn.friend", N(e.Turn), mover.Name) : Texts.Format("log.turn.cpu", N(e.Turn));
            // A kind without a case still gives a line, its untranslated enum name, instead of
            // throwing.
            default:
                return e.Kind.ToString();
        }
    }

    /// <summary>One line on what the computer did in its turn.</summary>
    public static string Digest(TurnDigest d)
    {
        // Counts of zero add no phrase. With Played 1, Attacks 2, Kills 1 and the rest zero, two
        // parts result: the played phrase, and the attack phrase with the kill text attached.
        var parts = new List<string>();
        if (d.Played > 0) parts.Add(Texts.Format("log.digest.played", N(d.Played)));
        if (d.Moved > 0) parts.Add(Texts.Format("log.digest.moved", N(d.Moved)));
        // Kills are appended to the attack phrase with no separator, so the kill texts must bring
        // their own joining words, and kills are reported only when Attacks is above zero.
        if (d.Attacks > 0)
            parts.Add((d.Attacks == 1 ? Texts.Get("log.digest.struckOnce") : Texts.Format("log.digest.struck", N(d.Attacks)))
                + (d.Kills == 0 ? "" : d.Kills == 1 ? Texts.Get("log.digest.kill") : Texts.Format("log.digest.kills", N(d.Kills))));
        if (d.OrbDamage > 0) parts.Add(Texts.Format("log.digest.orb", N(d.OrbDamage)));
        if (d.OrbFell) parts.Add(Texts.Get("log.digest.orbFell"));
        // An empty list means none of the counts was above zero and no orb fell, which reads as a
        // passed turn.
        return Texts.Format("log.digest", Upper(Opponent), N(d.Turn), parts.Count == 0 ? Texts.Get("log.digest.passed") : string.Join(", ", parts));
    }

    /// <summary>
    /// A mode not named here falls to the "thinking" text, so a new mode needs its own case to be
    /// told apart.
    /// </summary>
    public static string Strategy(NpcDecisionMaker.StrategyMode mode) => mode switch
    {
        NpcDecisionMaker.StrategyMode.Defensive => Texts.Get("log.plan.defend"),
        NpcDecisionMaker.StrategyMode.Aggressive => Texts.Get("log.plan.attack"),
        NpcDecisionMaker.StrategyMode.Explorative => Texts.Get("log.plan.spread"),
        _ => Texts.Get("log.plan.thinking"),
    };
}
