/*
 * Drives the comfort layer in a running match and reads back its words, marks and time scale. Most
 * tests start the match, replace the computer's turn with an empty or scripted one and run on to
 * the player's turn, so that the board holds only what the test puts there. Ready places units
 * that can act at once, Hover moves the pointer by world position, and the texts are then read
 * from Layer. The settings test changes values by clicking the window's rows, and checks them both
 * in the running world and on disk.
 */
using System.Collections;
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Comfort;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Comfort;

/// <summary>The tooltip, the forecast, the log and the settings window in a match, driven by the mouse.</summary>
public class ComfortMatchTests : ComfortTestBase
{
    /// <summary>
    /// Places a unit, lets the board settle and then unfreezes it, so that it may move and attack
    /// in the turn it was placed.
    /// </summary>
    private DinoController Ready(int row, int cell, EPlayer owner, int life = -1)
    {
        var d = Put(row, cell, owner, life);
        Settle();
        d.Unfreeze();
        return d;
    }

    [Fact]
    public void Hovering_a_unit_an_orb_and_a_cell_shows_their_numbers()
    {
        StartMatch();
        EmptyComputerTurns();
        RunTurnToPlayer();
        // Life is set below the full 3 so that the tooltip has to show current and full life
        // apart, as 2/3.
        var mine = Ready(0, 4, EPlayer.Player1, life: 2);
        Hover(mine.transform.position + new Vector3(0, 6, 0));
        Assert.True(Layer.Tooltip.Shown);
        Assert.Equal("Tiranos · yours\n▲ red · damage 3 · life 2/3 · energy 3\nmay move: yes · may attack: yes\nbeats ◆ yellow · beaten by ● blue",
            Layer.Tooltip.BodyText);

        // Cell 12 holds the computer's orb. The aim is raised by 3 here, by 6 for a unit and by 1
        // for an empty cell, to point at the body and not at the ground under it.
        Hover(Cell(12).transform.position + new Vector3(0, 3, 0));
        Assert.StartsWith("Computer's orb\nlife ", Layer.Tooltip.BodyText);

        Hover(Cell(6).transform.position + new Vector3(0, 1, 0));
        Assert.StartsWith("Cell 6 · empty", Layer.Tooltip.BodyText);

        // Nothing lies under the corner of the screen, so the tooltip must go away.
        H.MoveMouse(new Vector2(2, 2));
        Assert.False(Layer.Tooltip.Shown);
    }

    [Fact]
    public void With_a_dino_selected_hovering_a_target_forecasts_the_strike()
    {
        StartMatch();
        EmptyComputerTurns();
        RunTurnToPlayer();
        var attacker = Ready(5, 4, EPlayer.Player1);      // blue Parasa, 1 damage
        var target = Ready(0, 6, EPlayer.Player2);        // red Tiranos, 3 life
        var immune = Ready(8, 5, EPlayer.Player2);        // yellow Ankylos beats blue
        SelectUnit(attacker);

        Hover(target.transform.position + new Vector3(0, 6, 0));
        // Parasa deals 1 damage, so 3 becomes 2. The forecast is a text of its own, and the body
        // still describes the unit under the pointer.
        Assert.Equal("Parasa strikes Tiranos: life 3 → 2", Layer.Tooltip.ForecastText);
        Assert.StartsWith("Tiranos · computer's", Layer.Tooltip.BodyText);

        Hover(immune.transform.position + new Vector3(0, 6, 0));
        Assert.Equal("Parasa (● blue) cannot strike ◆ yellow", Layer.Tooltip.ForecastText);

        // With a unit selected, a free cell within reach is forecast as a move.
        Hover(Cell(3).transform.position + new Vector3(0, 1, 0));
        Assert.Equal("Parasa moves to cell 3", Layer.Tooltip.ForecastText);

        // The target's cell is marked by a second shape; a free cell is not.
        Assert.NotNull(Cell(6).CursorObject!.transform.Find(TargetMarks.MarkName));
        Assert.Null(Cell(3).CursorObject!.transform.Find(TargetMarks.MarkName));

        // Chosen again once the target has gone: the same markers light up, the old mark stays hidden.
        FC.DeselectDino();
        FC.RemoveCellHighlighting();
        GameObject.Destroy(target.gameObject);
        FC.ClearCell(Cell(6));
        H.Step();
        SelectUnit(attacker);
        H.Step();
        Assert.True(Cell(6).HasCursorObject());
        // Passes whether the mark is missing or merely inactive, since the cursor object is kept
        // and lit again for a free cell.
        Assert.False(Cell(6).CursorObject!.transform.Find(TargetMarks.MarkName)?.gameObject.activeSelf ?? false);
    }

