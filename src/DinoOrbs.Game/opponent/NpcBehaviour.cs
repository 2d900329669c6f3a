using DinoOrbs.Engine;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Opponent;

/// <summary>
/// The computer's side: its deck, its dinos on the board and its energy, and its turn as a step
/// sequence started by the match controller. Every choice is the strategy's; this class only
/// orders the steps and waits for the animations.
/// </summary>
public partial class NpcBehaviour : Component, INpcDeck
{
    public enum NpcTurnStage
    {
        TerrainExpansion = 0,
        PlayCardsFromDeck = 1,
        PlayDinosOnField = 2,
        EndTurn = 3,
    }

    public NpcTurnStage TurnStage { get; set; } = NpcTurnStage.TerrainExpansion;
    public int CurrentEnergy { get; set; }
    private GameController? _gameController;
    private FieldController? _fieldController;
    public List<DinoController> _dinosInDeck = new();
    public List<DinoController> _dinosOnField = new();
    private NpcDecisionMaker? _decisionMaker;

    public NpcDecisionMaker? DecisionMaker => _decisionMaker;

    protected override void Awake()
    {
        _gameController = GetComponent<GameController>();
        _fieldController = GetComponent<FieldController>();
        _dinosInDeck = new List<DinoController>();
        _dinosOnField = new List<DinoController>();
    }

    // The board is built in the match controller's first frame, which runs before this one.
    protected override void Start() => EnsureDecisionMaker();

    private NpcDecisionMaker? EnsureDecisionMaker()
    {
        if (_decisionMaker == null && _fieldController != null && _fieldController.FieldCell.GonuPosSize > 0)
            _decisionMaker = new NpcDecisionMaker(this, _fieldController);
        return _decisionMaker;
    }

    public void PutDinoIntoDeck(DinoController dino) => _dinosInDeck.Add(dino);

    public bool hasDinoIndexInDeck(int _dinoIndex)
    {
        foreach (var d in _dinosInDeck)
            if (d != null && d.GetDinoInfo().DinoIndex == _dinoIndex) return true;
        return false;
    }

    public int getNpcDeckCount() => _dinosInDeck.Count;

    /// <summary>Whether any dino on the board can still act this turn (not whether all can).</summary>
    public bool checkAllNpcSelectable()
    {
        foreach (var d in _dinosOnField)
            if (IsAlive(d) && d.IsSelectable()) return true;
        return false;
    }

    /// <summary>Still on the board: not destroyed and not in its death sequence.</summary>
    private static bool IsAlive(DinoController? d) =>
        d != null && !d.IsDestroyed && !d.gameObject.IsDestroyed && !d.IsDying;
}
