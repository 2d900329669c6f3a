using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Opponent;

using EPlayer = GameController.EPlayer;

/// <summary>
/// Single-choice rules of the computer: one cell or one dino out of candidates, by distance,
/// strength, class, magic sources or chance. They read the board and never change it; the order
/// of the candidate lists decides every tie.
/// </summary>
public static class NpcHelper
{
    /// <summary>
    /// The option nearest to <paramref name="destCell"/>; among equals the first on the centre row,
    /// else one at random. The list must not be empty.
    /// </summary>
    public static CellController ChooseClosestToCell(FieldController? _fieldController, CellController destCell, List<CellController> optionCells)
    {
        var closest = new List<CellController>();
        int best = int.MaxValue;
        foreach (var option in optionCells)
        {
            int d = Utils.PosDistance(option, destCell);
            if (d < best)
            {
                best = d;
                closest.Clear();
                closest.Add(option);
            }
            else if (d == best)
            {
                closest.Add(option);
            }
        }

        if (closest.Count == 1) return closest[0];
        var center = Globals.getCenterLineCell(closest);
        if (center != null) return center;
        // An empty list ends here with an index fault: callers always pass options.
        return closest[Random.Range(0, closest.Count)];
    }

    /// <summary>A human dino on one of the computer's creation cells, else one just in front of them.</summary>
    public static CellController? ChooseClosestToThreatenLocationCell(FieldController _fieldController)
    {
        var candidates = new List<CellController>();
        foreach (int posNumber in Globals.NpcCreatePosList)
        {
            int idx = posNumber - 1;
            if (HumanDinoAt(_fieldController, idx)) candidates.Add(_fieldController.FieldCell[idx]);
        }
        if (candidates.Count > 0) return ChooseStrongestCell(_fieldController, candidates);

        const int frontCell = 8;
        return HumanDinoAt(_fieldController, frontCell) ? _fieldController.FieldCell[frontCell] : null;
    }

    private static bool HumanDinoAt(FieldController field, int idx)
    {
        if (idx < 0 || idx >= field.FieldContentType.GonuPosSize) return false;
        if (field.FieldContentType[idx] != CellContentEnum.Dino) return false;
        return field.DinoAt(idx)?.Owner == EPlayer.Player1;
    }

    /// <summary>
    /// The last candidate whose dino has a damage of at least 0. Every card has a positive damage,
    /// so in play this is simply the last candidate.
    /// </summary>
    public static CellController? ChooseStrongestCell(FieldController _fieldController, List<CellController> candidates)
    {
        CellController? result = null;
        foreach (var cell in candidates)
        {
            var dino = _fieldController.DinoAt(cell.GonuPosNum);
            if (dino != null && dino.GetDinoInfo().Damage >= 0) result = cell;
        }
        return result;
    }

    /// <summary>The strongest candidate of the class that strikes <paramref name="classType"/>.</summary>
    public static DinoController? ChooseDefenseClassDino(List<DinoController> candidates, int classType)
    {
        int defense = Globals.getDefenseClass(classType);
        var ofClass = new List<DinoController>();
        foreach (var d in candidates)
            if (d.GetDinoInfo().ClassType == defense) ofClass.Add(d);
        return ChooseStrongestDino(ofClass);
    }

    /// <summary>The first candidate of the largest damage; none when no damage is above 0.</summary>
    public static DinoController? ChooseStrongestDino(List<DinoController> candidates)
    {
        DinoController? choice = null;
        int best = 0;
        foreach (var d in candidates)
        {
            int damage = d.GetDinoInfo().Damage;
            if (damage > best)
            {
                best = damage;
                choice = d;
            }
        }
        return choice;
    }

    /// <summary>The first candidate of the smallest damage.</summary>
    public static DinoController? ChooseWeakestDino(List<DinoController> candidates)
    {
        DinoController? choice = null;
        int best = int.MaxValue;
        foreach (var d in candidates)
        {
            int damage = d.GetDinoInfo().Damage;
            if (damage < best)
            {
                best = damage;
                choice = d;
            }
        }
        return choice;
    }

    /// <summary>
    /// A candidate by a two-step draw that favours the front of the list: first how far into the
    /// list to look, then an index up to there. The list must not be empty.
    /// </summary>
    public static DinoController ChooseRandomDino(List<DinoController> candidates)
    {
        int r = Random.Range(1000, 2000);
        int m = 123 * r % candidates.Count;
        int i = Random.Range(0, m + 1);
        return candidates[i];
    }

    /// <summary>
    /// One of the best candidates by <paramref name="isLeftBetter"/>, at random. Candidates of the
    /// same damage as the current best join it. The list must not be empty.
    /// </summary>
    public static DinoController ChooseBestDino(List<DinoController> candidates, Func<DinoController, DinoController, bool> isLeftBetter)
    {
        var best = new List<DinoController>();
        foreach (var c in candidates)
        {
            if (best.Count > 0 && c.GetDinoInfo().Damage == best[0].GetDinoInfo().Damage) best.Add(c);
            if (best.Count == 0 || isLeftBetter(c, best[0]))
            {
                best.Clear();
                best.Add(c);
            }
        }
        return best[Random.Range(0, best.Count)];
    }

    /// <summary>The option nearest to a source nobody stands on (then nearest to one the human stands on).</summary>
    public static CellController ChooseClosestToUncontrolledMagicSourceCell(List<CellController> options, FieldController fieldController) =>
        ChooseCellBasedOnMagicSources(options, fieldController.GetMagicSourcesControlInfo(), fieldController);

    /// <summary>The option nearest to a source no dino is next to (then nearest to one the human reaches).</summary>
    public static CellController ChooseClosestToUnexploredMagicSourceCell(List<CellController> options, FieldController fieldController) =>
        ChooseCellBasedOnMagicSources(options, fieldController.GetMagicSourcesReachabilityInfo(), fieldController);

    /// <summary>
    /// The option nearest to a free source; among equals the one nearest to a human source; then
    /// the first. When every source is the computer's, a random option. The list must not be empty.
    /// </summary>
    public static CellController ChooseCellBasedOnMagicSources(List<CellController> options, EPlayer[] magicSourcesInfo, FieldController fieldController)
    {
        CellController? choice = null;
        int bestFree = int.MaxValue, bestHum = int.MaxValue;
        foreach (var o in options)
        {
            int free = int.MaxValue, hum = int.MaxValue;
            for (int k = 0; k < Constants.MagicPosesCount && k < magicSourcesInfo.Length; k++)
            {
                var source = fieldController.FieldCell[Utils.getMagicPosWithIndex(k)];
                int d = Utils.PosDistance(o, source);
                if (magicSourcesInfo[k] == EPlayer.None) free = Math.Min(free, d);
                else if (magicSourcesInfo[k] == EPlayer.Player1) hum = Math.Min(hum, d);
            }

            if (free < bestFree)
            {
                choice = o;
                bestFree = free;
                bestHum = hum;
            }
            else if (free == bestFree && hum < bestHum)
            {
                choice = o;
                bestHum = hum;
            }
        }
        return choice ?? options[Random.Range(0, options.Count)];
    }
}
