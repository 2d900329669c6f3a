/*
 * Keeps the board as three parallel fields indexed by position and offers the writes that keep
 * content and content type in step. FieldInitializer replaces the empty fields with full-sized
 * ones before play. In a player's action, SelectDino records the dino, ShowRealDestinationCells
 * lights its targets, and MoveActiveDinoOnTheField starts the attack or move as a coroutine on the
 * dino and then clears the selection. The highlighted list and active dino are state shared by
 * these steps.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Dinos;

namespace DinoOrbs.Game.Match;

/// <summary>
/// The board during a match: the cell, the object and the content kind of every position, the
/// highlighted cells and the player's selected dino. The read-only queries are in the other half.
/// </summary>
public partial class FieldController : Component
{
    /// <summary>
    /// The same index means the same position in all three fields. They have size 0 until
    /// FieldInitializer.CreateField assigns new ones, so a reference taken earlier would point to a
    /// discarded field.
    /// </summary>
    public GonuField<CellController> FieldCell = new(0);
    public GonuField<GameObject?> FieldContent = new(0);
    public GonuField<CellContentEnum> FieldContentType = new(0);
    public CellController? CellToAttackFrom;
    /// <summary>Turns on hover targeting; off in this game.</summary>
    public bool CellsToAttackInOneMoveExist = false;
    /// <summary>
    /// The very list passed to Highlight, not a copy: later changes to that list also change which
    /// cells are switched off.
    /// </summary>
    private List<CellController>? _highlightedCellControllers;
    private GameObject? _activeDino;
    private FieldHelper _fieldHelper = null!;
    private FieldInitializer? _fieldInitializer;
    private GameController? _gameController;

    public FieldHelper Helper => _fieldHelper;
    public GameObject? ActiveDino => _activeDino;
    /// <summary>The cells of the last highlight (plus a selected dino's own cell); null when none.</summary>
    public IReadOnlyList<CellController>? HighlightedCells => _highlightedCellControllers;

    protected override void Awake()
    {
        // Helper is null until this has run, and FieldInitializer needs it to place the orbs.
        _fieldHelper = new FieldHelper(this);
        _fieldInitializer = GetComponent<FieldInitializer>();
        _gameController = GetComponent<GameController>();
    }

    // ---- board writing ----

    public void PutDinoIntoCell(CellController cell, GameObject? dino)
    {
        // Type and object are written together, since the queries test the type first and then
        // fetch the object.
        FieldContentType[cell] = CellContentEnum.Dino;
        FieldContent[cell] = dino;
    }

    public void ClearCell(CellController? cell)
    {
        if (cell == null) return;
        FieldContentType[cell] = CellContentEnum.Empty;
        FieldContent[cell] = null;
    }

    public void MoveContent(CellController from, CellController to)
    {
        // Without this return, a move onto the same cell would write the dino and then clear it
        // away.
        if (from == to) return;
        PutDinoIntoCell(to, FieldContent[from]);
        ClearCell(from);
    }

    // ---- selection ----

    public void SelectDino(DinoController dino)
    {
        _activeDino = dino.gameObject;
        dino.SelectDino();
    }

    public void DeselectDino()
    {
        if (_activeDino != null)
        {
            _activeDino.GetComponent<DinoController>()?.DeselectDino();
            _activeDino = null;
            // Goes over the whole board rather than the highlighted list, so every cell is
            // switched off whatever lit it.
            for (int i = 0; i < FieldCell.GonuPosSize; i++) FieldCell[i]?.Deactivate();
        }
        // A finished match stays finished: leaving GameOver would reopen input during the orb's fall.
        if (_gameController != null && _gameController.CurrentMode != GameController.Mode.GameOver)
            _gameController.CurrentMode = GameController.Mode.WaitingForAction;
    }

    /// <summary>
    /// A dino destroyed while selected no longer counts, although the reference is still held.
    /// </summary>
    public bool IsSelectedDino() => _activeDino != null && !_activeDino.IsDestroyed;

    // ---- highlighting ----

    public void Highlight(List<CellController> cells)
    {
        // Replaces the earlier list without switching its cells off; call RemoveCellHighlighting
        // first if they should go dark.
        _highlightedCellControllers = cells;
        foreach (var cell in cells) cell.Highlight();
    }

    public void RemoveCellHighlighting()
    {
        if (_highlightedCellControllers == null || _highlightedCellControllers.Count == 0) return;
        foreach (var cell in _highlightedCellControllers) cell.Deactivate();
        _highlightedCellControllers = null;
    }

    public void ShowCreationCells(GameController.EPlayer player) => Highlight(GetCreationCells(player));

    public void ShowRealDestinationCells(DinoController sourceDino, GameController.EPlayer player)
    {
        var c = sourceDino._cellController;
        if (c == null) return;
        var attackable = GetAdjacentAttackbleCells(c, player, sourceDino.GetDinoInfo().ClassType);
        var list = new List<CellController>();
        // A dino that may not move still gets its attack targets shown.
        if (sourceDino.AllowedMoveThisTurn) list.AddRange(GetAdjacentEmptyCells(c));
        list.AddRange(attackable);
        Highlight(list);
        c.MakeActionReady();
        // Added after Highlight on purpose: the own cell keeps its action-ready look, yet
        // RemoveCellHighlighting will switch it off, because the stored list is this same object.
        list.Add(c);
    }

    // ---- turn support ----

    public void AllowDinosToMove(GameController.EPlayer player)
    {
        for (int i = 0; i < FieldContentType.GonuPosSize; i++)
        {
            if (FieldContentType[i] != CellContentEnum.Dino) continue;
            var dino = DinoAt(i);
            if (dino != null && dino.Owner == player) dino.Unfreeze();
        }
    }

    // ---- the player's action on a ready cell ----

    public void MoveActiveDinoOnTheField(CellController destinationCell)
    {
        var d = _activeDino?.GetComponent<DinoController>();
        if (d != null)
        {
            var kind = FieldContentType[destinationCell];
            // Read before the coroutine starts, as the move changes where the dino stands; -1
            // means it has no cell.
            int from = d._cellController?.GonuPosNum ?? -1;
            var remote = _gameController?.Remote;
            if (kind != CellContentEnum.Empty && d.AllowedAttackThisTurn)
            {
                // The remote side, if there is one, is told before the action starts here.
                remote?.LocalActed(from, destinationCell.GonuPosNum, attack: true);
                d.StartCoroutine(d.Attack(destinationCell));
            }
            else if (kind == CellContentEnum.Empty && d.AllowedMoveThisTurn && d._cellController != destinationCell)
            {
                remote?.LocalActed(from, destinationCell.GonuPosNum, attack: false);
                d.StartCoroutine(d.MoveTo(destinationCell));
            }
            else if (kind == CellContentEnum.Empty && d.AllowedMoveThisTurn)
                d.StartCoroutine(d.MoveTo(destinationCell));
        }
        // Runs even when no action was allowed, so any call ends the selection.
        DeselectDino();
        CellToAttackFrom = null;
    }

    public void TrySetAsCellToAttackFrom(CellController cell)
    {
        if (!CellsToAttackInOneMoveExist) return;
        var kind = FieldContentType[cell];
        // Accepts a free cell or one holding a Player1 dino; for anything else the earlier choice
        // stays.
        if (kind == CellContentEnum.Empty
            || (kind == CellContentEnum.Dino && DinoAt(cell.GonuPosNum)?.Owner == GameController.EPlayer.Player1))
            CellToAttackFrom = cell;
    }

    // ---- small readers ----

    /// <summary>The dino standing on a position, if its object still has one.</summary>
    public DinoController? DinoAt(int pos)
    {
        // Takes a 0-based position; a destroyed object or one without a DinoController, such as an
        // orb, gives null.
        var obj = FieldContent[pos];
        return obj == null || obj.IsDestroyed ? null : obj.GetComponent<DinoController>();
    }

    public OrbController? OrbAt(int pos)
    {
        var obj = FieldContent[pos];
        return obj == null || obj.IsDestroyed ? null : obj.GetComponent<OrbController>();
    }
}
