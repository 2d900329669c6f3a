/*
 * Holds the conditions that play is tested against after each frame. The static Check judges the
 * world as it stands and keeps nothing between calls, while GateWatch counts frames, so one
 * instance must be asked once per frame for the whole run. Both return null when nothing is wrong,
 * or a text for the first rule found broken, so a caller can chain them with ??.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Reliability;

/// <summary>What must hold after every frame, whatever the player did.</summary>
public static class GameInvariants
{
    /// <summary>Null when all is well, else what broke.</summary>
    public static string? Check(World world)
    {
        if (SaveInfo.getSavedLifeCount() < 0) return $"lives below 0: {SaveInfo.getSavedLifeCount()}";
        if (SaveInfo.getSavedWinCount() < 0) return $"wins below 0: {SaveInfo.getSavedWinCount()}";
        if (world.ActiveSceneName != SceneNames.Play) return null;
        var gcObj = world.Find(Constants.StringLiterals.GameController);
        var gc = gcObj?.GetComponent<GameController>();
        var fc = gcObj?.GetComponent<FieldController>();
        // While the controllers or the full-sized board are still missing, the scene is being
        // built and the cell rules do not apply yet.
        if (gc == null || fc == null || fc.FieldContentType == null || fc.FieldContentType.GonuPosSize < Globals.MAX_POSITION_COUNT) return null;
        if (gc.OngoingAnimationsCount < 0) return $"animation count {gc.OngoingAnimationsCount}";
        for (int i = 0; i < Globals.MAX_POSITION_COUNT; i++)
        {
            var kind = fc.FieldContentType[i];
            var content = fc.FieldContent[i];
            // The first and last cells belong to the orbs. Comparing two booleans below catches
            // both an orb elsewhere and an orb cell that holds something else.
            bool orbCell = i == 0 || i == Globals.MAX_POSITION_COUNT - 1;
            if (kind == CellContentEnum.Out) return $"cell {i} is outside the board after the build";
            if (orbCell != (kind == CellContentEnum.Orb)) return $"cell {i} holds {kind}";
            if (kind == CellContentEnum.Dino && content?.GetComponent<DinoController>() == null) return $"cell {i} is a dino cell without a dino";
            if (kind == CellContentEnum.Empty && content != null) return $"empty cell {i} holds {content.name}";
        }
        return null;
    }

    /// <summary>
    /// The animation gate must come back to 0 once things stop moving: no animation, banner or
    /// effect of a running match holds it for 30 seconds of game time.
    /// </summary>
    public sealed class GateWatch
    {
        private int _raisedFrames;

        public string? Check(World world)
        {
            var gc = world.ActiveSceneName == SceneNames.Play
                ? world.Find(Constants.StringLiterals.GameController)?.GetComponent<GameController>() : null;
            if (gc == null || gc.OngoingAnimationsCount == 0 || gc.CurrentMode == GameController.Mode.GameOver)
            {
                // A single frame at 0, a finished match or another scene restarts the count, so
                // just an unbroken hold adds up.
                _raisedFrames = 0;
                return null;
            }
            // Time is counted in frames at 60 per second: the limit is 1800 at normal speed and
            // 450 at time scale 4. Math.Max keeps a scale below 1, which the cast turns into 0,
            // from dividing by zero.
            return ++_raisedFrames > 60 * 30 / Math.Max(1, (int)world.Clock.TimeScale)
                ? $"animation count stuck at {gc.OngoingAnimationsCount} for 30 s" : null;
        }
    }
}
