using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Dinos;

using EPlayer = GameController.EPlayer;
using Mode = GameController.Mode;
using DinoOrbs.Game.Language;

/// <summary>
/// What a tap on a dino means: select one's own dino that can still act, cancel a selection or a
/// placement, or hand the tap to the cell underneath so the dino can be picked as a target.
/// </summary>
public class DinoTouchInteraction : Component
{
    public enum TouchInteractionState
    {
        Basic = 0,
        MouseOver = 1,
        Selected = 2,
        NonInteractable = 3,
    }

    public TouchInteractionState State { get; set; } = TouchInteractionState.Basic;
    private GameController? _gameController;
    private FieldController? _fieldController;
    private DinoController? _dinoController;

    /// <summary>The turn this unit was made in (a player's dino placed then cannot move before the next turn).</summary>
    public int PlacedOnTurn { get; private set; } = -1;

    protected override void Awake()
    {
        PlacedOnTurn = Globals.TurnCount;
        var gc = GameObject.Find(Constants.StringLiterals.GameController);
        _gameController = gc?.GetComponent<GameController>();
        _fieldController = gc?.GetComponent<FieldController>();
        _dinoController = GetComponent<DinoController>();
    }

    public void OnTouchDown()
    {
        var gc = _gameController;
        var fc = _fieldController;
        var dino = _dinoController;
        if (gc == null || fc == null || dino == null) return;
        // Only the player's own move takes taps: not the computer's move, not a finished match.
        if (!gc.IsPlayerMove || gc.CurrentMode == Mode.GameOver) return;

        bool anySelected = fc.IsSelectedDino();
        if (!anySelected && dino.Owner == EPlayer.Player2) return;

        if (anySelected && State == TouchInteractionState.Selected)
        {
            gc.SwitchToWaitingMode();
            State = TouchInteractionState.Basic;
            return;
        }

        switch (gc.CurrentMode)
        {
            case Mode.WaitingForAction:
                if (dino.IsSelectable())
                {
                    State = TouchInteractionState.Selected;
                    gc.CurrentMode = Mode.MovingDino;
                    fc.ShowRealDestinationCells(dino, EPlayer.Player1);
                    fc.SelectDino(dino);
                    return;
                }
                if (dino.Owner == EPlayer.Player1 && !(dino._cellController?.HasCursorObject() ?? false))
                {
                    string why = WhyNotSelectable(dino, fc);
                    RefusalNote.Say(why, () => gc.IsPlayerMove && !dino.IsDestroyed && !dino.IsDying && WhyNotSelectable(dino, fc) == why);
                }
                break;
            case Mode.PlacingDino:
                gc.SwitchToWaitingMode();
                State = TouchInteractionState.Basic;
                return;
        }

        var cell = dino._cellController;
        if (cell != null && !cell.IsDestroyed && cell.HasCursorObject()) cell.OnTouchDown();
    }

    /// <summary>The selection rule's reason, in the player's words, why an own dino cannot act now.</summary>
    public static string WhyNotSelectable(DinoController dino, FieldController fc)
    {
        if (dino._cellController == null) return Texts.Get("refuse.onItsWay");
        bool canMove = dino.AllowedMoveThisTurn, canAttack = dino.AllowedAttackThisTurn;
        if (!canMove && !canAttack) return Texts.Get("refuse.done");
        bool placedThisTurn = dino.GetComponent<DinoTouchInteraction>()?.PlacedOnTurn == Globals.TurnCount;
        if (!canMove && placedThisTurn) return Texts.Get("refuse.placedNow");
        if (!canMove) return Texts.Get("refuse.moved");
        if (!canAttack) return Texts.Get("refuse.attacked");
        return Texts.Get("refuse.stuck");
    }
}
