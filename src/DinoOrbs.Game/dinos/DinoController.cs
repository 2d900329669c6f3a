/*
 * Runs one unit as a state machine shared by coroutines and the frame loop. MoveTo and Attack set
 * CurrentState and a target position and then wait, while Update moves the transform and sets the
 * state that ends their wait. Initialize has to come first because it supplies the card and the
 * pool; GoToField then puts the unit on a cell, and Unfreeze renews its permissions. Walks and
 * attacks raise the match's animation count through HoldGate and lower it through ReleaseGate. Die
 * hands the pooled pieces back before it destroys the unit.
 */
using System.Collections;
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Dinos;

using EPlayer = GameController.EPlayer;

/// <summary>
/// One dino card in a match, from the deck or a cell until it dies: its own copy of the card,
/// its model and HP panel, its walk and attack sequences, and its per-turn permissions.
/// </summary>
public partial class DinoController : Component, IUpdatable
{
    public DinoStateEnum CurrentState;
    /// <summary>
    /// Null until GoToField. It changes when a walk starts, not when it ends, so during a walk it
    /// already names the destination.
    /// </summary>
    public CellController? _cellController;
    public bool AllowedMoveThisTurn;
    public bool AllowedAttackThisTurn;
    /// <summary>
    /// Attacks finished since the unit was placed or last unfrozen; MoveTo reads it to decide
    /// whether a move ends the right to attack.
    /// </summary>
    private int _attackCount;
    private Vector3 _desiredPosition;
    /// <summary>
    /// Units per second: a frame of 0.02 s moves the unit 0.26 units.
    /// </summary>
    private float _moveSpeed = 13f;
    public EPlayer Owner;
    /// <summary>
    /// A struct, so lowering Life here changes this unit only and leaves the catalogue row as it
    /// was.
    /// </summary>
    private DinoInfo _dinoInfo;
    private GameController? _gameController;
    private FieldController? _fieldController;
    private GameObject? _hpPanel;
    private GameObject? _dinoObject;
    private GameObject? _questionMarkObj;
    private PrefabPool _pool = null!;
    /// <summary>
    /// True while a unit of Player2 made on turn 1 is kept hidden; Reveal respects it, and Unfreeze
    /// clears it along with the question mark.
    /// </summary>
    public bool FirstTurnCreateFlag;

    /// <summary>Templates set on the unit template.</summary>
    public Prefab? _createEffectPrefab;
    public Prefab? _hpPanelPrefab;
    public Prefab? _questionMarkPrefab;
    public Prefab? _selectionRingPrefab;
    private GameObject? _selectionRing;

    /// <summary>
    /// Stays true once set. The unit outlives its death by the length of the death animation, and
    /// this keeps it from being selected, struck or killed again meanwhile.
    /// </summary>
    private bool _dying;
    // Counts this unit holds in the match's animation gate; a unit destroyed in the middle of a
    // walk or an attack gives them back, so the gate cannot stay raised.
    private int _gateHolds;

    public int AttackCount => _attackCount;
    public Vector3 DesiredPosition => _desiredPosition;
    public GameObject? HpPanel => _hpPanel;
    public GameObject? DinoObject => _dinoObject;
    public GameObject? QuestionMark => _questionMarkObj;
    public bool IsDying => _dying;

    /// <summary>
    /// Both controllers sit on the same named object. They stay null when it is absent, so the code
    /// that uses them tests for null first.
    /// </summary>
    protected override void Awake()
    {
        var gc = GameObject.Find(Constants.StringLiterals.GameController);
        _gameController = gc?.GetComponent<GameController>();
        _fieldController = gc?.GetComponent<FieldController>();
    }

