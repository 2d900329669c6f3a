using System.Collections;
using System.Globalization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Opponent;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Match;

/// <summary>
/// Runs one match: builds the board and the computer's deck, holds the interaction mode and the
/// animation gate, owns the player's energy and dinos, runs the turn loop and turns the result
/// into profile changes before the next scene.
/// </summary>
public partial class GameController : Component
{
    public Mode CurrentMode { get; set; } = Mode.WaitingForAction;
    public int OngoingAnimationsCount { get; set; }
    private FieldController _fieldController = null!;
    private FieldInitializer _fieldInitializer = null!;
    private SpriteCollection? _spriteCollection;
    /// <summary>Model templates in the slot order of Globals.getDinoObjectIndex.</summary>
    public Prefab?[] _dinoObjects = new Prefab?[9];
    public Prefab? _dinoPrefab;
    /// <summary>The parts units take from the pool, with how many the most units of a level need of each.</summary>
    public (Prefab Part, int PerUnit)[] _unitParts = Array.Empty<(Prefab, int)>();
    /// <summary>The badge a unit of the other side wears while hidden in its first turn.</summary>
    public Prefab? _hiddenMark;
    public GameObject? _playerEnergyIndicator;
    public GameObject? _npcEnergyIndicator;
    public EndTurn? _endTurn;
    public MessageController? _messageController;
    public UIManager? _uiManager;
    public AudioClip? pointSound, mainTrexRoar, rockFallSound, lightSound, walkSound, battleSound, winSound;
    /// <summary>Played when the player's orb falls, where the win sound plays for the computer's.</summary>
    public AudioClip? defeatSound;
    private int _playerEnergy;
    public bool IsPlayerMove { get; set; }
    public DinoInfo _createDinoInfo { get; set; }
    public List<DinoController> _playerBoard = new();
    private NpcBehaviour? _npc;

    private bool _resultProcessed;
    private int? _storedLives;

    /// <summary>
    /// Replaces the computer's turn when set (tests give it an empty or scripted turn); it must
    /// leave the opponent's TurnStage at EndTurn when done.
    /// </summary>
    internal Func<IEnumerator>? NpcTurnOverride;

    /// <summary>The friend in the computer's place, or null against the computer.</summary>
    public IRemoteSide? Remote { get; private set; }

    public FieldController Field => _fieldController;
    /// <summary>Where the match's units, panels and effects are made ahead and kept for reuse.</summary>
    public PrefabPool Pool { get; private set; } = null!;
    public NpcBehaviour? Npc => _npc;
    public bool ResultProcessed => _resultProcessed;

    protected override void Awake()
    {
        _fieldController = GetComponent<FieldController>()!;
        _fieldInitializer = GetComponent<FieldInitializer>()!;
        _spriteCollection = GetComponent<SpriteCollection>();
        Pool = GetComponent<PrefabPool>() ?? gameObject.AddComponent<PrefabPool>();
        _playerBoard = new List<DinoController>();
        Remote = FriendLink.Next;
        FriendLink.Next = null;
        FriendLink.Current = Remote;
        if (Remote != null) NpcTurnOverride = () => Remote.PlayTurn(this);
    }

    protected override void OnDestroy()
    {
        if (FriendLink.Current == Remote) FriendLink.Current = null;
    }

    protected override void Start()
    {
        _fieldInitializer.Initialize();
        _npc = GetComponent<NpcBehaviour>();
        _playerEnergy = 0;
        ShowEnergy(_playerEnergyIndicator, 0);
        ShowEnergy(_npcEnergyIndicator, _npc?.CurrentEnergy ?? 0);
        if (Remote != null) NameFriendsEnergy();
        StartCoroutine(GameInitialization());
        PlanPool();
    }