    [Fact]
    public void The_log_tells_both_sides_and_sums_up_the_computer_turn()
    {
        StartMatch();
        // Replaces the computer's turn with the script below, so the log lines are known in
        // advance.
        ScriptedComputerTurn(ComputerPlays);
        RunTurnToPlayer();
        var lines = Layer.Log.Lines;
        // The joined log is the failure message, which shows what was written instead.
        Assert.True(lines.Count > 0 && lines[0] == "Turn 1: the computer moves", string.Join(" / ", lines));
        Assert.Contains("Computer plays a hidden dino on cell 10", lines); // first-turn units stay secret
        Assert.Contains("Computer's turn 1: played 1", lines);
        Assert.Equal("Turn 1: your move", lines[^1]);

        var mine = Ready(0, 4, EPlayer.Player1);
        // Placing a unit straight on the board is logged as a play too, so this line is the newest
        // before the strike.
        Assert.Equal("You play Tiranos on cell 4", Layer.Log.Lines[^1]);
        var victim = Ready(8, 6, EPlayer.Player2);
        SelectUnit(mine);
        TouchCell(6);
        Settle();
        var tail = Layer.Log.Lines.TakeLast(3).ToList();
        // Tiranos deals 3 damage to a life of 1, and the log gives 0, not −2. The order matters:
        // strike, death, then the move into the emptied cell.
        Assert.Equal(new[] { "Your Tiranos strikes the computer's Ankylos: life 1 → 0", "Computer's Ankylos dies", "Your Tiranos takes cell 6" }, tail);
        Assert.NotNull(victim);
        Assert.Contains("Computer: ", Layer.Log.Heading);
    }

    private IEnumerator ComputerPlays()
    {
        // Puts the dino of library row 7 on cell 10, then holds the turn open until its animations
        // are over.
        var d = GC.CloneNpcDeckDino(EPlayer.Player2, Card(7))!;
        Cell(10).PlaceDino(d);
        yield return new WaitUntil(() => GC.OngoingAnimationsCount == 0);
    }

    [Fact]
    public void The_gear_opens_settings_whose_changes_apply_at_once_and_are_kept()
    {
        StartMatch();
        EmptyComputerTurns();
        H.Click((RectTransform)Layer.Gear.transform);
        Assert.True(Layer.SettingsOpen);

        // Each click moves a value by one step: game speed from 1 to 1.5, effects volume from 0.8
        // to 0.7, interface scale from 100 to 110 percent. Computer speed takes two clicks to
        // reach 2.
        H.Click(Find("Settings/SettingsWindow/Rows/Row_GameSpeed/Plus"));
        H.Click(Find("Settings/SettingsWindow/Rows/Row_ComputerSpeed/Plus"));
        H.Click(Find("Settings/SettingsWindow/Rows/Row_ComputerSpeed/Plus"));
        H.Click(Find("Settings/SettingsWindow/Rows/Row_Volume/Minus"));
        H.Click(Find("Settings/SettingsWindow/Rows/Row_MusicVolume/Plus"));
        H.Click(Find("Settings/SettingsWindow/Rows/Row_UiScale/Plus"));
        H.Click(Find("Settings/SettingsWindow/Rows/Row_AntiAliasing/Plus"));
        H.Click(Find("Settings/SettingsWindow/Rows/Row_AntiAliasing/Plus"));
        Assert.Equal("FXAA", Find("Settings/SettingsWindow/Rows/Row_AntiAliasing/Value").gameObject.GetComponent<Text>()!.text);
        Assert.Equal(AntiAliasing.Fxaa, H.World.AntiAliasing);
        Assert.Equal("1.5×", Find("Settings/SettingsWindow/Rows/Row_GameSpeed/Value").gameObject.GetComponent<Text>()!.text);
        Assert.Equal(1.5f, Time.timeScale);
        Assert.Equal(0.7f, H.World.Audio.Volume, 3);
        Assert.Equal(0.7f, H.World.Audio.MusicVolume, 3);
        Assert.Equal(1.1f, H.World.UI.UiScale, 3);

        // Compares a fresh load from disk with the same values, as nothing but the clicks asked
        // for a save.
        var kept = Reloaded(DataDir);
        Assert.Equal((1.5f, 2f, 0.7f, 0.7f, 110, AntiAliasing.Fxaa), (kept.GameSpeed, kept.ComputerSpeed, kept.EffectsVolume, kept.MusicVolume, kept.UiScalePercent, kept.AntiAliasing));

        // The computer's speed rides on the game speed during its turn only.
        H.Click(Find("Settings/SettingsWindow/CloseButton"));
        Assert.False(Layer.SettingsOpen);
        GC.StartCoroutine(GC.NextTurn());
        H.Step(2);
        // The two speeds multiply during the computer's turn: 1.5 × 2 = 3.
        Assert.Equal(3f, Time.timeScale);
        Assert.True(H.RunUntil(() => GC.IsPlayerMove, 60 * 60));
        // One more step lets the layer put the scale back to the game speed alone after the turn
        // has changed hands.
        H.Step(1);
        Assert.Equal(1.5f, Time.timeScale);
    }

    [Fact]
    public void At_normal_speeds_the_time_scale_is_left_as_it_was()
    {
        StartMatch();
        EmptyComputerTurns();
        GC.StartCoroutine(GC.NextTurn());
        // Both speeds are 1 by default, so the scale must stay 1 even during the computer's turn.
        H.Step(3);
        Assert.Equal(1f, Time.timeScale);
    }
}