    /// <summary>Makes the unit of a card; its model, panel and marks come from the match's pool and go back to it.</summary>
    public void Initialize(DinoInfo dinoInfo, Prefab? modelTemplate, EPlayer owner, PrefabPool pool)
    {
        CurrentState = DinoStateEnum.InDeck;
        _dinoInfo = dinoInfo;
        Owner = owner;
        _pool = pool;

        if (modelTemplate != null)
        {
            _dinoObject = pool.Get(modelTemplate, transform);
            // A model from the pool may have been moved far down by the hiding step at the end of
            // this method, so its place under the unit is set afresh.
            _dinoObject.transform.localPosition = Vector3.Zero;
        }
        else
        {
            Debug.LogWarning($"Dino {dinoInfo.DinoName} (model {dinoInfo.ModelType}) has no model template");
        }

        if (_hpPanelPrefab != null)
        {
            // Drawn over the panels made before it, as a new one is.
            _hpPanel = pool.Get(_hpPanelPrefab, GameObject.Find(SceneObjectNames.PlayCardUI)?.transform.Find(SceneObjectNames.HPIcons), active: false);
            _hpPanel.transform.SetAsLastSibling();
            _hpPanel.GetComponent<HPHeartPanel>()?.initialize(gameObject, _dinoInfo.Life, _dinoInfo.Damage, _dinoInfo.ClassType);
            // The panel stays hidden in the deck; Reveal or Unfreeze shows it.
            _hpPanel.SetActive(false);
            _hpPanel.transform.localScale = Vector3.One;
        }
        GetComponent<OwnerCue>()?.Apply(owner, _hpPanel);

        // On turn 1 the second player's unit is masked: a question mark stands above it, the panel
        // is off and the model is moved out of view.
        if (Globals.TurnCount == 1 && owner == EPlayer.Player2)
        {
            FirstTurnCreateFlag = true;
            if (_questionMarkPrefab != null)
            {
                _questionMarkObj = pool.Get(_questionMarkPrefab, transform);
                _questionMarkObj.transform.localPosition = new Vector3(0, 5, 0);
            }
            if (_hpPanel != null) _hpPanel.SetActive(false);
            // The model is moved, not switched off. As a child it keeps this offset when the unit
            // is placed on its cell, so it stays out of sight until Unfreeze sets its local
            // position to zero.
            if (_dinoObject != null) _dinoObject.transform.position = new Vector3(0, -10000, 0);
        }
    }

    /// <summary>
    /// Pays for the card and starts its arrival; the transform itself moves in the next Update. The
    /// cost is not checked here, so callers need to ask IsEnergyEnable first.
    /// </summary>
    public void GoToField(CellController initialCell)
    {
        _gameController?.ChangeEnergy(-_dinoInfo.Energy, Owner);
        Reveal();
        _attackCount = 0;
        // A unit just placed may attack at once but cannot walk until Unfreeze.
        AllowedMoveThisTurn = false;
        AllowedAttackThisTurn = true;
        _cellController = initialCell;
        MatchEvents.Played(this, initialCell);
        AnimateCreation(initialCell.transform.position, DinoStateEnum.MovingToField);
    }

    public void Unfreeze()
    {
        // Undoes the masking from Initialize before the permissions are renewed.
        if (FirstTurnCreateFlag && _questionMarkObj != null && Owner == EPlayer.Player2)
        {
            FirstTurnCreateFlag = false;
            _pool.Return(_questionMarkObj);
            _questionMarkObj = null;
            // Local zero brings the model back to wherever the unit stands by now, not to where it
            // was created.
            if (_dinoObject != null) _dinoObject.transform.localPosition = Vector3.Zero;
            _hpPanel?.SetActive(true);
        }
        var panel = Panel;
        AllowedMoveThisTurn = true;
        panel?.setMoveIcon(true);
        AllowedAttackThisTurn = true;
        panel?.setAttackIcon(true);
        _attackCount = 0;
    }

    public void Reveal()
    {
        // A masked unit keeps its panel hidden even when played, since the panel would show its
        // life and damage.
        if (Owner == EPlayer.Player2 && FirstTurnCreateFlag) return;
        _hpPanel?.SetActive(true);
    }

    /// <summary>
    /// Reads as null once the panel has gone back to the pool or been destroyed, so callers using
    /// ?. skip the icon update instead of touching a dead object.
    /// </summary>
    private HPHeartPanel? Panel => _hpPanel == null || _hpPanel.IsDestroyed ? null : _hpPanel.GetComponent<HPHeartPanel>();

