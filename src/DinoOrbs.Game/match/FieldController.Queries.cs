/*
 * Answers what can be created, moved, struck or controlled by reading the cell, content and
 * content type fields that the other half of the class writes. Neighbour questions walk one row of
 * the neighbour table through a struct enumerator, check the content type first and fetch the dino
 * or orb only when its owner or class matters. Two numberings meet here: the neighbour table and
 * creation lists count positions from 1, while the fields, GonuPosNum, DinoAt and OrbAt count from
 * 0. Has methods stop at the first hit and must keep the same test as the Get method they mirror.
 */
using DinoOrbs.Game.Dinos;

namespace DinoOrbs.Game.Match;

using EPlayer = GameController.EPlayer;

/// <summary>
/// Read-only questions about the board. Every list is new on each call and belongs to the caller;
/// lists keep the order of the neighbour table.
/// </summary>
public partial class FieldController
{
    // Walked straight off the neighbour table: these questions come many times a turn (the
    // computer's thinking, the standstill check), and a list and an iterator each time were garbage.
    private NeighbourCells Neighbours(CellController cell) => new(this, cell.GonuPosNum);

    /// <summary>
    /// foreach finds GetEnumerator by its shape, so no interface is needed. Handing this out as an
    /// IEnumerable would box it and bring the allocation back.
    /// </summary>
    private readonly struct NeighbourCells(FieldController field, int pos)
    {
        public NeighbourEnumerator GetEnumerator() => new(field, pos);
    }

    /// <summary>
    /// MoveNext changes the struct itself, so it must stay in a plain variable, as foreach keeps
    /// it: a readonly copy would never advance.
    /// </summary>
    private struct NeighbourEnumerator
    {
        private readonly FieldController _field;
        private readonly int _pos;
        private int _i;

        public NeighbourEnumerator(FieldController field, int pos)
        {
            (_field, _pos, _i, Current) = (field, pos, -1, null!);
            // Off the board: the table's own reader says so and there are none.
            if (pos < 0 || pos >= Globals.NeighborPosArray.GetLength(0)) { Globals.getNeighborPosList(pos); _i = int.MaxValue - 1; }
        }

        /// <summary>
        /// Null until MoveNext first returns true, and it keeps the last cell after the walk has
        /// ended.
        /// </summary>
        public CellController Current { get; private set; }

        public bool MoveNext()
        {
            var table = Globals.NeighborPosArray;
            while (++_i < table.GetLength(1))
            {
                // Entries are 1-based and 0 ends the row: a row of 3, 6, 0 would give cells 2 and
                // 5 and then stop.
                int p = table[_pos, _i];
                if (p == 0) break;
                int idx = p - 1;
                var cells = _field.FieldCell;
                // An entry beyond the board or without a cell is skipped, and the walk goes on to
                // the next one.
                if (idx >= 0 && idx < cells.GonuPosSize && cells[idx] != null) { Current = cells[idx]; return true; }
            }
            // Parks the index one below the maximum: a further MoveNext raises it to int.MaxValue,
            // fails the loop test and parks it again. Left at the maximum, it would overflow to a
            // negative index.
            _i = int.MaxValue - 1;
            return false;
        }
    }

    /// <summary>
    /// Takes 1-based positions, so number 1 is read from index 0. Occupied or off-board numbers are
    /// left out, and the result keeps the order of the given list.
    /// </summary>
    private List<CellController> EmptyCellsOf(IReadOnlyList<int> posNumbers)
    {
        var list = new List<CellController>();
        for (int i = 0; i < posNumbers.Count; i++)
            if (EmptyAt(posNumbers[i])) list.Add(FieldCell[posNumbers[i] - 1]);
        return list;
    }

    // Whether the cell of board position pos (1-based) is on the board and empty.
    private bool EmptyAt(int pos) => pos - 1 >= 0 && pos - 1 < FieldCell.GonuPosSize && FieldContentType[pos - 1] == CellContentEnum.Empty;

    /// <summary>
    /// Every value other than Player1 gets the computer's list, None and Both included.
    /// </summary>
    private static IReadOnlyList<int> CreationPositions(EPlayer player) =>
        player == EPlayer.Player1 ? Globals.PlayerCreatePosList : Globals.NpcCreatePosList;

    public List<CellController> GetCreationCells(EPlayer player) => EmptyCellsOf(CreationPositions(player));

    /// <summary>Whether <see cref="GetCreationCells"/> would find any, without making the list.</summary>
    public bool HasCreationCell(EPlayer player)
    {
        var positions = CreationPositions(player);
        for (int i = 0; i < positions.Count; i++)
            if (EmptyAt(positions[i])) return true;
        return false;
    }

    /// <summary>
    /// Gives the same cells as GetCreationCells for Player2, because both read NpcCreatePosList.
    /// </summary>
    public List<CellController> GetCreatableCellsForNpcDino() => EmptyCellsOf(Globals.NpcCreatePosList);

