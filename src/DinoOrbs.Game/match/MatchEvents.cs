/*
 * Turns calls from the match into MatchEvent values and passes them through Raise, which updates
 * the computer turn's tally before it notifies listeners. The listeners, the tally and the banner
 * flag share one slot of the running world. TurnStarted for Player2 opens and clears the tally,
 * and ComputerTurnDone closes it and sends the totals as a TurnDigest. Attacked reads current
 * life, so it has to be called before the damage is applied.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Dinos;

namespace DinoOrbs.Game.Match;

using EPlayer = GameController.EPlayer;

/// <summary>
/// The match's happenings as events, for whoever wants to tell them (the match log). The match
/// code raises them with one call each; nothing in the match listens, so they change no rule.
/// </summary>
public static class MatchEvents
{
    // The running world's listeners and the computer turn being counted.
    private sealed class Tally
    {
        public Action<MatchEvent>? Raised;
        public Action<TurnDigest>? ComputerTurnEnded;
        public bool BannerShowing;
        public int Turn, Played, Moved, Attacks, Kills, OrbDamage;
        public bool OrbFell, ComputerTurn;
    }

    private static Tally S => World.Slot<Tally>();

    public static event Action<MatchEvent>? Raised { add => S.Raised += value; remove => S.Raised -= value; }
    public static event Action<TurnDigest>? ComputerTurnEnded { add => S.ComputerTurnEnded += value; remove => S.ComputerTurnEnded -= value; }

    /// <summary>Whether a turn or result banner is on screen now, for panels that should step aside.</summary>
    public static bool BannerShowing { get => S.BannerShowing; set => S.BannerShowing = value; }

    private static void Raise(MatchEvent e)
    {
        var s = S;
        if (s.ComputerTurn && e.Side == EPlayer.Player2)
        {
            // TookCell has no case, so stepping onto a cell after a kill adds nothing to Moved;
            // Died has none because the kill was counted from its attack.
            switch (e.Kind)
            {
                case MatchEventKind.Played: s.Played++; break;
                case MatchEventKind.Moved: s.Moved++; break;
                case MatchEventKind.Attacked:
                    s.Attacks++;
                    // Life is floored at zero, so overkill is not counted: an orb with 3 life hit
                    // for 5 adds 3. A unit with 4 life hit for 4 ends at 0 and counts as a kill.
                    if (e.TargetIsOrb) s.OrbDamage += e.LifeBefore - e.LifeAfter;
                    else if (e.LifeAfter == 0) s.Kills++;
                    break;
            }
        }
        // Side is the fallen orb's owner here, not the acting side, hence the test for Player1.
        if (s.ComputerTurn && e.Kind == MatchEventKind.OrbFell && e.Side == EPlayer.Player1) s.OrbFell = true;
        s.Raised?.Invoke(e);
    }

    /// <summary>A first-turn computer unit stays a secret until it is revealed.</summary>
    private static string NameOf(DinoController d) =>
        d.Owner == EPlayer.Player2 && d.FirstTurnCreateFlag ? "" : d.GetDinoInfo().DinoName ?? "";

    public static void Played(DinoController d, CellController cell) =>
        Raise(new MatchEvent(MatchEventKind.Played, d.Owner, NameOf(d), To: cell.GonuPosNum, Turn: Globals.TurnCount));

    public static void Moved(DinoController d, CellController? from, CellController to, bool afterKill = false) =>
        Raise(new MatchEvent(afterKill ? MatchEventKind.TookCell : MatchEventKind.Moved, d.Owner, NameOf(d),
            from?.GonuPosNum ?? -1, to.GonuPosNum, Turn: Globals.TurnCount));

    /// <summary>Raised just before the strike lands, with the life the target will have after it.</summary>
    public static void Attacked(DinoController attacker, OrbController? orb, DinoController? victim)
    {
        int damage = attacker.GetDinoInfo().Damage;
        // A standing orb takes precedence over a victim; with neither a standing orb nor a living
        // victim, no event is raised.
        if (orb != null && !orb.IsDestroyedOrb)
        {
            int before = orb.GetHealth();
            Raise(new MatchEvent(MatchEventKind.Attacked, attacker.Owner, NameOf(attacker), attacker._cellController?.GonuPosNum ?? -1,
                -1, orb.Owner, "", true, before, Math.Max(before - damage, 0), Globals.TurnCount));
        }
        else if (victim != null && !victim.IsDying)
        {
            int before = victim.GetDinoInfo().Life;
            Raise(new MatchEvent(MatchEventKind.Attacked, attacker.Owner, NameOf(attacker), attacker._cellController?.GonuPosNum ?? -1,
                victim._cellController?.GonuPosNum ?? -1, victim.Owner, NameOf(victim), false, before, Math.Max(before - damage, 0), Globals.TurnCount));
        }
    }

    public static void Died(DinoController d) =>
        Raise(new MatchEvent(MatchEventKind.Died, d.Owner, NameOf(d), d._cellController?.GonuPosNum ?? -1, Turn: Globals.TurnCount));

    public static void OrbFell(OrbController orb) =>
        Raise(new MatchEvent(MatchEventKind.OrbFell, orb.Owner, Turn: Globals.TurnCount));

    /// <summary>
    /// A draw has no target, so the reason travels in TargetName.
    /// </summary>
    public static void Draw(string reason) =>
        Raise(new MatchEvent(MatchEventKind.Draw, EPlayer.None, TargetName: reason, Turn: Globals.TurnCount));

    public static void TurnStarted(int turn, EPlayer side)
    {
        if (side == EPlayer.Player2)
        {
            var s = S;
            s.ComputerTurn = true;
            s.Turn = turn;
            s.Played = s.Moved = s.Attacks = s.Kills = s.OrbDamage = 0;
            s.OrbFell = false;
        }
        Raise(new MatchEvent(MatchEventKind.TurnStarted, side, Turn: turn));
    }

    public static void ComputerTurnDone()
    {
        var s = S;
        // A repeated call, or one with no computer turn open, sends no digest.
        if (!s.ComputerTurn) return;
        // Cleared before the listeners run, so a nested call returns at once and events they raise
        // are not counted.
        s.ComputerTurn = false;
        s.ComputerTurnEnded?.Invoke(new TurnDigest(s.Turn, s.Played, s.Moved, s.Attacks, s.Kills, s.OrbDamage, s.OrbFell));
    }
}