    public void Update()
    {
        // Each state needs a case here, even if it does nothing; a value without one throws on the
        // unit's next frame.
        switch (CurrentState)
        {
            case DinoStateEnum.MovingToField:
                // Placed on the next frame; the creation effect gives the animation count back.
                transform.position = _desiredPosition;
                CurrentState = DinoStateEnum.OnTheField;
                dinoLookAtOtherSide();
                break;
            case DinoStateEnum.OnTheField:
            case DinoStateEnum.InDeck:
            case DinoStateEnum.IntroCreate:
            case DinoStateEnum.FittingTheCell:
            case DinoStateEnum.AttackStarted:
                break;
            case DinoStateEnum.MovingOnTheField:
                if (Mathf.SamePosition(transform.position, _desiredPosition))
                {
                    // Gives back the hold taken in AnimateMovement. The state set next is what the
                    // waits in MoveTo and Attack look for.
                    ReleaseGate();
                    CurrentState = DinoStateEnum.OnTheField;
                    dinoLookAtOtherSide();
                    _fieldController?.DeselectDino();
                }
                else
                {
                    transform.position = Mathf.MoveTowards(transform.position, _desiredPosition, _moveSpeed * Time.deltaTime);
                }
                break;
            case DinoStateEnum.AttackOnTheField:
                // The attacker stops short of the target, at less than AttackDistance, and does
                // not walk into its cell. AttackStarted then lets the Attack coroutine go on to
                // the damage.
                if (Vector3.Distance(transform.position, _desiredPosition) < Constants.AttackDistance)
                {
                    doDinoAction(DinoActionEnum.attack);
                    PlaySound(_gameController?.mainTrexRoar);
                    _fieldController?.DeselectDino();
                    CurrentState = DinoStateEnum.AttackStarted;
                }
                else
                {
                    transform.position = Mathf.MoveTowards(transform.position, _desiredPosition, _moveSpeed * Time.deltaTime);
                }
                break;
            default:
                string state = Enum.IsDefined(CurrentState) ? CurrentState.ToString() : ((int)CurrentState).ToString();
                throw new InvalidOperationException("Unknown Dino State : " + state);
        }
    }

    /// <summary>
    /// Walks the unit to a cell and finishes once it has arrived. A busy unit ignores the order.
    /// The move permission is spent here but not tested; IsSelectable is where it is tested.
    /// </summary>
    public IEnumerator MoveTo(CellController destinationCell)
    {
        if (IsBusy) yield break;
        AllowedMoveThisTurn = false;
        Panel?.setMoveIcon(false);
        // This holds only after a kill, because an attack without one already takes the permission
        // away. A unit that has killed may therefore strike again or walk, but walking ends its
        // attacks for the turn.
        if (_attackCount > 0 && AllowedAttackThisTurn)
        {
            AllowedAttackThisTurn = false;
            Panel?.setAttackIcon(false);
        }
        var source = _cellController;
        if (source != destinationCell)
        {
            // The board entry moves at the start of the walk, before _cellController is changed,
            // so source still names the cell being left.
            if (source != null) _fieldController?.MoveContent(source, destinationCell);
            MatchEvents.Moved(this, source, destinationCell);
            AnimateMovement(destinationCell.transform.position, DinoStateEnum.MovingOnTheField);
            _cellController = destinationCell;
        }
        // Update sets OnTheField on arrival. An order to the unit's own cell starts no walk, so a
        // standing unit passes straight through and the cell's follow-up step is skipped.
        yield return new WaitUntil(() => CurrentState == DinoStateEnum.OnTheField);
        if (source != destinationCell) destinationCell.PostProcessDino(Owner);
    }

