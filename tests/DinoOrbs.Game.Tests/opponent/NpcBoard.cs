using DinoOrbs.Engine;
using DinoOrbs.Game.Tests.Profile;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Opponent;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Opponent;

using EPlayer = GameController.EPlayer;

/// <summary>
/// A match board built from the real controllers in the headless host: the "GameController"
/// object with the match controller, field state, board builder and opponent; 13 cells, both
/// orbs, a dino template whose creation effect gives its animation count back. The computer's
/// dealt deck is emptied so each test deals its own cards.
/// </summary>
public sealed class NpcBoard : IDisposable
{
    public readonly HeadlessHost Host = new();
    public GameController Game { get; }
    public FieldController Field { get; }
    public NpcBehaviour Npc { get; }
    private int _nextIndex = 100;
    public readonly List<string> Errors = new();

    public NpcBoard()
    {
        var world = Host.World;
        world.ExceptionCaught += (c, phase, e) => Errors.Add($"{c} {phase}: {e}");
        var effect = new Prefab("CreateEffect", () =>
        {
            var go = new GameObject("CreateEffect");
            go.AddComponent<Destroyer>().destroyTime = 1;
            return go;
        });
        var dinoPrefab = new Prefab("Dino", () =>
        {
            var go = new GameObject("Dino");
            go.AddComponent<DinoController>()._createEffectPrefab = effect;
            return go;
        });
        var orbPrefab = new Prefab("Orb", () =>
        {
            var go = new GameObject("Orb");
            go.AddComponent<OrbController>();
            return go;
        });

        (Game, Field, Npc) = world.Build(() =>
        {
            new GameObject(Constants.StringLiterals.Board);
            var gcObj = new GameObject(Constants.StringLiterals.GameController);
            var field = gcObj.AddComponent<FieldController>();
            var init = gcObj.AddComponent<FieldInitializer>();
            init._cellPrefab = null;
            init._orbPrefab = orbPrefab;
            var gc = gcObj.AddComponent<GameController>();
            gc._dinoPrefab = dinoPrefab;
            var npc = gcObj.AddComponent<NpcBehaviour>();
            return (gc, field, npc);
        });
        Host.Step(2);
        Npc._dinosInDeck.Clear();
        Globals.TurnCount = 2;
    }

    public CellController Cell(int index) => Field.FieldCell[index];

    public List<CellController> Cells(params int[] indices) => indices.Select(Cell).ToList();

    public NpcDecisionMaker Strategy => Npc.DecisionMaker!;

    /// <summary>A card row of its own index; model type follows the class.</summary>
    public DinoInfo Card(int damage, int life, int energy = 1, int cls = 1) =>
        new(_nextIndex++, (cls - 1) * 3 + 1, "Test", damage, life, energy, cls, 1);

    /// <summary>An off-board unit of the computer's, as deck cards are.</summary>
    public DinoController Unit(DinoInfo card) => Game.CloneNpcDeckDino(EPlayer.Player2, card)!;

    public DinoController Deck(DinoInfo card)
    {
        var unit = Unit(card);
        Npc.PutDinoIntoDeck(unit);
        return unit;
    }

    /// <summary>Puts a dino on a cell as the match does, without charging either side.</summary>
    public DinoController Put(int index, EPlayer owner, DinoInfo card)
    {
        int p1 = Game.GetPlayerEnergy(EPlayer.Player1), p2 = Npc.CurrentEnergy;
        var unit = Game.GenerateDino(card, Cell(index), owner)!;
        Game.ChangeEnergy(p1 - Game.GetPlayerEnergy(EPlayer.Player1), EPlayer.Player1);
        Npc.CurrentEnergy = p2;
        if (owner == EPlayer.Player2) Npc._dinosOnField.Add(unit);
        Settle();
        return unit;
    }

    public void Settle() => Assert.True(Host.RunUntil(() => Game.OngoingAnimationsCount == 0, 600), "animations did not end");

    /// <summary>The computer's turn as the match controller runs it: its dinos freed, then MakeTurn to its end.</summary>
    public void RunNpcTurn(int maxFrames = 60 * 300)
    {
        Field.AllowDinosToMove(EPlayer.Player2);
        Npc.StartCoroutine(Npc.MakeTurn());
        Assert.True(Host.RunUntil(() => Npc.TurnStage == NpcBehaviour.NpcTurnStage.EndTurn && Game.OngoingAnimationsCount == 0, maxFrames),
            $"turn did not end (stage {Npc.TurnStage})");
        Assert.Empty(Errors);
    }

    public DinoController? DinoAt(int index) => Field.DinoAt(index);

    public void Dispose() => Host.Dispose();
}

/// <summary>Opponent tests share the level, the turn counter, the log and the random generator.</summary>
public abstract class NpcTestBase : ProfileTestBase, IDisposable
{
    protected readonly NpcBoard B;

    protected NpcTestBase(int level = 1)
    {
        InstallTestKeys();
        SaveInfo.saveLevelCount(level);
        Globals.TurnCount = 0;
        B = new NpcBoard();
    }

    public new void Dispose()
    {
        B.Dispose();
        Globals.TurnCount = 0;
        base.Dispose();
    }
}