    /// <summary>
    /// What the match will need, made during the card choice: a model for each card of the
    /// computer's deck (dealt by now) and each kind of the player's cards, every cell's marker, and
    /// the units' parts for the most units a side may have at once.
    /// </summary>
    private void PlanPool()
    {
        Pool.PlanStep(PrepareMarkers);
        if (_npc != null)
            foreach (var d in _npc._dinosInDeck)
                if (d != null && ModelTemplate(d.GetDinoInfo().ModelType) is { } model) Pool.Plan(model);
        var seen = new HashSet<int>();
        foreach (var piece in SaveInfo.getSavedDinos().Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(piece, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int row)
                && row >= 0 && row < DinoLibrary.Dinos.Count && seen.Add(DinoLibrary.Dinos[row].ModelType)
                && ModelTemplate(DinoLibrary.Dinos[row].ModelType) is { } model)
                Pool.Plan(model);
        int limit = Math.Max(1, CurrentLevel.DinoCount);
        foreach (var (part, perUnit) in _unitParts) Pool.Plan(part, perUnit * limit);
        // Hidden are only the units the other side plays in turn 1, at most one per energy it has then.
        if (_hiddenMark != null) Pool.Plan(_hiddenMark, Math.Clamp(CurrentLevel.ManaCount, 1, limit));
    }

    private void PrepareMarkers()
    {
        for (int i = 0; i < _fieldController.FieldCell.GonuPosSize; i++) _fieldController.FieldCell[i]?.PrepareMarker();
    }

    private IEnumerator GameInitialization()
    {
        initGlobalVariables();
        // A friend brings its own cards.
        for (int i = 0; Remote == null && i < Constants.NpcRandomCardCount; i++)
        {
            var dino = GenerateNpcDeckDino(i % Constants.CardClassTypes + 1);
            if (dino != null) _npc?.PutDinoIntoDeck(dino);
        }
        yield return null;
    }

    public void initGlobalVariables() => Globals.TurnCount = 0;

    private static LevelInfo CurrentLevel => Globals.GetLevelInfo(FriendLink.MatchLevel);

    /// <summary>The confirm control starts here: against a friend, once the friend has picked too.</summary>
    public IEnumerator BeginMatch()
    {
        if (Remote == null)
        {
            yield return NextTurn();
            yield break;
        }
        yield return Remote.WaitUntilReady();
        if (Remote.Ended) yield break;
        if (Remote.SecondMoverEnergy > 0) ChangeEnergy(Remote.SecondMoverEnergy, Remote.LocalMovesFirst ? EPlayer.Player2 : EPlayer.Player1);
        if (!Remote.LocalMovesFirst)
        {
            yield return NextTurn();
            yield break;
        }
        // The host's first move comes before any turn of the friend.
        Globals.TurnCount++;
        _endTurn?.updateTurnCount();
        StartLocalMove();
    }

    /// <summary>The END TURN button: the friend hears of it before the loop goes on.</summary>
    public IEnumerator EndLocalTurn()
    {
        Remote?.LocalTurnEnded();
        return NextTurn();
    }

    private void StartLocalMove()
    {
        NewTurnPreparationsStage2(EPlayer.Player1);
        IsPlayerMove = true;
        _messageController?.ShowMessage(_spriteCollection?.NewTurnMessage);
        MatchEvents.TurnStarted(Globals.TurnCount, EPlayer.Player1);
        Remote?.LocalTurnStarted();
        _endTurn?.On();
    }

    // ---- the turn loop ----

    public IEnumerator NextTurn()
    {
        _fieldController.RemoveCellHighlighting();
        _fieldController.DeselectDino();
        // On the host's machine the turn's number moves on before the local move, not here.
        bool localFirst = Remote?.LocalMovesFirst == true;
        if (!localFirst)
        {
            Globals.TurnCount++;
            _endTurn?.updateTurnCount();
        }
        IsPlayerMove = false;
        // END TURN may come while the player's own walk or attack still runs: the computer must
        // not act on a board that is still changing (a unit waiting for a cell it was about to
        // take would wait for ever), so the turn begins once that action is over.
        if (OngoingAnimationsCount > 0)
            yield return new WaitUntil(() => OngoingAnimationsCount == 0 || CurrentMode == Mode.GameOver);
        if (CurrentMode == Mode.GameOver) yield break;
        // A standstill is a draw against a friend too: both boards are the same board, so both call it.
        if (EndIfDeadlocked()) yield break;
        MatchEvents.TurnStarted(Globals.TurnCount, EPlayer.Player2);
        yield return new WaitForSeconds(Constants.Intervals.BeforeNPCTurn);

        NewTurnPreparationsStage2(EPlayer.Player2);
        yield return new WaitForSeconds(Constants.Intervals.NewEnergy);

        if (_npc != null)
        {
            var turn = NpcTurnOverride?.Invoke() ?? _npc.MakeTurn();
            _npc.StartCoroutine(turn);
            yield return new WaitUntil(() => _npc.TurnStage == NpcBehaviour.NpcTurnStage.EndTurn && OngoingAnimationsCount == 0);
        }
        MatchEvents.ComputerTurnDone();

        if (CurrentMode == Mode.GameOver || Remote?.Ended == true || EndIfDeadlocked()) yield break;
        if (localFirst)
        {
            Globals.TurnCount++;
            _endTurn?.updateTurnCount();
        }
        StartLocalMove();
    }

