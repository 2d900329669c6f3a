using System.Globalization;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Language;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Comfort;

using EPlayer = GameController.EPlayer;

/// <summary>The words of the hover tooltip and of the attack forecast.</summary>
public static class HoverText
{
    public static string HiddenName => Texts.Get("hover.hidden");

    // Numbers a player compares with the cards and the board: plain digits in every language.
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string SideWord(EPlayer owner) =>
        owner == EPlayer.Player1 ? Texts.Get("hover.yours") : FriendLink.Current is { } f ? Texts.Format("hover.theirs", f.Name) : Texts.Get("hover.cpus");

    private static string YesNo(bool b) => Texts.Get(b ? "hover.yes" : "hover.no");

    private static string Stats(DinoInfo info, string life) => Texts.Format("hover.stats", ClassSymbols.Label(info.ClassType), N(info.Damage), life, N(info.Energy));

    /// <summary>The class line shared by units and cards: what this class beats and what beats it.</summary>
    public static string Matchups(int classType)
    {
        int beats = ClassSymbols.Beats(classType), beatenBy = ClassSymbols.BeatenBy(classType);
        if (beats == 0) return Texts.Get("hover.noMatchups");
        return Texts.Format("hover.matchups", ClassSymbols.Label(beats), ClassSymbols.Label(beatenBy));
    }

    /// <summary>A unit on the board. A hidden computer unit tells nothing but that it is there.</summary>
    public static string Dino(DinoInfo info, int fullLife, EPlayer owner, bool mayMove, bool mayAttack, bool hidden = false)
    {
        if (hidden)
            return FriendLink.Current is { } f ? Texts.Format("hover.hiddenFriend", HiddenName, f.Name) : Texts.Format("hover.hiddenCpu", HiddenName);
        return $"{info.DinoName} · {SideWord(owner)}\n"
            + Stats(info, $"{N(info.Life)}/{N(Math.Max(fullLife, info.Life))}") + "\n"
            + Texts.Format("hover.may", YesNo(mayMove), YesNo(mayAttack)) + "\n"
            + Matchups(info.ClassType);
    }

    /// <summary>A card in a slot: what it costs against what the player has.</summary>
    public static string Card(DinoInfo info, int slot, int playerEnergy)
    {
        if (info.Energy == 0) return Texts.Format("hover.slotEmpty", N(slot));
        string afford = playerEnergy >= info.Energy ? Texts.Get("hover.canPlay") : Texts.Format("hover.needEnergy", N(info.Energy - playerEnergy));
        return Texts.Format("hover.slot", info.DinoName, N(slot)) + "\n"
            + Stats(info, N(info.Life)) + "\n"
            + Texts.Format("hover.costs", N(info.Energy), N(playerEnergy), afford) + "\n"
            + Matchups(info.ClassType);
    }

    /// <summary>A card of the collection or of the card choice.</summary>
    public static string CollectionCard(DinoInfo info) =>
        $"{info.DinoName}\n" + Stats(info, N(info.Life)) + "\n" + Matchups(info.ClassType);

    public static string Orb(EPlayer owner, int life, int fullLife) =>
        (owner == EPlayer.Player1 ? Texts.Get("hover.orbYours") : FriendLink.Current is { } f ? Texts.Format("hover.orbTheirs", f.Name) : Texts.Get("hover.orbCpu"))
        + "\n" + Texts.Format("hover.orbLife", N(life), N(Math.Max(fullLife, life)));

    public static string Cell(int pos, bool magicSource, bool highlighted) =>
        Texts.Format("hover.cell", N(pos))
        + (magicSource ? "\n" + Texts.Get("hover.magic") : "")
        + (highlighted ? "\n" + Texts.Get("hover.lit") : "");

    /// <summary>What a strike on a unit will do: "Stegos strikes Veloci: life 3 → 2".</summary>
    public static string StrikeForecast(DinoInfo attacker, DinoInfo target, bool targetHidden = false)
    {
        string name = targetHidden ? Texts.Get("hover.theHidden") : target.DinoName;
        int after = Math.Max(target.Life - attacker.Damage, 0);
        string text = Texts.Format("hover.strike", attacker.DinoName, name, N(target.Life), N(after));
        return after == 0 ? text + Texts.Format("hover.strikeKills", name, attacker.DinoName) : text;
    }

    /// <summary>What a strike on an orb will do; at 0 "the orb falls".</summary>
    public static string OrbForecast(DinoInfo attacker, int orbLife)
    {
        int after = Math.Max(orbLife - attacker.Damage, 0);
        string text = Texts.Format("hover.strikeOrb", attacker.DinoName, N(orbLife), N(after));
        return after == 0 ? text + Texts.Get("hover.orbFalls") : text;
    }

    public static string MoveForecast(DinoInfo mover, int cell) => Texts.Format("hover.move", mover.DinoName, N(cell));

    /// <summary>Why a hovered enemy cannot be struck from here.</summary>
    public static string NoStrike(DinoInfo attacker, DinoInfo target, bool adjacent, bool mayAttack)
    {
        if (!mayAttack) return Texts.Format("hover.attacked", attacker.DinoName);
        if (!Globals.canAttackable(attacker.ClassType, target.ClassType))
            return Texts.Format("hover.cannotClass", attacker.DinoName, ClassSymbols.Label(attacker.ClassType), ClassSymbols.Label(target.ClassType));
        return adjacent ? Texts.Format("hover.cannotNow", attacker.DinoName) : Texts.Format("hover.tooFar", attacker.DinoName);
    }
}
