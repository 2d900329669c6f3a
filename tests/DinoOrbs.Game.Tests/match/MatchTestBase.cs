using System.Numerics;
using System.Collections;
using DinoOrbs.Engine;
using DinoOrbs.Game.Tests.Profile;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Opponent;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Scenes;

namespace DinoOrbs.Game.Tests.Match;

/// <summary>The "Play" scene in the headless host, with a fresh profile at a chosen level.</summary>
public abstract class MatchTestBase : ProfileTestBase, IDisposable
{
    protected readonly HeadlessHost H;
    protected GameController GC = null!;
    protected FieldController FC = null!;
    protected NpcBehaviour Npc = null!;
    protected UIManager UI = null!;

    protected MatchTestBase()
    {
        InstallTestKeys();
        DinoOrbs.Engine.Random.InitState(1234);
        H = new HeadlessHost(world: TestWorld);
        GameScenes.Register(H.World);
    }

    /// <summary>Loads the match with the given profile and runs its first frames (board built, deck dealt).</summary>
    protected void StartMatch(int level = 1, int wins = 0, int lives = 5, int points = 0)
    {
        SaveInfo.saveLevelCount(level);
        SaveInfo.saveWinCount(wins);
        SaveInfo.saveLifeCount(lives);
        SaveInfo.savePoint(points);
        H.World.LoadSceneNow(SceneNames.Play);
        H.Step(2);
        Bind();
        // These tests start turns directly, so the card selection screen must not cover the board.
        if (UI.cardSelectUI != null) UI.cardSelectUI.enabled = false;
    }

    protected void Bind()
    {
        var go = GameObject.Find("GameController")!;
        GC = go.GetComponent<GameController>()!;
        FC = go.GetComponent<FieldController>()!;
        Npc = go.GetComponent<NpcBehaviour>()!;
        UI = GameObject.Find("UIManager")!.GetComponent<UIManager>()!;
    }

    protected CellController Cell(int i) => FC.FieldCell[i];

    /// <summary>A computer turn that does nothing.</summary>
    protected void EmptyComputerTurns() => GC.NpcTurnOverride = () => Pass(null);

    /// <summary>A computer turn that runs the given actions first.</summary>
    protected void ScriptedComputerTurn(Func<IEnumerator> actions) => GC.NpcTurnOverride = () => Pass(actions);

    private IEnumerator Pass(Func<IEnumerator>? actions)
    {
        Npc.TurnStage = NpcBehaviour.NpcTurnStage.PlayCardsFromDeck;
        if (actions != null) yield return actions();
        Npc.TurnStage = NpcBehaviour.NpcTurnStage.EndTurn;
    }

    protected static DinoInfo Card(int row) => DinoLibrary.Dinos[row];

    /// <summary>Puts a unit straight onto a cell (paying nothing) and lets its creation settle.</summary>
    protected DinoController Put(int row, int cell, EPlayer owner, int life = -1)
    {
        var info = Card(row);
        if (life > 0) info.Life = life;
        GC.ChangeEnergy(info.Energy, owner);
        var unit = GC.GenerateDino(info, Cell(cell), owner)!;
        Assert.NotNull(unit);
        if (owner == EPlayer.Player1) GC._playerBoard.Add(unit);
        return unit;
    }

    protected void Settle() => Assert.True(H.RunUntil(() => GC.OngoingAnimationsCount == 0, 60 * 30), "animations did not finish");

    /// <summary>Plays one turn up to the player's move with the banner gone.</summary>
    protected void RunTurnToPlayer()
    {
        GC.StartCoroutine(GC.NextTurn());
        Assert.True(H.RunUntil(() => GC.IsPlayerMove && GC.OngoingAnimationsCount == 0, 60 * 60), "the player's move did not begin");
    }

    /// <summary>What a touch on the screen point of a world position hits first.</summary>
    protected GameObject? HitAt(Vector3 world)
    {
        var cam = Camera.main!;
        var p = cam.WorldToScreenPoint(world);
        return TouchCheck.Pick(new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// Touches cell i as the touch dispatcher does: the ray must land on the cell or on the unit
    /// standing there (whose touch a highlighted unit hands to its cell).
    /// </summary>
    protected void TouchCell(int i)
    {
        var hit = HitAt(Cell(i).transform.position + new Vector3(0, 3, 0));
        Assert.NotNull(hit);
        var unit = hit!.GetComponent<DinoController>();
        if (unit != null) Assert.Same(Cell(i), unit._cellController);
        else Assert.Equal("Cell_" + i, hit.name);
        Cell(i).OnTouchDown();
        H.Step();
    }

    /// <summary>Selects one of the player's units as a touch on it does.</summary>
    protected void SelectUnit(DinoController d)
    {
        var hit = HitAt(d.transform.position + new Vector3(0, 6, 0));
        Assert.Same(d.gameObject, hit);
        Assert.Contains("PLAYER", hit!.name.ToUpperInvariant());
        FC.SelectDino(d);
        GC.CurrentMode = GameController.Mode.MovingDino;
        FC.ShowRealDestinationCells(d, EPlayer.Player1);
        H.Step();
    }

    protected MatchSummary Summary => GameObject.Find(MatchSummary.ObjectName)!.GetComponent<MatchSummary>()!;

    /// <summary>Waits for the match summary and clicks its CONTINUE, as a player goes on after a match.</summary>
    protected void ContinueAfterSummary(int maxFrames = 60 * 15)
    {
        Assert.True(H.RunUntil(() => Summary.Showing, maxFrames), "no match summary");
        H.Click((RectTransform)Summary.ContinueButton.transform);
    }

    protected void AssertNoErrors() => Assert.True(H.World.ExceptionCount == 0, "the engine caught: " + LastException());

    /// <summary>For the tests that provoke an error on purpose: the frame loop may log exceptions.</summary>
    protected bool ExceptionsExpected { get; set; }

    private static string LastException() => Debug.Recent.LastOrDefault(l => l.StartsWith("Exception", StringComparison.Ordinal)) ?? "";

    void IDisposable.Dispose()
    {
        try
        {
            H.Dispose();
            // An exception the frame loop caught and logged is a fault even when the test's own checks passed.
            if (!ExceptionsExpected) AssertNoErrors();
        }
        finally
        {
            base.Dispose();
        }
    }
}