    public void NewTurnPreparationsStage2(EPlayer player)
    {
        if (CheckIfDinoCreateTurn()) ChangeEnergy(CurrentLevel.ManaCount, player);
        _fieldController.AllowDinosToMove(player);
        if (player == EPlayer.Player1) _uiManager?.setCardButtons(GetPlayerEnergy(EPlayer.Player1));
    }

    public bool CheckIfDinoCreateTurn() => Globals.TurnCount % 3 == 1;

    // ---- energy and points ----

    public void ChangeEnergy(int changeValue, EPlayer player)
    {
        switch (player)
        {
            case EPlayer.Player2:
                if (_npc == null) _npc = GetComponent<NpcBehaviour>();
                if (_npc != null) _npc.CurrentEnergy += changeValue;
                _uiManager?.SetPointPlusEffect(changeValue, EPlayer.Player2);
                ShowEnergy(_npcEnergyIndicator, _npc?.CurrentEnergy ?? 0);
                break;
            case EPlayer.Player1:
                _playerEnergy += changeValue;
                _uiManager?.SetPointPlusEffect(changeValue, EPlayer.Player1);
                ShowEnergy(_playerEnergyIndicator, _playerEnergy);
                break;
            default:
                throw new ArgumentException("Wrong player");
        }
        PlayAtCamera(pointSound);
    }

    public int GetPlayerEnergy(EPlayer player) => player switch
    {
        EPlayer.Player1 => _playerEnergy,
        EPlayer.Player2 => (_npc ?? GetComponent<NpcBehaviour>())?.CurrentEnergy ?? 0,
        _ => throw new ArgumentException("Wrong player"),
    };

    private void NameFriendsEnergy()
    {
        if (_npcEnergyIndicator == null) return;
        foreach (var t in _npcEnergyIndicator.GetComponentsInChildren<Text>(true))
            if (t.text == "CPU ENERGY")
            {
                t.text = Remote!.Name.ToUpperInvariant() + " ENERGY";
                // The panel was made for ten letters; a longer name gets smaller letters, not an overlap.
                if (t.text.Length > 10) t.fontSize = Math.Max(10, t.fontSize * 10 / t.text.Length);
            }
    }

    private static void ShowEnergy(GameObject? indicator, int value)
    {
        if (indicator == null || indicator.IsDestroyed) return;
        string text = value.ToString(CultureInfo.InvariantCulture);
        var label = indicator.GetComponentInChildren<Text>(true);
        if (label != null) { label.text = text; return; }
        var mesh = indicator.GetComponentInChildren<TextMesh>(true);
        if (mesh != null) mesh.text = text;
    }

    public void addPlayerPoint(int damagePoint)
    {
        if (_uiManager == null) return;
        _uiManager.setPlayerPoint(ProfileValues.AddPoints(_uiManager.getPlayerPoint(), damagePoint * 10L));
    }

    public void showAttackIcon(bool flag, Vector2 screenPos) => _uiManager?.showAttackIcon(flag, screenPos);

    // ---- making dinos ----

    private string DinoName(EPlayer player, int modelType) =>
        player + "_" + (Enum.IsDefined(typeof(DinoTypeEnum), modelType) ? ((DinoTypeEnum)modelType).ToString() : "DINO_" + modelType);