    public List<CellController> GetAdjacentEmptyCells(CellController cell)
    {
        var list = new List<CellController>();
        foreach (var n in Neighbours(cell))
            if (FieldContentType[n] == CellContentEnum.Empty) list.Add(n);
        return list;
    }

    /// <summary>Whether <see cref="GetAdjacentEmptyCells"/> would find any, without making the list.</summary>
    public bool HasAdjacentEmptyCell(CellController cell)
    {
        foreach (var n in Neighbours(cell))
            if (FieldContentType[n] == CellContentEnum.Empty) return true;
        return false;
    }

    /// <summary>Enemy dinos of a class this class beats, and the enemy orb.</summary>
    private bool IsAttackable(CellController n, EPlayer myPlayer, int myDinoClassType)
    {
        // The class rule applies to dinos only; an enemy orb can be struck by any class. When the
        // type is set but the object is gone, DinoAt or OrbAt gives null and the cell does not
        // count.
        switch (FieldContentType[n])
        {
            case CellContentEnum.Dino:
                var dino = DinoAt(n.GonuPosNum);
                return dino != null && dino.Owner != myPlayer && Globals.canAttackable(myDinoClassType, dino.GetDinoInfo().ClassType);
            case CellContentEnum.Orb:
                var orb = OrbAt(n.GonuPosNum);
                return orb != null && orb.Owner != myPlayer;
            default:
                return false;
        }
    }

    public List<CellController> GetAdjacentAttackbleCells(CellController cell, EPlayer myPlayer, int myDinoClassType)
    {
        var list = new List<CellController>();
        foreach (var n in Neighbours(cell))
            if (IsAttackable(n, myPlayer, myDinoClassType)) list.Add(n);
        return list;
    }

    /// <summary>Whether <see cref="GetAdjacentAttackbleCells"/> would find any, without making the list.</summary>
    public bool HasAdjacentAttackableCell(CellController cell, EPlayer myPlayer, int myDinoClassType)
    {
        foreach (var n in Neighbours(cell))
            if (IsAttackable(n, myPlayer, myDinoClassType)) return true;
        return false;
    }

    /// <summary>
    /// Free and attackable neighbours come mixed in table order, not grouped by kind.
    /// </summary>
    public List<CellController> GetAdjacentMoveAttackbleCells(CellController cell, EPlayer myPlayer, int myDinoClassType)
    {
        var list = new List<CellController>();
        foreach (var n in Neighbours(cell))
            if (FieldContentType[n] == CellContentEnum.Empty || IsAttackable(n, myPlayer, myDinoClassType)) list.Add(n);
        return list;
    }

    /// <summary>Enemy dinos next to the cell whose class beats <paramref name="myDinoClassType"/>.</summary>
    public List<CellController> GetAdjacentDefeatableCells(CellController cell, EPlayer myPlayer, int myDinoClassType)
    {
        var list = new List<CellController>();
        foreach (var n in Neighbours(cell))
        {
            if (FieldContentType[n] != CellContentEnum.Dino) continue;
            var dino = DinoAt(n.GonuPosNum);
            // The dino's own class goes first here as in canAttackable; the question is reversed
            // by the choice of function, not by swapping the arguments.
            if (dino != null && dino.Owner != myPlayer && Globals.canDefeatable(myDinoClassType, dino.GetDinoInfo().ClassType))
                list.Add(n);
        }
        return list;
    }

    /// <summary>Empty neighbours not threatened from the computer's point of view.</summary>
    public List<CellController> GetAdjacentSafeEmptyCells(DinoController dino)
    {
        // Tries each free neighbour as if the dino already stood there and looks for dinos next to
        // it that beat its class. Player2 is passed as the own side whoever owns the dino, so
        // threats are dinos not owned by Player2. A dino without a cell gets an empty list.
        var list = new List<CellController>();
        var c = dino._cellController;
        if (c == null) return list;
        int cls = dino.GetDinoInfo().ClassType;
        foreach (var n in Neighbours(c))
            if (FieldContentType[n] == CellContentEnum.Empty && GetAdjacentDefeatableCells(n, EPlayer.Player2, cls).Count == 0)
                list.Add(n);
        return list;
    }

    /// <summary>Empty cells next to the dino from which the opponent's orb can be struck.</summary>
    public List<CellController> GetAdjacentOrbAttackableCells(DinoController dino, EPlayer player)
    {
        // Looks two steps out: n is the free cell to step on, m a neighbour of n that may hold the
        // orb.
        var list = new List<CellController>();
        var c = dino._cellController;
        if (c == null) return list;
        var opponent = Globals.GetOppoPlayer(player);
        foreach (var n in Neighbours(c))
        {
            if (FieldContentType[n] != CellContentEnum.Empty) continue;
            foreach (var m in Neighbours(n))
            {
                if (FieldContentType[m] == CellContentEnum.Orb && OrbAt(m.GonuPosNum)?.Owner == opponent)
                {
                    list.Add(n);
                    // One orb is enough; going on could add the same cell twice.
                    break;
                }
            }
        }
        return list;
    }

