using System.Collections;
using DinoOrbs.Engine;

namespace DinoOrbs.Game;

/// <summary>
/// The computer's side: its deck, its dinos on the board and its energy, and its turn as a step
/// sequence started by the match controller.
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

    protected override void Awake()
    {
        _gameController = GetComponent<GameController>();
        _fieldController = GetComponent<FieldController>();
        _dinosInDeck = new List<DinoController>();
        _dinosOnField = new List<DinoController>();
    }

    public void PutDinoIntoDeck(DinoController dino) => _dinosInDeck.Add(dino);

    public bool hasDinoIndexInDeck(int _dinoIndex)
    {
        foreach (var d in _dinosInDeck)
            if (d != null && d.GetDinoInfo().DinoIndex == _dinoIndex) return true;
        return false;
    }

    /// <summary>The computer's turn. For now it passes at once.</summary>
    public IEnumerator MakeTurn()
    {
        TurnStage = NpcTurnStage.EndTurn;
        yield break;
    }
}