    public Prefab? ModelTemplate(int modelType)
    {
        int slot = Globals.getDinoObjectIndex(modelType);
        return slot >= 0 && slot < _dinoObjects.Length ? _dinoObjects[slot] : null;
    }

    private DinoController? MakeUnit(DinoInfo card, EPlayer player, Vector3? position)
    {
        if (_dinoPrefab == null)
        {
            Debug.LogError("GameController: no dino template set");
            return null;
        }
        var obj = position.HasValue
            ? GameObject.Instantiate(_dinoPrefab, position.Value, Quaternion.Identity)
            : GameObject.Instantiate(_dinoPrefab);
        obj.name = DinoName(player, card.ModelType);
        var unit = obj.GetComponent<DinoController>();
        if (unit == null)
        {
            Debug.LogError("GameController: the dino template has no unit");
            GameObject.Destroy(obj);
            return null;
        }
        unit.Initialize(card, ModelTemplate(card.ModelType), player, Pool);
        return unit;
    }

    public DinoController? GenerateDino(DinoInfo dinoProperties, CellController createCell, EPlayer player)
    {
        if (_fieldController.FieldContentType[createCell] != CellContentEnum.Empty) return null;
        var unit = MakeUnit(dinoProperties, player, null);
        if (unit == null) return null;
        unit.GoToField(createCell);
        _fieldController.PutDinoIntoCell(createCell, unit.gameObject);
        return unit;
    }

    public void GeneratePlayerBoardDino(CellController createCell)
    {
        if (_playerEnergy < _createDinoInfo.Energy) return;
        _playerBoard.RemoveAll(d => d == null || d.IsDestroyed);
        if (_playerBoard.Count >= CurrentLevel.DinoCount) return;
        if (OngoingAnimationsCount != 0) return;
        var unit = GenerateDino(_createDinoInfo, createCell, EPlayer.Player1);
        if (unit == null) return;
        _playerBoard.Add(unit);
        Remote?.LocalPlaced(_createDinoInfo.DinoIndex, createCell.GonuPosNum);
    }

    public DinoController? GenerateNpcDeckDino(int classType)
    {
        var card = DinoLibrary.GetRandomDinoPropertyWithClass(classType, _npc ?? GetComponent<NpcBehaviour>()!);
        return MakeUnit(card, EPlayer.Player2, new Vector3(0, -1000, 0));
    }

    public DinoController? CloneNpcDeckDino(EPlayer player, DinoInfo dinoProperties) =>
        MakeUnit(dinoProperties, player, new Vector3(0, -1000, 0));

    // ---- modes ----

    public void SwitchToWaitingMode()
    {
        _fieldController.RemoveCellHighlighting();
        _fieldController.DeselectDino();
    }

    public void GameOver()
    {
        CurrentMode = Mode.GameOver;
        _endTurn?.Off();
    }

    // ---- a board nobody can change ----

    /// <summary>Ends the match as a draw when no side can ever act again; true when it did.</summary>
    private bool EndIfDeadlocked()
    {
        if (!BoardDeadlock.NoSideCanEverAct(_fieldController, CurrentLevel.DinoCount)) return false;
        EndInDraw("no side can place, move or attack any more");
        return true;
    }

    /// <summary>
    /// Ends the match with no winner: the DRAW banner, then the neutral result (no win, no loss,
    /// no life lost, points kept) and the usual next scene.
    /// </summary>
    public void EndInDraw(string reason)
    {
        if (CurrentMode == Mode.GameOver || _resultProcessed) return;
        GameOver();
        MatchEvents.Draw(reason);
        Debug.Log("Match drawn: " + reason);
        StartCoroutine(DrawSequence());
    }

    private IEnumerator DrawSequence()
    {
        yield return new WaitForSeconds(Constants.Intervals.BeforeOrbDeath);
        _messageController?.ShowMessage(_spriteCollection?.DrawMessage);
        StoreResult(DrawSide);
        yield return new WaitForSeconds(4f); // as long as a fallen orb's banner stays
        processGameResult(DrawSide);
    }

    /// <summary>The side processGameResult takes for a match that nobody lost.</summary>
    public const EPlayer DrawSide = EPlayer.None;

