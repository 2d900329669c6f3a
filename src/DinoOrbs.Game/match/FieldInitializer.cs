/*
 * Sets up the board in three steps: new fields, then a cell for each position, then an orb at each
 * end. The results go into the FieldController on the same object, whose Awake must have run
 * because it creates the Helper used for the orbs. The cell prefab, board object and heart prefab
 * may be missing and the rest is still built.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Dinos;

namespace DinoOrbs.Game.Match;

using EPlayer = GameController.EPlayer;

/// <summary>Builds the board: the per-position containers, the 13 cells and both orbs.</summary>
public class FieldInitializer : Component
{
    public Prefab? _cellPrefab;
    public Prefab? _orbPrefab;
    public Prefab? OrbHPHeartPrefab;
    private GameObject? _board;
    private FieldController _fieldController = null!;

    protected override void Awake()
    {
        _board = GameObject.Find(Constants.StringLiterals.Board);
        _fieldController = GetComponent<FieldController>()!;
    }

    public void Initialize()
    {
        // The order matters: cells need the fields to be stored in, and orbs take their place from
        // the cells.
        CreateField();
        InitField();
        SetOrbs();
    }

    public void CreateField()
    {
        // Assigns new fields, so a second call drops the recorded cells and content but does not
        // destroy their objects.
        _fieldController.FieldCell = new GonuField<CellController>(Globals.MAX_POSITION_COUNT);
        _fieldController.FieldContent = new GonuField<GameObject?>(Globals.MAX_POSITION_COUNT);
        _fieldController.FieldContentType = new GonuField<CellContentEnum>(Globals.MAX_POSITION_COUNT);
    }

    public void InitField()
    {
        for (int index = 0; index < _fieldController.FieldCell.GonuPosSize; index++)
            _fieldController.FieldCell[index] = CreateCell(Globals.positionArray[index], index);
    }

    public CellController CreateCell(Vector3 position, int posNum)
    {
        var obj = _cellPrefab != null ? GameObject.Instantiate(_cellPrefab) : new GameObject();
        obj.name = "Cell_" + posNum;
        var cell = obj.GetComponent<CellController>() ?? obj.AddComponent<CellController>();
        // CellTint and CellNumberLabel read this number in their Start, so it must be set before
        // that runs.
        cell.GonuPosNum = posNum;
        obj.transform.position = position;
        if (_board != null) obj.transform.SetParent(_board.transform, true);
        _fieldController.FieldContentType[posNum] = CellContentEnum.Empty;
        return cell;
    }

    public void SetOrbs()
    {
        SetOrb(0, EPlayer.Player1, 4);
        // With 13 cells this is index 12, the place GetOrbPosition gives for Player2.
        SetOrb(_fieldController.FieldCell.GonuPosSize - 1, EPlayer.Player2, 5);
    }

    private void SetOrb(int pos, EPlayer player, int classImage)
    {
        // Set before the template check: without a template the position still counts as taken,
        // while OrbAt finds nothing there.
        _fieldController.FieldContentType[pos] = CellContentEnum.Orb;
        if (_orbPrefab == null)
        {
            Debug.LogError("FieldInitializer: no orb template set");
            return;
        }
        var orbObj = _fieldController.Helper.CreateCellContent(pos, _orbPrefab);
        var orb = orbObj.GetComponent<OrbController>();
        // Both orbs get the same health from the level, and the heart panel below starts from the
        // same value.
        int health = Globals.GetLevelInfo(FriendLink.MatchLevel).BossHealth;
        orb?.Initialize(health, player);

        // Without a heart template the orb is in play but has no panel.
        if (OrbHPHeartPrefab == null) return;
        var icons = GameObject.Find(SceneObjectNames.PlayCardUI)?.transform.Find(SceneObjectNames.HPIcons);
        var panelObj = GameObject.Instantiate(OrbHPHeartPrefab, icons);
        panelObj.name = "HP_Orb_" + player;
        panelObj.transform.localScale = Vector3.One;
        var panel = panelObj.GetComponent<HPHeartPanel>();
        if (panel != null)
        {
            panel.initialize(orbObj, health, 0, classImage);
            panel.setAttackIcon(false);
            panel.setMoveIcon(false);
        }
        orb?.setHPPanel(panelObj);
    }
}
