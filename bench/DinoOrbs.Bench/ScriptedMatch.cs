/*
 * Drives a match by calling the controllers and stepping the host, so the outcome rests on a fixed
 * script, not on the computer's own choices. Play swaps the computer's turn through
 * NpcTurnOverride, waits for control to come back, then alternates Move, Settle and EndTurn. Each
 * wait has a limit, and running out of it makes Play return false. The coroutines advance only
 * while the host steps, so nothing they do is visible until a wait has run.
 */
using System.Collections;
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Opponent;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Bench;

/// <summary>
/// One whole match in the headless host, played through the controllers: the computer places a
/// yellow dino and then passes; the player places a red one, walks it up the board, kills the
/// enemy and takes the computer's orb. Ends when the next match has loaded.
/// </summary>
public static class ScriptedMatch
{
    /// <summary>Plays one match; false when it did not end as planned.</summary>
    public static bool Play(HeadlessHost h)
    {
        SaveInfo.saveLevelCount(1);
        SaveInfo.saveWinCount(0);
        SaveInfo.saveLifeCount(5);
        SaveInfo.savePoint(0);
        MatchStats.Reset();
        Globals.TurnCount = 0;
        h.World.LoadSceneNow(SceneNames.Play);
        h.Step(2);
        var go = GameObject.Find("GameController")!;
        var gc = go.GetComponent<GameController>()!;
        var fc = go.GetComponent<FieldController>()!;
        var npc = go.GetComponent<NpcBehaviour>()!;

        DinoController? enemy = null;
        // The lambda builds a new coroutine per computer turn; enemy stays null until PlaceEnemy
        // runs and hands its dino to the callback.
        gc.NpcTurnOverride = () => Turn(npc, PlaceEnemy(gc, npc, fc, d => enemy = d));
        gc.StartCoroutine(gc.NextTurn());
        if (!h.RunUntil(() => gc.IsPlayerMove && gc.OngoingAnimationsCount == 0, 60 * 60) || enemy == null) return false;

        gc._createDinoInfo = DinoLibrary.Dinos[2];
        gc.CurrentMode = GameController.Mode.PlacingDino;
        fc.ShowCreationCells(EPlayer.Player1);
        h.Step();
        fc.FieldCell[2].OnTouchDown();
        h.Step();
        if (!Settle(h, gc)) return false;
        var hero = fc.DinoAt(2);
        if (hero == null) return false;

        // Replaced before the first EndTurn, or the next computer turn would run PlaceEnemy again
        // on cell 10.
        gc.NpcTurnOverride = () => Turn(npc, null);
        // From cell 2 the hero goes to 4, 6 and 8, one step after each EndTurn; the moves to 10
        // (the enemy's cell) and 12 follow with no EndTurn between.
        foreach (int cell in new[] { 4, 6, 8 })
        {
            if (!EndTurn(h, gc)) return false;
            Move(h, gc, fc, hero, cell);
            if (!Settle(h, gc)) return false;
        }
        Move(h, gc, fc, hero, 10);
        if (!h.RunUntil(() => enemy.IsDestroyed, 60 * 10) || !Settle(h, gc)) return false;
        // Counting starts after Play itself was loaded, so the two loads awaited both come after
        // the final move.
        int loads = 0;
        void Count(string _) => loads++;
        h.World.SceneLoaded += Count;
        Move(h, gc, fc, hero, 12);
        bool done = h.RunUntil(() => loads >= 2, 60 * 15);
        h.World.SceneLoaded -= Count;
        return done && MatchStats.Wins == 1;
    }

    /// <summary>
    /// Returns without waiting for the animation; the caller must settle or wait for the expected
    /// result.
    /// </summary>
    private static void Move(HeadlessHost h, GameController gc, FieldController fc, DinoController d, int cell)
    {
        fc.SelectDino(d);
        gc.CurrentMode = GameController.Mode.MovingDino;
        fc.ShowRealDestinationCells(d, EPlayer.Player1);
        h.Step();
        fc.FieldCell[cell].OnTouchDown();
        h.Step();
    }

    private static bool Settle(HeadlessHost h, GameController gc) => h.RunUntil(() => gc.OngoingAnimationsCount == 0, 60 * 30);

    private static bool EndTurn(HeadlessHost h, GameController gc)
    {
        var button = GameObject.Find("EndTurn")!.GetComponentInChildren<Button>()!;
        h.Step(20);
        h.Click((RectTransform)button.transform);
        return h.RunUntil(() => gc.IsPlayerMove && gc.OngoingAnimationsCount == 0, 60 * 10);
    }

    /// <summary>
    /// Null actions make the turn a plain pass.
    /// </summary>
    private static IEnumerator Turn(NpcBehaviour npc, IEnumerator? actions)
    {
        npc.TurnStage = NpcBehaviour.NpcTurnStage.PlayCardsFromDeck;
        if (actions != null) yield return actions;
        npc.TurnStage = NpcBehaviour.NpcTurnStage.EndTurn;
    }

    private static IEnumerator PlaceEnemy(GameController gc, NpcBehaviour npc, FieldController fc, Action<DinoController> done)
    {
        var unit = gc.CloneNpcDeckDino(EPlayer.Player2, DinoLibrary.Dinos[8])!;
        fc.FieldCell[10].PlaceDino(unit);
        npc._dinosOnField.Add(unit);
        done(unit);
        yield return new WaitUntil(() => gc.OngoingAnimationsCount == 0);
    }
}
