using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Language;

namespace DinoOrbs.Game.Match;

/// <summary>One board cell: its position, its highlight marker and what a touch on it does.</summary>
public class CellController : Component, IBoardCell
{
    /// <summary>The marker shown while the cell accepts an action.</summary>
    public Prefab? movableCursorPrefab;
    private GameController? _gameController;
    private FieldController? _fieldController;
    private GameObject? _cursorObject;
    private int _cursorParts;
    private int _gonuPosNum;
    /// <summary>Kept for the board model; nothing uses it yet.</summary>
    public CellController? DefaultAttackFrom;
    public bool IsMagicPos;
    private MagicPosController? _magicPos;
    private bool _actionReady;

    public int GonuPosNum
    {
        get => _gonuPosNum;
        set => _gonuPosNum = value;
    }

    /// <summary>Whether the cell takes a touch as the target of the pending action.</summary>
    public bool ActionReady => _actionReady;
    public GameObject? CursorObject => HasCursorObject() ? _cursorObject : null;
    public MagicPosController? MagicPos => _magicPos;

    protected override void Awake()
    {
        var gc = GameObject.Find(Constants.StringLiterals.GameController);
        _gameController = gc?.GetComponent<GameController>();
        _fieldController = gc?.GetComponent<FieldController>();
    }

    public void SetCoordinates(int pos) => GonuPosNum = pos;

    /// <summary>Makes the marker ahead, hidden, so the first highlight only shows it.</summary>
    public void PrepareMarker()
    {
        if (_cursorObject != null && !_cursorObject.IsDestroyed) return;
        if (movableCursorPrefab == null) return;
        _cursorObject = GameObject.Instantiate(movableCursorPrefab, transform);
        _cursorObject.transform.localPosition = Vector3.Zero;
        _cursorParts = _cursorObject.transform.childCount;
        _cursorObject.SetActive(false);
    }

    public void Highlight()
    {
        if (_actionReady || HasCursorObject()) return;
        if (movableCursorPrefab != null)
        {
            if (_cursorObject == null || _cursorObject.IsDestroyed)
            {
                _cursorObject = GameObject.Instantiate(movableCursorPrefab, transform);
                _cursorObject.transform.localPosition = Vector3.Zero;
                _cursorParts = _cursorObject.transform.childCount;
            }
            else
            {
                // The marker of an earlier highlight, shown again as a new one: what others added to it stays hidden.
                for (int i = _cursorParts; i < _cursorObject.transform.childCount; i++)
                    _cursorObject.transform.GetChild(i).gameObject.SetActive(false);
                _cursorObject.SetActive(true);
                _cursorObject.GetComponent<Animation>()?.Play();
            }
        }
        _actionReady = true;
    }

    // Hidden rather than destroyed: cells light up every time a dino is chosen.
    public void Deactivate()
    {
        _actionReady = false;
        if (HasCursorObject()) _cursorObject!.SetActive(false);
    }

    public void MakeActionReady() => _actionReady = true;

    public bool HasCursorObject() => _cursorObject != null && !_cursorObject.IsDestroyed && _cursorObject.activeSelf;

    public void OnTouchDown()
    {
        if (_gameController == null || _fieldController == null) return;
        if (!_actionReady)
        {
            if (_gameController.CurrentMode == GameController.Mode.PlacingDino && _gameController.IsPlayerMove)
            {
                var gc = _gameController;
                RefusalNote.Say(Texts.Get("refuse.litCell"), () => gc.IsPlayerMove && gc.CurrentMode == GameController.Mode.PlacingDino);
            }
            return;
        }
        switch (_gameController.CurrentMode)
        {
            case GameController.Mode.MovingDino:
                _fieldController.MoveActiveDinoOnTheField(this);
                break;
            case GameController.Mode.PlacingDino:
                _gameController.GeneratePlayerBoardDino(this);
                break;
        }
        _gameController.SwitchToWaitingMode();
    }

    protected override void OnMouseEnter()
    {
        if (_gameController == null || _fieldController == null) return;
        if (_gameController.CurrentMode == GameController.Mode.MovingDino && _actionReady)
            _fieldController.TrySetAsCellToAttackFrom(this);
    }

    /// <summary>Puts a deck dino onto this cell (the computer's placements).</summary>
    public void PlaceDino(DinoController dino)
    {
        if (dino == null || dino.IsDestroyed || _fieldController == null) return;
        dino.GoToField(this);
        _fieldController.PutDinoIntoCell(this, dino.gameObject);
    }

    /// <summary>After a dino has entered this cell: a held magic source may pay its owner.</summary>
    public void PostProcessDino(GameController.EPlayer owner)
    {
        if (_magicPos != null && _gameController != null && _magicPos.TryTakeEnergy(owner))
            _gameController.ChangeEnergy(Constants.ControlledMagicSourceEnergyBonus, owner);
    }

    public void SetMagicPos(MagicPosController source)
    {
        _magicPos = source;
        IsMagicPos = true;
    }
}