    /// <summary>
    /// Plays a whole strike: battle icon, run to the target, damage, then either a walk into the
    /// emptied cell or a jump back to the start.
    /// </summary>
    public IEnumerator Attack(CellController destinationCell)
    {
        var gc = _gameController;
        var fc = _fieldController;
        // The early exits all come before HoldGate, so a refused attack leaves the animation count
        // untouched.
        if (gc == null || fc == null || IsBusy) yield break;
        var target = fc.FieldContent[destinationCell];
        var source = _cellController;
        if (source == null || source.GonuPosNum == destinationCell.GonuPosNum) yield break;
        // Nothing to strike: a cell emptied since it was chosen.
        if (target == null || target.IsDestroyed) yield break;

        // Kept for a target that survives: the attacker is put back here without a walk.
        Vector3 returnPosition = transform.position;
        HoldGate();
        // Stored now, so the run still has an end point if the target is destroyed while the icon
        // shows.
        _desiredPosition = target.transform.position;

        var cam = Camera.main;
        Vector3 mid = (transform.position + target.transform.position) / 2;
        var screen = cam != null ? cam.WorldToScreenPoint(mid) : Vector3.Zero;
        gc.showAttackIcon(true, new Vector2(screen.X, screen.Y));
        PlaySound(gc.battleSound);
        yield return new WaitForSeconds(Constants.Intervals.AttackIconRotation);

        gc.showAttackIcon(false, Vector2.Zero);
        if (!target.IsDestroyed) transform.LookAt(target.transform.position);
        doDinoAction(DinoActionEnum.run);
        CurrentState = DinoStateEnum.AttackOnTheField;
        // Update does the running and sets AttackStarted when the unit is near enough; the pause
        // after it lets the attack clip play before the damage lands.
        yield return new WaitUntil(() => CurrentState == DinoStateEnum.AttackStarted);
        yield return new WaitForSeconds(Constants.Intervals.AttackAction);

        bool killed = false;
        // The target may have gone during the waits. Both are then null, the event is still sent,
        // and the strike counts as one without a kill.
        var orb = target.IsDestroyed ? null : target.GetComponent<OrbController>();
        var victim = target.IsDestroyed ? null : target.GetComponent<DinoController>();
        MatchEvents.Attacked(this, orb, victim);
        if (orb != null)
        {
            orb.BringDamage(_dinoInfo.Damage);
        }
        else if (victim != null && !victim.IsDying)
        {
            int victimEnergy = victim._dinoInfo.Energy;
            if (victim.BringDamage(_dinoInfo.Damage) <= 0)
            {
                killed = true;
                // Only Player1 scores, by the victim's energy cost: killing a card that costs 3
                // gives 3 points.
                if (Owner == EPlayer.Player1) gc.addPlayerPoint(victimEnergy);
                // The victim's Die clears this cell. Moving in before that could let the clearing
                // wipe the attacker's own entry.
                yield return new WaitUntil(() => fc.FieldContentType[destinationCell] == CellContentEnum.Empty);
            }
        }

        if (killed)
        {
            fc.MoveContent(source, destinationCell);
            MatchEvents.Moved(this, source, destinationCell, afterKill: true);
            // The state is AttackStarted here, so this takes a second hold. The unit's count goes
            // 1 at the start, 2 now, 1 on arrival and 0 at the release below.
            AnimateMovement(destinationCell.transform.position, DinoStateEnum.MovingOnTheField);
            _cellController = destinationCell;
            yield return new WaitUntil(() => CurrentState == DinoStateEnum.OnTheField);
            destinationCell.PostProcessDino(Owner);
        }
        else
        {
            // An orb, a survivor or a vanished target ends the attacks for this turn; a kill skips
            // this and leaves the permission on.
            AllowedAttackThisTurn = false;
            Panel?.setAttackIcon(false);
            transform.position = returnPosition;
        }

        _attackCount++;
        dinoLookAtOtherSide();
        ReleaseGate();
        // Set last, so that IsBusy refuses new orders until the unit is back in place. After a
        // kill the walk has already set it.
        CurrentState = DinoStateEnum.OnTheField;
    }

    /// <summary>
    /// Raises the match's count and the unit's own count together, so the unit knows how many holds
    /// it still owes.
    /// </summary>
    private void HoldGate()
    {
        if (_gameController == null) return;
        _gameController.OngoingAnimationsCount++;
        _gateHolds++;
    }

    private void ReleaseGate()
    {
        // At zero there is nothing to give back, so an extra call cannot take away a hold that
        // belongs to something else.
        if (_gameController == null || _gateHolds == 0) return;
        _gameController.OngoingAnimationsCount--;
        _gateHolds--;
    }

    /// <summary>
    /// Holds are taken only while _gameController is set, and ReleaseGate needs it to count down;
    /// clearing that field with holds outstanding would keep this loop running forever.
    /// </summary>
    protected override void OnDestroy()
    {
        while (_gateHolds > 0) ReleaseGate();
    }

