using System.Globalization;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Comfort;

using EPlayer = GameController.EPlayer;

/// <summary>The words of the hover tooltip and of the attack forecast.</summary>
public static class HoverText
{
    public const string HiddenName = "Hidden dino";

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string SideWord(EPlayer owner) => owner == EPlayer.Player1 ? "yours" : FriendLink.Opponent + "'s";

    private static string YesNo(bool b) => b ? "yes" : "no";

    /// <summary>The class line shared by units and cards: what this class beats and what beats it.</summary>
    public static string Matchups(int classType)
    {
        int beats = ClassSymbols.Beats(classType), beatenBy = ClassSymbols.BeatenBy(classType);
        if (beats == 0) return "attacks nothing · attacked by nothing";
        return $"beats {ClassSymbols.Label(beats)} · beaten by {ClassSymbols.Label(beatenBy)}";
    }

    /// <summary>A unit on the board. A hidden computer unit tells nothing but that it is there.</summary>
    public static string Dino(DinoInfo info, int fullLife, EPlayer owner, bool mayMove, bool mayAttack, bool hidden = false)
    {
        if (hidden)
            return FriendLink.Current is { } f
                ? $"{HiddenName} · {f.Name}'s\nrevealed at {f.Name}'s next turn"
                : $"{HiddenName} · computer's\nrevealed at the computer's next turn";
        return $"{info.DinoName} · {SideWord(owner)}\n"
            + $"{ClassSymbols.Label(info.ClassType)} · damage {N(info.Damage)} · life {N(info.Life)}/{N(Math.Max(fullLife, info.Life))} · energy {N(info.Energy)}\n"
            + $"may move: {YesNo(mayMove)} · may attack: {YesNo(mayAttack)}\n"
            + Matchups(info.ClassType);
    }

    /// <summary>A card in a slot: what it costs against what the player has.</summary>
    public static string Card(DinoInfo info, int slot, int playerEnergy)
    {
        if (info.Energy == 0) return $"Card slot {N(slot)} · empty";
        string afford = playerEnergy >= info.Energy ? "you can play it" : $"you need {N(info.Energy - playerEnergy)} more energy";
        return $"{info.DinoName} · card slot {N(slot)} (key {N(slot)})\n"
            + $"{ClassSymbols.Label(info.ClassType)} · damage {N(info.Damage)} · life {N(info.Life)} · energy {N(info.Energy)}\n"
            + $"costs {N(info.Energy)}, you have {N(playerEnergy)}: {afford}\n"
            + Matchups(info.ClassType);
    }

    /// <summary>A card of the collection or of the card choice.</summary>
    public static string CollectionCard(DinoInfo info) =>
        $"{info.DinoName}\n{ClassSymbols.Label(info.ClassType)} · damage {N(info.Damage)} · life {N(info.Life)} · energy {N(info.Energy)}\n"
        + Matchups(info.ClassType);

    public static string Orb(EPlayer owner, int life, int fullLife) =>
        (owner == EPlayer.Player1 ? "Your orb" : FriendLink.OpponentCapital + "'s orb")
        + $"\nlife {N(life)}/{N(Math.Max(fullLife, life))} · the match ends when it falls\nany class may strike it";

    public static string Cell(int pos, bool magicSource, bool highlighted) =>
        $"Cell {N(pos)} · empty"
        + (magicSource ? "\nmagic source: energy for the side that takes it" : "")
        + (highlighted ? "\nhighlighted: a touch here acts" : "");

    /// <summary>What a strike on a unit will do: "Stegos strikes Veloci: life 3 → 2".</summary>
    public static string StrikeForecast(DinoInfo attacker, DinoInfo target, bool targetHidden = false)
    {
        string name = targetHidden ? "the hidden dino" : target.DinoName;
        int after = Math.Max(target.Life - attacker.Damage, 0);
        string text = $"{attacker.DinoName} strikes {name}: life {N(target.Life)} → {N(after)}";
        return after == 0 ? text + $", {name} dies and {attacker.DinoName} takes its cell" : text;
    }

    /// <summary>What a strike on an orb will do; at 0 "the orb falls".</summary>
    public static string OrbForecast(DinoInfo attacker, int orbLife)
    {
        int after = Math.Max(orbLife - attacker.Damage, 0);
        string text = $"{attacker.DinoName} strikes the orb: life {N(orbLife)} → {N(after)}";
        return after == 0 ? text + ", the orb falls" : text;
    }

    public static string MoveForecast(DinoInfo mover, int cell) => $"{mover.DinoName} moves to cell {N(cell)}";

    /// <summary>Why a hovered enemy cannot be struck from here.</summary>
    public static string NoStrike(DinoInfo attacker, DinoInfo target, bool adjacent, bool mayAttack)
    {
        if (!mayAttack) return $"{attacker.DinoName} has already attacked this turn";
        if (!Globals.canAttackable(attacker.ClassType, target.ClassType))
            return $"{attacker.DinoName} ({ClassSymbols.Label(attacker.ClassType)}) cannot strike {ClassSymbols.Label(target.ClassType)}";
        return adjacent ? $"{attacker.DinoName} cannot strike it now" : $"{attacker.DinoName} is too far away to strike";
    }
}
