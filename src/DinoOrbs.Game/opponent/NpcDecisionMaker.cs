using DinoOrbs.Engine;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Opponent;

using EPlayer = GameController.EPlayer;

/// <summary>
/// Every choice of the computer's turn: its mode, which card goes where, and what a dino on the
/// board strikes or where it goes. It only returns choices; the driver carries them out.
/// </summary>
public class NpcDecisionMaker
{
    public enum StrategyMode
    {
        Defensive = 0,
        Explorative = 1,
        Aggressive = 2,
    }

    /// <summary>Cell distance around the computer's orb in which dinos count as a threat.</summary>
    public const int ThreatRadius = 3;
    /// <summary>Kept beside the radius for a future energy rule; nothing reads it.</summary>
    public const int EnergyThreshold = 10;

    private StrategyMode _currentStrategyMode = StrategyMode.Defensive;
    private readonly NpcBehaviour _npcController;
    private readonly FieldController _fieldController;
    private readonly CellController _npcOrbPosition;
    private readonly CellController _playerOrbPosition;

    public NpcDecisionMaker(NpcBehaviour npcController, FieldController fieldController)
    {
        _npcController = npcController;
        _fieldController = fieldController;
        _npcOrbPosition = fieldController.GetOrbPosition(EPlayer.Player2);
        _playerOrbPosition = fieldController.GetOrbPosition(EPlayer.Player1);
    }

    public StrategyMode CurrentStrategyMode
    {
        get => _currentStrategyMode;
        internal set => _currentStrategyMode = value;
    }

    /// <summary>
    /// Attack while nothing of the human's stands near the own orb, or while the own group there
    /// would wipe it out in fewer turns than it would need; defend otherwise.
    /// </summary>
    public void AdjustStrategyMode()
    {
        var p = _fieldController.GetCumulativePowerAroundCell(_npcOrbPosition, ThreatRadius, EPlayer.Player1);
        var n = _fieldController.GetCumulativePowerAroundCell(_npcOrbPosition, ThreatRadius, EPlayer.Player2);
        int tN = n.TurnsToDefeat(p);
        int tP = p.TurnsToDefeat(n);

        if (tN < tP) _currentStrategyMode = StrategyMode.Aggressive;
        else if (p.Damage < 1) _currentStrategyMode = StrategyMode.Aggressive;
        else _currentStrategyMode = StrategyMode.Defensive;
    }

    /// <summary>
    /// Which card to play, where, and possibly a first target. Both lists must hold something.
    /// No dino comes back when the mode wants a card the computer cannot play.
    /// </summary>
    public void PlayDinoFromDeck(out DinoController? dinoToPlay, out CellController? cellToPlace, out CellController? cellToAttack,
        List<DinoController> playableDinos, List<CellController> creatableCells)
    {
        cellToAttack = null;
        DinoController? card;
        switch (_currentStrategyMode)
        {
            case StrategyMode.Aggressive:
                cellToPlace = NpcHelper.ChooseClosestToCell(_fieldController, _playerOrbPosition, creatableCells);
                card = NpcHelper.ChooseRandomDino(playableDinos);
                break;
            case StrategyMode.Defensive:
                var threat = NpcHelper.ChooseClosestToThreatenLocationCell(_fieldController);
                cellToAttack = threat;
                if (threat != null)
                {
                    cellToPlace = NpcHelper.ChooseClosestToCell(_fieldController, threat, creatableCells);
                    int threatClass = _fieldController.DinoAt(threat.GonuPosNum)?.GetDinoInfo().ClassType ?? 0;
                    card = NpcHelper.ChooseDefenseClassDino(playableDinos, threatClass);
                }
                else
                {
                    cellToPlace = NpcHelper.ChooseClosestToCell(_fieldController, _playerOrbPosition, creatableCells);
                    card = NpcHelper.ChooseRandomDino(playableDinos);
                }
                break;
            case StrategyMode.Explorative:
                // Spread out over the magic sources with cheap cards; nothing to strike on arrival.
                cellToPlace = NpcHelper.ChooseClosestToUncontrolledMagicSourceCell(creatableCells, _fieldController);
                card = NpcHelper.ChooseWeakestDino(playableDinos);
                break;
            default:
                throw new InvalidOperationException("Invalid strategy");
        }

        dinoToPlay = card == null ? null : CloneCard(card);
    }