    /// <summary>Takes damage; returns the life left, never below 0.</summary>
    public int BringDamage(int value)
    {
        // With 3 life and a hit of 5, left is -2: Life becomes 0, Die starts and 0 is returned,
        // which Attack takes as a kill.
        int left = _dinoInfo.Life - value;
        _dinoInfo.Life = Math.Max(left, 0);
        // One death per unit, however many hits land on it.
        if (left <= 0 && !_dying) StartCoroutine(Die());
        Panel?.setHPHeartCount(_dinoInfo.Life);
        return _dinoInfo.Life;
    }

    public IEnumerator Die()
    {
        if (_dying) yield break;
        _dying = true;
        MatchEvents.Died(this);
        // Done before the wait, so the cell is free while the death clip still plays and an
        // attacker waiting for it can go on.
        _fieldController?.ClearCell(_cellController);
        doDinoAction(DinoActionEnum.die);
        yield return new WaitForSeconds(Constants.Intervals.DinoDeath);
        // The model serves the next unit of its kind, the panel and the ring the next unit.
        _pool.Return(_selectionRing);
        _pool.Return(_questionMarkObj);
        _pool.Return(_hpPanel);
        _pool.Return(_dinoObject);
        // The pool may hand these objects to another unit, so no reference to them is kept.
        _selectionRing = _questionMarkObj = _hpPanel = _dinoObject = null;
        // Comes after the returns, because the model, ring and question mark are children of this
        // object and would be destroyed with it.
        GameObject.Destroy(gameObject);
        if (Owner == EPlayer.Player1) _gameController?._playerBoard.Remove(this);
    }

    public DinoInfo GetDinoInfo() => _dinoInfo;

    /// <summary>Still walking or striking: a second order now would take over the running one.</summary>
    public bool IsBusy => CurrentState is DinoStateEnum.MovingOnTheField or DinoStateEnum.AttackOnTheField or DinoStateEnum.AttackStarted;

    public bool IsSelectable()
    {
        // A unit is chosen where it stands, not on its way: a walk cut short by an attack would
        // never give back its hold of the animation gate.
        if (_fieldController == null || _cellController == null || IsBusy || _dying) return false;
        // A permission counts only if there is somewhere to use it: an empty neighbouring cell for
        // a move, or a target in reach for an attack.
        if (AllowedMoveThisTurn && _fieldController.GetAdjacentEmptyCells(_cellController).Count > 0) return true;
        return AllowedAttackThisTurn
            && _fieldController.GetAdjacentAttackbleCells(_cellController, Owner, _dinoInfo.ClassType).Count > 0;
    }

    /// <summary>
    /// Energy equal to the cost is enough: 3 energy pays for a card that costs 3.
    /// </summary>
    public bool IsEnergyEnable() =>
        _gameController != null && _gameController.GetPlayerEnergy(Owner) >= _dinoInfo.Energy;

    public void SelectDino()
    {
        var renderers = SelectionRenderers();
        foreach (var r in renderers)
        {
            r.material.SetFloat("_Outline", Globals.GetDinoOutLineValue(_dinoInfo.ModelType));
            r.material.SetColor("_OutlineColor", Color.FromBytes(40, 255, 0, 255));
        }
        SetSelectionRing(true);
    }

    public void DeselectDino()
    {
        foreach (var r in SelectionRenderers())
        {
            r.material.SetFloat("_Outline", 0f);
            r.material.SetColor("_OutlineColor", Color.FromBytes(0, 0, 0, 255));
        }
        SetSelectionRing(false);
    }

    // The first renderer carries the outline; the rest of the model follows it so the whole body shows it.
    private List<Renderer> SelectionRenderers()
    {
        var list = new List<Renderer>();
        var first = GetComponentInChildren<Renderer>(true);
        if (first != null) list.Add(first);
        // The first renderer found may be part of the model too, so the Contains test keeps it
        // from being listed twice.
        if (_dinoObject != null)
            foreach (var r in _dinoObject.GetComponentsInChildren<Renderer>(true))
                if (!list.Contains(r)) list.Add(r);
        return list;
    }

    // Made on first use, after the model, so the model keeps the first renderer.
    private void SetSelectionRing(bool on)
    {
        if (_selectionRing == null || _selectionRing.IsDestroyed)
        {
            // Switching off a ring that was never made does nothing; none is taken from the pool
            // just to be hidden.
            if (!on || _selectionRingPrefab == null) return;
            _selectionRing = _pool.Get(_selectionRingPrefab, transform);
            _selectionRing.transform.localPosition = Vector3.Zero;
        }
        _selectionRing.SetActive(on);
    }