    /// <summary>
    /// The type asked for is the owner: true when a dino of this player stands on a neighbour. What
    /// stands on the cell itself plays no part.
    /// </summary>
    public bool HasAdjacentCellOfType(CellController cell, EPlayer player)
    {
        foreach (var n in Neighbours(cell))
        {
            if (FieldContentType[n] != CellContentEnum.Dino) continue;
            var dino = DinoAt(n.GonuPosNum);
            if (dino != null && dino.Owner == player) return true;
        }
        return false;
    }

    public bool IsOpponentOrb(CellController cell, EPlayer player)
    {
        if (FieldContentType[cell] != CellContentEnum.Orb) return false;
        var orb = OrbAt(cell.GonuPosNum);
        return orb != null && orb.Owner != player;
    }

    /// <summary>
    /// The position from Utils is used as a field index directly, without the subtraction that
    /// table entries need.
    /// </summary>
    private CellController MagicSourceCell(int k) => FieldCell[Utils.getMagicPosWithIndex(k)];

    /// <summary>
    /// Control here means having a dino beside the source, so a source with dinos of both players
    /// next to it counts for each of them. GetMagicSourcesControlInfo instead asks who stands on
    /// it.
    /// </summary>
    public int CountMagicSourcesUnderControl(EPlayer player)
    {
        int count = 0;
        for (int k = 0; k < Constants.MagicPosesCount; k++)
            if (HasAdjacentCellOfType(MagicSourceCell(k), player)) count++;
        return count;
    }

    public EPlayer[] GetMagicSourcesReachabilityInfo()
    {
        var info = new EPlayer[Constants.MagicPosesCount];
        for (int k = 0; k < info.Length; k++)
        {
            info[k] = EPlayer.None;
            var cell = MagicSourceCell(k);
            if (HasAdjacentCellOfType(cell, EPlayer.Player1)) info[k] = EPlayer.Player1;
            // Written after the Player1 test, so a source that both sides touch is reported as
            // Player2.
            if (HasAdjacentCellOfType(cell, EPlayer.Player2)) info[k] = EPlayer.Player2;
        }
        return info;
    }

    /// <summary>
    /// One entry for each source index: the owner of the dino standing on that position, or None
    /// when there is no dino or its object is gone.
    /// </summary>
    public EPlayer[] GetMagicSourcesControlInfo()
    {
        var info = new EPlayer[Constants.MagicPosesCount];
        for (int k = 0; k < info.Length; k++)
        {
            info[k] = EPlayer.None;
            int pos = Utils.getMagicPosWithIndex(k);
            if (FieldContentType[pos] != CellContentEnum.Dino) continue;
            var dino = DinoAt(pos);
            // The or belongs to the pattern after is, so the null test guards both players.
            if (dino != null && dino.Owner is EPlayer.Player1 or EPlayer.Player2) info[k] = dino.Owner;
        }
        return info;
    }

    /// <summary>
    /// Bit 1 stands for Player1 and bit 2 for Player2, so 1 + 2 = 3 gives Both. Values outside 0 to
    /// 3 throw.
    /// </summary>
    public EPlayer MaskToPlayer(int mask) => mask switch
    {
        0 => EPlayer.None,
        1 => EPlayer.Player1,
        2 => EPlayer.Player2,
        3 => EPlayer.Both,
        _ => throw new ArgumentException("Invalid mask"),
    };

    /// <summary>Damage and remaining life of one side's dinos within a distance of a cell.</summary>
    public DinoInfo GetCumulativePowerAroundCell(CellController center, int radius, EPlayer player)
    {
        // Adds up over the whole board: dinos with damage 2 and 3 and life 4 and 1 give damage 5
        // and life 5. With no match, both sums stay 0.
        int damage = 0, life = 0;
        for (int i = 0; i < FieldContentType.GonuPosSize; i++)
        {
            if (FieldContentType[i] != CellContentEnum.Dino) continue;
            // The radius is inclusive: a dino at exactly that distance counts.
            if (Utils.PosDistance(center, FieldCell[i]) > radius) continue;
            var dino = DinoAt(i);
            if (dino == null || dino.Owner != player) continue;
            var info = dino.GetDinoInfo();
            damage += info.Damage;
            life += info.Life;
        }
        return new DinoInfo { Damage = damage, Life = life };
    }

    /// <summary>
    /// The orbs sit at the two ends of the numbering, index 0 and, with 13 cells, index 12. This
    /// must agree with FieldInitializer.SetOrbs. None and Both throw.
    /// </summary>
    public CellController GetOrbPosition(EPlayer player) => player switch
    {
        EPlayer.Player1 => FieldCell[0],
        EPlayer.Player2 => FieldCell[FieldCell.GonuPosSize - 1],
        _ => throw new ArgumentException("Invalid player"),
    };
}
