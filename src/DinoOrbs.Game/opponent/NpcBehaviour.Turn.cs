/*
 * Runs the computer's turn as coroutines: MakeTurn starts the deck stage, waits for it, then
 * starts the field stage and waits again. A stage reports that it is done only by setting
 * TurnStage, so an exit that skips this would leave MakeTurn waiting for ever. Both waits also
 * need the running animations to have finished. The stages share the chosen-cell fields and
 * _dinosOnField, so they must run one after the other.
 */
using System.Collections;
using DinoOrbs.Engine;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Opponent;

public partial class NpcBehaviour
{
    /// <summary>Passes of the field stage in one turn; ends a turn the strategy keeps passing in.</summary>
    public const int MaxFieldPasses = 5;

    // Working values of the stages, kept between their steps.
    private DinoController? dinoToPlay;
    private CellController? cellToPlace;
    private CellController? cellToAttack;
    private CellController? cellToMove;
    /// <summary>
    /// Counts passes begun, so a field stage that stops at its first check still leaves 1 here; the
    /// value stays until the next field stage resets it.
    /// </summary>
    private int playLoopCount;

    public int PlayLoopCount => playLoopCount;

    /// <summary>
    /// Counts as done without a match controller, so the waits cannot hang on a missing one.
    /// </summary>
    private bool AnimationsDone => _gameController == null || _gameController.OngoingAnimationsCount == 0;
    private bool IsGameOver => _gameController != null && _gameController.CurrentMode == GameController.Mode.GameOver;

    /// <summary>The computer's turn: new dinos from the deck first, then the dinos on the board.</summary>
    public IEnumerator MakeTurn()
    {
        var strategy = EnsureDecisionMaker();
        if (strategy == null)
        {
            Debug.LogError("NpcBehaviour: no board to play on; the computer passes");
            TurnStage = NpcTurnStage.EndTurn;
            yield break;
        }

        strategy.AdjustStrategyMode();
        // Set before the coroutine starts, because the deck stage overwrites it when it finishes.
        TurnStage = NpcTurnStage.PlayCardsFromDeck;
        StartCoroutine(PlayDinosFromDeck());
        yield return new WaitUntil(() => TurnStage == NpcTurnStage.PlayDinosOnField && AnimationsDone);

        // Frees places for the next deck stage: with a limit of 4 and a list of 4 holding one dead
        // dino, nothing could be placed, but dropping it leaves 3.
        _dinosOnField = _dinosOnField.Where(IsAlive).ToList();

        StartCoroutine(PlayDinosOnField());
        yield return new WaitUntil(() => TurnStage == NpcTurnStage.EndTurn && AnimationsDone);
    }

    private static int LevelDinoCount => Globals.GetLevelInfo(SaveInfo.getSavedLevelCount()).DinoCount;

    private List<DinoController> PlayableDinos()
    {
        var list = new List<DinoController>();
        foreach (var d in _dinosInDeck)
            if (d != null && !d.IsDestroyed && d.IsEnergyEnable()) list.Add(d);
        return list;
    }

    /// <summary>The deck stage: place dinos while energy, free cells and the board limit allow.</summary>
    private IEnumerator PlayDinosFromDeck()
    {
        var strategy = _decisionMaker!;
        var playableDinos = PlayableDinos();
        var creatableCells = _fieldController!.GetCreatableCellsForNpcDino();

        // The count still holds dinos lost since the last field stage.
        while (playableDinos.Count > 0 && creatableCells.Count > 0 && _dinosOnField.Count < LevelDinoCount)
        {
            strategy.PlayDinoFromDeck(out dinoToPlay, out cellToPlace, out cellToAttack, playableDinos, creatableCells);
            // The strategy passes by leaving either value null, which ends the stage even if
            // energy and cells remain.
            if (dinoToPlay == null || cellToPlace == null) break;

            var dino = dinoToPlay;
            var placeCell = cellToPlace;
            placeCell.PlaceDino(dino);
            yield return new WaitUntil(() => AnimationsDone);
            _dinosOnField.Add(dino);

            // Measured from where it was put, even after a kill has carried it on.
            while (cellToAttack != null && Utils.PosDistance(placeCell, cellToAttack) == 1 && dino.AllowedAttackThisTurn)
            {
                // Compared after the strike to tell whether it really took place.
                int strikesBefore = dino.AttackCount;
                StartCoroutine(dino.Attack(cellToAttack));
                yield return new WaitUntil(() => AnimationsDone);
                if (IsGameOver)
                {
                    // Releases the first wait in MakeTurn, which then goes on to the field stage.
                    TurnStage = NpcTurnStage.PlayDinosOnField;
                    yield break;
                }
                // A strike that could not happen would be offered again for ever.
                if (dino.AttackCount == strikesBefore) break;
                strategy.AdjustStrategyMode();
                cellToAttack = null;
                // Only the attack is used here; a suggested move is dropped, and the field stage
                // asks again.
                strategy.PlayDinoOnField(out cellToMove, out cellToAttack, dino);
            }

            // A dino that died in its own attack may never return to OnTheField, so death ends the
            // wait too.
            yield return new WaitUntil(() => dino.CurrentState == DinoStateEnum.OnTheField || !IsAlive(dino));

            // Both lists are rebuilt because the placement and its fights may have changed the
            // energy and the free cells.
            playableDinos = PlayableDinos();
            creatableCells = _fieldController.GetCreatableCellsForNpcDino();
            dinoToPlay = null;
            cellToPlace = null;
            cellToAttack = null;
        }

        TurnStage = NpcTurnStage.PlayDinosOnField;
    }

    /// <summary>The field stage: up to five passes, each offering every dino on the board one decision.</summary>
    private IEnumerator PlayDinosOnField()
    {
        var strategy = _decisionMaker!;
        playLoopCount = 0;
        while (playLoopCount < MaxFieldPasses)
        {
            playLoopCount++;
            strategy.AdjustStrategyMode();
            if (!checkAllNpcSelectable()) break;

            // Loops over a copy, since the list may change while the coroutine is suspended and
            // that would break the enumeration.
            foreach (var dino in _dinosOnField.ToList())
            {
                // An earlier fight in this same pass may have killed it.
                if (!IsAlive(dino)) continue;
                strategy.PlayDinoOnField(out cellToMove, out cellToAttack, dino);

                while (cellToAttack != null && dino.AllowedAttackThisTurn)
                {
                    int strikesBefore = dino.AttackCount;
                    StartCoroutine(dino.Attack(cellToAttack));
                    yield return new WaitUntil(() => AnimationsDone);
                    if (IsGameOver)
                    {
                        TurnStage = NpcTurnStage.EndTurn;
                        yield break;
                    }
                    // Cleared before the strike check, so a strike that failed cannot lead to a
                    // move chosen for the board before it.
                    cellToMove = null;
                    cellToAttack = null;
                    if (dino.AttackCount == strikesBefore) break;
                    // Asks again on the changed board; this answer may also supply the move made
                    // below.
                    strategy.PlayDinoOnField(out cellToMove, out cellToAttack, dino);
                }

                if (cellToMove != null && dino.AllowedMoveThisTurn)
                {
                    StartCoroutine(dino.MoveTo(cellToMove));
                    // Also ends if the dino dies on the way, so the remaining dinos still get
                    // their decisions.
                    yield return new WaitWhile(() => dino.CurrentState == DinoStateEnum.MovingOnTheField && IsAlive(dino));
                }
            }
        }

        TurnStage = NpcTurnStage.EndTurn;
    }
}