    public void AnimateCreation(Vector3 desiredPosition, DinoStateEnum newState)
    {
        CurrentState = newState;
        _desiredPosition = desiredPosition;
        // The effect gives the count back when it goes; without one there is nothing to wait for.
        GameObject? effect = null;
        if (_createEffectPrefab != null)
        {
            effect = _pool.Get(_createEffectPrefab);
            effect.transform.position = desiredPosition;
            effect.transform.rotation = Quaternion.Identity;
        }
        // Raised directly and not through HoldGate, because the effect owns this count; the unit
        // must not give it back as well when it is destroyed.
        if (effect?.GetComponent<Destroyer>() != null && _gameController != null) _gameController.OngoingAnimationsCount++;
        PlaySound(_gameController?.lightSound);
    }

    public void AnimateMovement(Vector3 desiredPosition, DinoStateEnum newState)
    {
        // A second walk before the first arrived keeps the one hold: arrival gives back one.
        if (CurrentState != DinoStateEnum.MovingOnTheField) HoldGate();
        // Has to follow the test above, which needs the state from before this walk.
        CurrentState = newState;
        _desiredPosition = desiredPosition;
        transform.LookAt(desiredPosition);
        doDinoAction(DinoActionEnum.walk);
        PlaySound(_gameController?.walkSound);
    }

    /// <summary>
    /// Faces the look object for the owner's side. It also starts the idle clip, which is how walk
    /// and attack clips are ended.
    /// </summary>
    public void dinoLookAtOtherSide()
    {
        var look = GameObject.Find(Owner == EPlayer.Player1 ? "LeftPlayerLook" : "RightPlayerLook");
        if (look != null) transform.LookAt(look.transform.position);
        doDinoAction(DinoActionEnum.idle);
    }

    public void doDinoAction(DinoActionEnum dinoAction)
    {
        // An Animation on the unit itself wins over one in its model; with neither, the call does
        // nothing.
        var anim = GetComponent<Animation>() ?? GetComponentInChildren<Animation>(true);
        anim?.Play(ClipName(ClipFor(_dinoInfo.ModelType, dinoAction)));
    }

    // The clip names once: every walk, strike and stop asked the enum for its name again (boxed in the packaged build).
    private static readonly string?[] ClipNames = BuildClipNames();

    private static string?[] BuildClipNames()
    {
        var values = Enum.GetValues<DinoActionEnum>();
        // Sized by the highest value, not the number of members: die is 9, so there are 10 slots,
        // and a gap in the values would leave a null.
        var names = new string?[values.Max(v => (int)v) + 1];
        foreach (var v in values) names[(int)v] = v.ToString();
        return names;
    }

    /// <summary>
    /// The cast to uint turns a negative value into a huge one, so a single comparison rejects both
    /// ends. Values without a stored name fall back to ToString.
    /// </summary>
    private static string ClipName(DinoActionEnum clip) =>
        (uint)clip < (uint)ClipNames.Length && ClipNames[(int)clip] is { } name ? name : clip.ToString();

    /// <summary>Models swap their attack and run clips for ones that fit their build.</summary>
    public static DinoActionEnum ClipFor(int modelType, DinoActionEnum action)
    {
        // Model 3 asked for attack plays swing, while models 6 and 8 have no entry and keep
        // attack.
        if (action == DinoActionEnum.attack)
        {
            return modelType switch
            {
                1 or 2 or 4 or 5 => DinoActionEnum.bite,
                3 => DinoActionEnum.swing,
                7 => DinoActionEnum.bite_or_attack,
                9 => DinoActionEnum.swing2,
                _ => DinoActionEnum.attack,
            };
        }
        // Model 7 uses its walk clip for running; the speed in Update stays the same.
        if (action == DinoActionEnum.run && modelType == 7) return DinoActionEnum.walk;
        return action;
    }

    private static void PlaySound(AudioClip? clip)
    {
        // Played at the camera, so the unit's distance does not matter; without a camera the world
        // origin is used.
        var cam = Camera.main;
        AudioSource.PlayClipAtPoint(clip, cam != null ? cam.transform.position : Vector3.Zero);
    }
}