    /// <summary>A fresh dino of the computer's made from a deck card; the card stays in the deck.</summary>
    private DinoController? CloneCard(DinoController card)
    {
        var gc = GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<GameController>();
        if (gc == null)
        {
            Debug.LogError("NpcDecisionMaker: no GameController to make the dino");
            return null;
        }
        return gc.CloneNpcDeckDino(EPlayer.Player2, card.GetDinoInfo());
    }

    /// <summary>
    /// What a dino on the board does: a strike when it has a target, else a move (its own cell
    /// means staying). At most one of the two comes back.
    /// </summary>
    public void PlayDinoOnField(out CellController? cellToMove, out CellController? cellToAttack, DinoController dino)
    {
        cellToMove = null;
        cellToAttack = null;
        var cell = dino._cellController;
        if (cell == null) return;

        var attackCells = _fieldController.GetAdjacentAttackbleCells(cell, EPlayer.Player2, dino.GetDinoInfo().ClassType);
        var options = _fieldController.GetAdjacentSafeEmptyCells(dino);
        foreach (var c in _fieldController.GetAdjacentOrbAttackableCells(dino, EPlayer.Player2))
            if (!options.Contains(c)) options.Add(c);
        options.Add(cell);

        if (attackCells.Count > 0)
        {
            cellToAttack = chooseBestCellToAttack(attackCells);
            return;
        }

        switch (_currentStrategyMode)
        {
            case StrategyMode.Aggressive:
                cellToMove = NpcHelper.ChooseClosestToCell(_fieldController, _playerOrbPosition, options);
                break;
            case StrategyMode.Defensive:
                cellToMove = NpcHelper.ChooseClosestToCell(_fieldController, _npcOrbPosition, options);
                break;
            case StrategyMode.Explorative:
                // A dino holding a source keeps it; the others head for the nearest free one.
                if (!cell.IsMagicPos)
                    cellToMove = NpcHelper.ChooseClosestToUncontrolledMagicSourceCell(options, _fieldController);
                break;
            default:
                throw new InvalidOperationException("Invalid strategy");
        }
    }

    /// <summary>The human's orb at once; else the human dino with the least life left, the earlier on ties.</summary>
    public CellController? chooseBestCellToAttack(List<CellController> cellsToAttack)
    {
        CellController? choice = null;
        int leastLife = int.MaxValue;
        foreach (var cell in cellsToAttack)
        {
            var kind = _fieldController.FieldContentType[cell];
            if (kind == CellContentEnum.Orb) return cell;
            if (kind != CellContentEnum.Dino) continue;
            var dino = _fieldController.DinoAt(cell.GonuPosNum);
            if (dino == null || dino.Owner != EPlayer.Player1) continue;
            int life = dino.GetDinoInfo().Life;
            if (choice == null || life < leastLife)
            {
                choice = cell;
                leastLife = life;
            }
        }
        return choice;
    }

    /// <summary>
    /// Orders the field dinos for the mode: attacking, those nearest the own orb first; defending,
    /// those nearest the human's orb first.
    /// </summary>
    public void reSortDinosInField(ref List<DinoController> dinos)
    {
        static int Pos(DinoController d) => d._cellController?.GonuPosNum ?? -1;
        switch (_currentStrategyMode)
        {
            case StrategyMode.Aggressive:
                dinos.Sort((a, b) => Pos(b).CompareTo(Pos(a)));
                break;
            case StrategyMode.Defensive:
                dinos.Sort((a, b) => Pos(a).CompareTo(Pos(b)));
                break;
            default:
                throw new InvalidOperationException("Invalid strategy");
        }
    }
}
