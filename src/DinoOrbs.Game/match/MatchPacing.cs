using DinoOrbs.Engine;

namespace DinoOrbs.Game.Match;

/// <summary>
/// A click or Space while the computer moves, or while an animation holds the gate, asks to see
/// the rest faster: the running action plays at the fastest speed until it ends. Such input never
/// ends the turn or selects anything.
/// </summary>
public static class MatchPacing
{
    /// <summary>How many banner growth steps run in one frame while hurrying.</summary>
    public const int BannerStepsWhenHurried = 4;

    public static bool Hurrying { get => World.Slot<HurryState>().On; private set => World.Slot<HurryState>().On = value; }

    private sealed class HurryState { public bool On; }

    /// <summary>Whether the screen is busy with something the player only watches.</summary>
    public static bool Busy(GameController? gc) =>
        gc != null && !gc.IsDestroyed && Globals.TurnCount > 0 && gc.CurrentMode != GameController.Mode.GameOver
        && (!gc.IsPlayerMove || gc.OngoingAnimationsCount > 0);

    /// <summary>A click or Space on a busy screen; true when it was taken as a request to hurry.</summary>
    public static bool Hurry(GameController? gc)
    {
        if (!Busy(gc)) return false;
        Hurrying = true;
        return true;
    }

    /// <summary>Once a frame: the hurry ends with the action it was asked for.</summary>
    public static void Track(GameController? gc)
    {
        if (Hurrying && !Busy(gc)) Hurrying = false;
    }

    public static void Reset() => Hurrying = false;
}