    public static MatchOutcome OutcomeFor(EPlayer losePlayer) => losePlayer switch
    {
        EPlayer.Player2 => MatchOutcome.Win,
        EPlayer.Player1 => MatchOutcome.Loss,
        _ => MatchOutcome.Draw,
    };

    public bool IsUIBlocked() => CurrentMode == Mode.GameOver || OngoingAnimationsCount > 0 || !IsPlayerMove;

    // ---- the result ----

    /// <summary>
    /// Ends the match for good: the loser's side changes the profile, then the next scene loads.
    /// A side that is neither player (a draw) changes nothing but is stored all the same.
    /// </summary>
    public void processGameResult(EPlayer losePlayer)
    {
        // A match has one result, however many callers report it.
        if (_resultProcessed) return;
        _resultProcessed = true;
        if (losePlayer == EPlayer.Player2) PlayAtCamera(winSound);
        else if (losePlayer == EPlayer.Player1) PlayAtCamera(defeatSound);
        // A friendly match leaves the profile alone; the friend side keeps its own count.
        if (Remote != null)
        {
            Remote.BoardResult(losePlayer);
            return;
        }
        int levelBefore = _uiManager?.LevelAtStart ?? SaveInfo.getSavedLevelCount();
        int h = StoreResult(losePlayer);
        MatchStats.Record(OutcomeFor(losePlayer));

        // The result is stored; the summary's CONTINUE goes on from here.
        int l = SaveInfo.getSavedLevelCount(), w = SaveInfo.getSavedWinCount(), p = SaveInfo.getSavedPoint();
        string next = h == 0 ? SceneNames.Title : SceneNames.Dummy;
        if (_uiManager == null || !_uiManager.ShowMatchSummary(losePlayer, l, w, h, p, losePlayer == EPlayer.Player2 && l > levelBefore, next))
            SceneManager.LoadScene(next);
    }

    /// <summary>
    /// Writes the result to the profile, once per match. The end banners call it as they appear,
    /// so a result the player has seen survives the game being killed before the next scene;
    /// returns the lives stored.
    /// </summary>
    public int StoreResult(EPlayer losePlayer)
    {
        if (_storedLives is { } stored) return stored;

        // A friendly match never touches the profile's lives, wins, level or play state.
        if (Remote != null) return _storedLives ??= SaveInfo.getSavedLifeCount();

        int w = _uiManager?.getWinPoint() ?? SaveInfo.getSavedWinCount();
        int l = _uiManager?.getLevelPoint() ?? SaveInfo.getSavedLevelCount();
        int h = _uiManager?.getLifePoint() ?? SaveInfo.getSavedLifeCount();
        int p = _uiManager?.getPlayerPoint() ?? SaveInfo.getSavedPoint();

        if (losePlayer == EPlayer.Player2)
        {
            if (w >= Globals.MAX_WIN_COUNT)
            {
                w = 0;
                l = Math.Min(l + 1, Globals.MAX_LEVEL_COUNT);
                _uiManager?.setWinPoint(w);
                _uiManager?.setLevelPoint(l);
            }
            else
            {
                w += 1;
                _uiManager?.setWinPoint(w);
            }
        }
        else if (losePlayer == EPlayer.Player1)
        {
            if (w > 0) { w -= 1; _uiManager?.setWinPoint(w); }
            if (h > 0) { h -= 1; _uiManager?.setLifeCount(h); }
        }

        SaveInfo.saveLevelCount(l);
        SaveInfo.saveLifeCount(h);
        SaveInfo.saveWinCount(w);
        SaveInfo.savePoint(p);
        PlayerPrefs.KeepBeforeShowing();
        if (GameServices.CloudFeatures) SaveInfo.SyncPlayerPrefToGoogleData();
        SaveInfo.savePlayState(SaveInfo.PlayStateFinished);
        _storedLives = h;
        return h;
    }

    private static void PlayAtCamera(AudioClip? clip)
    {
        var cam = Camera.main;
        AudioSource.PlayClipAtPoint(clip, cam != null ? cam.transform.position : Vector3.Zero);
    }
}
