/*
 * Plays out walks, attacks, deaths and match endings, and checks the board, unit states, sounds
 * and timing along the way. Tests place units with Ready, then act as a player would through
 * SelectUnit and TouchCell, or start MoveTo or Attack directly, which skips the selection. On a
 * walk the board changes at once while the figure is still travelling, so checks made right after
 * a touch see the new cells. OngoingAnimationsCount is the gate: actions and banners hold it while
 * they run, and it must return to zero afterwards.
 */
using System.Numerics;
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Match;

public class CombatTests : MatchTestBase
{
    /// <summary>
    /// Card rows for Put and Card. The fights depend on these figures: a red blow of 3 kills the
    /// yellow unit with its 1 life, while a yellow blow of 1 leaves the blue one standing with 2.
    /// </summary>
    private const int RedTirano = 0;   // red 3 damage / 3 life / cost 3
    private const int BlueVeloci = 3;  // blue 3/3/3
    private const int YellowAnkylo = 8; // yellow 1/1/1

    /// <summary>
    /// Leaves the unit at rest and free to move and attack. Without a life argument it has the life
    /// of its card, which the damage sums below rely on.
    /// </summary>
    private DinoController Ready(int row, int cell, EPlayer owner, int life = -1)
    {
        var d = Put(row, cell, owner, life);
        Settle();
        d.Unfreeze();
        return d;
    }

    [Fact]
    public void A_selected_dino_walks_to_an_empty_neighbour_holding_the_gate_until_it_arrives()
    {
        StartMatch();
        var d = Ready(RedTirano, 1, EPlayer.Player1);
        SelectUnit(d);
        Assert.Equal(GameController.Mode.MovingDino, GC.CurrentMode);
        // The player's own orb on 0 is a neighbour too, but it is neither a place to walk to nor a
        // target.
        Assert.True(Cell(4).HasCursorObject() && Cell(0).ActionReady == false);
        Assert.True(Cell(1).ActionReady && !Cell(1).HasCursorObject()); // its own cell, without a marker
        TouchCell(4);
        // The board is rewritten at the touch: the old cell is free and the new one taken before
        // the figure has gone anywhere.
        Assert.Equal(CellContentEnum.Empty, FC.FieldContentType[1]);
        Assert.Same(d.gameObject, FC.FieldContent[4]);
        Assert.Equal(DinoStateEnum.MovingOnTheField, d.CurrentState);
        Assert.Equal(1, GC.OngoingAnimationsCount);
        Assert.Equal(GameController.Mode.WaitingForAction, GC.CurrentMode);
        Assert.All(Enumerable.Range(0, 13), i => Assert.False(Cell(i).ActionReady));
        Assert.Contains("walkSound", H.World.Audio.History);

        // 28.5 units each way at 13 per second: a little over three seconds.
        float start = Time.time;
        Settle();
        // The diagonal of 28.5 by 28.5 is about 40.3 units, and 40.3 / 13 is about 3.1 seconds.
        Assert.InRange(Time.time - start, 2.5f, 3.6f);
        Assert.Equal(Cell(4).transform.position, d.transform.position);
        Assert.Same(Cell(4), d._cellController);
        Assert.False(d.AllowedMoveThisTurn);
        Assert.True(d.AllowedAttackThisTurn);

        // Moved and not attacked: only attack targets show; an empty neighbour is not ready.
        SelectUnit(d);
        Assert.False(Cell(5).ActionReady);
        // Touching a cell that is not ready must leave the unit where it is.
        TouchCell(5);
        Assert.Same(d.gameObject, FC.FieldContent[4]);
    }

    [Fact]
    public void An_attack_that_kills_takes_the_cell_scores_and_may_strike_again()
    {
        StartMatch();
        var attacker = Ready(RedTirano, 4, EPlayer.Player1);
        // Cells 4 and 6 lie in neighbouring columns, so the victim is within reach without a walk.
        var victim = Ready(YellowAnkylo, 6, EPlayer.Player2);
        var victimPanel = victim.HpPanel!;
        int pointsBefore = UI.getPlayerPoint();
        SelectUnit(attacker);
        Assert.True(Cell(6).HasCursorObject());
        TouchCell(6);

        var icon = GameObject.Find("PlayCardUI/AttackIcon")!.GetComponent<Image>()!;
        Assert.True(icon.enabled);
        Assert.Contains("battleSound", H.World.Audio.History);
        // The attack icon stays up for about a second, and only after that does the unit go on to
        // strike.
        H.RunSeconds(1.05f);
        Assert.False(icon.enabled);
        Assert.Equal(DinoStateEnum.AttackOnTheField, attacker.CurrentState);
        Assert.True(H.RunUntil(() => attacker.CurrentState == DinoStateEnum.AttackStarted, 600));
        Assert.Contains("mainTrexRoar", H.World.Audio.History);
        // Timing starts when the strike state is entered; the blow itself lands about 1.5 seconds
        // later.
        float struck = Time.time;
        // Either sign will do: the cell may be seen empty, or already given to the attacker if
        // both changes fall within one frame.
        Assert.True(H.RunUntil(() => FC.FieldContentType[6] != CellContentEnum.Dino || FC.FieldContent[6] == attacker.gameObject, 200));
        Assert.InRange(Time.time - struck, 1.4f, 1.7f);

        // The victim is off the board at once and gone two seconds later; the attacker walks in.
        Assert.Equal(0, victim.GetDinoInfo().Life);
        Assert.True(H.RunUntil(() => victim.IsDestroyed, 200));
        // About 1.5 seconds up to the blow plus two seconds of dying, measured from the start of
        // the strike.
        Assert.InRange(Time.time - struck, 3.3f, 3.7f);
        Assert.False(victimPanel.activeInHierarchy); // put away for the next unit
        Settle();
        Assert.Same(attacker.gameObject, FC.FieldContent[6]);
        Assert.Equal(CellContentEnum.Empty, FC.FieldContentType[4]);
        Assert.Same(Cell(6), attacker._cellController);
        Assert.Equal(Cell(6).transform.position, attacker.transform.position);
        Assert.True(attacker.AllowedAttackThisTurn);
        Assert.Equal(1, attacker.AttackCount);
        // Ten points for each energy the victim costs: the yellow card costs 1, so the kill adds
        // 10.
        Assert.Equal(pointsBefore + 10 * Card(YellowAnkylo).Energy, UI.getPlayerPoint());
        Assert.Equal(DinoStateEnum.OnTheField, attacker.CurrentState);
    }

    /// <summary>A red unit on 4 kills a yellow one on 6 and walks in: one attack made, attacks still allowed.</summary>
    private DinoController KillFromFourOnSix()
    {
        var attacker = Ready(RedTirano, 4, EPlayer.Player1);
        var victim = Ready(YellowAnkylo, 6, EPlayer.Player2);
        SelectUnit(attacker);
        TouchCell(6);
        // Waits for the victim to be gone first, then for the attacker to finish its walk into the
        // cell.
        Assert.True(H.RunUntil(() => victim.IsDestroyed, 60 * 10));
        Settle();
        Assert.Same(Cell(6), attacker._cellController);
        // The tests that build on this need exactly this state: one attack counted and another
        // still allowed.
        Assert.Equal((1, true), (attacker.AttackCount, attacker.AllowedAttackThisTurn));
        return attacker;
    }

    /// <summary>
    /// Starts the walk directly, without selecting or touching, so it can also aim at a cell the
    /// player would not be offered, such as the unit's own.
    /// </summary>
    private void Walk(DinoController d, int cell)
    {
        d.StartCoroutine(d.MoveTo(Cell(cell)));
        Settle();
        Assert.Same(Cell(cell), d._cellController);
    }

    [Fact]
    public void Moving_after_an_attack_ends_the_attacks_and_a_new_turn_counts_them_afresh()
    {
        StartMatch();
        var attacker = KillFromFourOnSix();
        // Cell 4 was left empty when the attacker moved in on its victim, so there is room to walk
        // back.
        Walk(attacker, 4);
        Assert.False(attacker.AllowedMoveThisTurn);
        Assert.False(attacker.AllowedAttackThisTurn);

        // The next turn starts the count again, so a walk then leaves the attacks alone.
        attacker.Unfreeze();
        Assert.Equal(0, attacker.AttackCount);
        Walk(attacker, 6);
        Assert.True(attacker.AllowedAttackThisTurn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walk_onto_its_own_cell_uses_up_the_move_without_moving(bool afterAKill)
    {
        StartMatch();
        var d = afterAKill ? KillFromFourOnSix() : Ready(RedTirano, 4, EPlayer.Player1);
        int cell = afterAKill ? 6 : 4;
        var at = d.transform.position;
        Walk(d, cell);
        Assert.Equal(at, d.transform.position);
        Assert.Same(d.gameObject, FC.FieldContent[cell]);
        Assert.False(d.AllowedMoveThisTurn);
        // A walk to nowhere still counts as a move. With no attack made the unit may still strike;
        // after the kill its count is 1, so the move ends its attacks.
        Assert.Equal(!afterAKill, d.AllowedAttackThisTurn);
        Assert.Equal(0, GC.OngoingAnimationsCount);
    }

    [Fact]
    public void A_target_that_survives_ends_the_attacks_and_the_attacker_jumps_back()
    {
        StartMatch();
        var attacker = Ready(YellowAnkylo, 4, EPlayer.Player1);
        var target = Ready(BlueVeloci, 6, EPlayer.Player2);
        var home = attacker.transform.position;
        GC.StartCoroutine(attacker.Attack(Cell(6)));
        Settle();
        // 3 life less 1 damage leaves 2, and the panel must show the same number of hearts.
        Assert.Equal(2, target.GetDinoInfo().Life);
        Assert.Equal(2, target.HpPanel!.GetComponent<HPHeartPanel>()!.CountShown("HEART"));
        Assert.Equal(home, attacker.transform.position);
        Assert.Same(target.gameObject, FC.FieldContent[6]);
        Assert.False(attacker.AllowedAttackThisTurn);
        // Points come from kills, so wounding a unit earns nothing.
        Assert.Equal(0, UI.getPlayerPoint());
        // Moving after an attack ends nothing more; an attack on its own cell changes nothing.
        int count = attacker.AttackCount;
        // Cell 4 is the attacker's own. The call must return without counting an attack or keeping
        // hold of the gate.
        GC.StartCoroutine(attacker.Attack(Cell(4)));
        Assert.Equal(count, attacker.AttackCount);
        Assert.Equal(0, GC.OngoingAnimationsCount);
    }

    [Fact]
    public void An_orb_hit_ends_the_match_once_with_banner_points_result_and_the_next_scene()
    {
        // Starting values that make each change visible at the end: wins go from 4 to 5, points
        // from 50 to 60, while lives stay at 3 and the level at 1.
        StartMatch(level: 1, wins: 4, lives: 3, points: 50);
        var attacker = Ready(YellowAnkylo, 11, EPlayer.Player1);
        var orb = FC.OrbAt(12)!;
        var message = GameObject.Find("MessageController")!.GetComponent<MessageController>()!;
        var home = attacker.transform.position;
        SelectUnit(attacker);
        TouchCell(12);
        Assert.True(H.RunUntil(() => orb.GetHealth() == 0, 600));
        float blow = Time.time;
        // The mode changes with the blow itself, about three seconds before the banner appears, so
        // no further play slips in between.
        Assert.Equal(GameController.Mode.GameOver, GC.CurrentMode);
        Assert.Equal(0, orb.HpPanel!.GetComponent<HPHeartPanel>()!.CountShown("HEART"));
        Settle();
        Assert.Equal(home, attacker.transform.position); // an orb never gives up its cell
        Assert.False(attacker.AllowedAttackThisTurn);

        // Further hits on the fallen orb change nothing.
        orb.BringDamage(5);
        GC.StartCoroutine(attacker.Attack(Cell(12)));

        Assert.True(H.RunUntil(() => message.IsActive, 400));
        Assert.Equal(GameController.Mode.GameOver, GC.CurrentMode); // a late charge does not reopen the match
        Assert.InRange(Time.time - blow, 2.9f, 3.2f);
        Assert.Same(BannerArt.VictoryMessage, message.CurrentSprite);
        Assert.Equal(60, UI.getPlayerPoint()); // 10 × the orb's starting health
        Assert.Contains("rockFallSound", H.World.Audio.History);

        string? loaded = null;
        var scenes = new List<string>();
        // Subscribed before the summary is closed, so that the first scene and those after it are
        // recorded in order.
        H.World.SceneLoaded += s => { scenes.Add(s); loaded ??= s; };
        Assert.True(H.RunUntil(() => Summary.Showing, 60 * 10));
        Assert.InRange(Time.time - blow, 7.9f, 8.3f);
        Assert.True(message.transform.localScale.X > 1.9f); // the victory banner never hid
        Assert.Equal(60, SaveInfo.getSavedPoint()); // stored before the summary shows
        ContinueAfterSummary();
        Assert.True(H.RunUntil(() => loaded != null, 10));
        // A few frames let the Dummy scene load and pass on to the Play scene, which the list
        // below expects.
        H.Step(3);
        Assert.Equal(new[] { SceneNames.Dummy, SceneNames.Play }, scenes);
        Assert.Equal((5, 3, 1, 60, "FINISHED"), (SaveInfo.getSavedWinCount(), SaveInfo.getSavedLifeCount(),
            SaveInfo.getSavedLevelCount(), SaveInfo.getSavedPoint(), SaveInfo.getSavedPlayState()));
        Assert.Equal((1, 1, 0), (MatchStats.MatchesFinished, MatchStats.Wins, MatchStats.Losses));
        Assert.Contains("winSound", H.World.Audio.History);
    }

    [Fact]
    public void The_player_orb_falls_with_the_loss_banner_and_no_points()
    {
        // With a single life at the start, this loss uses up the last one, which decides both the
        // summary's text and the scene that follows.
        StartMatch(level: 1, wins: 0, lives: 1, points: 20);
        var orb = FC.OrbAt(0)!;
        var message = GameObject.Find("MessageController")!.GetComponent<MessageController>()!;
        var scenes = new List<string>();
        H.World.SceneLoaded += s => scenes.Add(s);
        // More damage than the orb has health; the health must stop at 0 and not go below.
        orb.BringDamage(3);
        Assert.Equal(0, orb.GetHealth());
        float blow = Time.time;
        Assert.True(H.RunUntil(() => message.IsActive, 400));
        Assert.Same(BannerArt.LossMessage, message.CurrentSprite);
        Assert.True(H.RunUntil(() => Summary.Showing, 60 * 10));
        // About seven seconds after the blow, one less than after a win.
        Assert.InRange(Time.time - blow, 6.9f, 7.3f);
        Assert.Contains("No lives left", Summary.Text);
        ContinueAfterSummary();
        Assert.True(H.RunUntil(() => scenes.Count > 0, 10));
        // With no lives left the way leads straight to the title, without the Dummy scene that
        // starts another match.
        Assert.Equal(new[] { SceneNames.Title }, scenes);
        Assert.Equal((0, 0, 20), (SaveInfo.getSavedWinCount(), SaveInfo.getSavedLifeCount(), SaveInfo.getSavedPoint()));
        Assert.Equal((1, 0, 1), (MatchStats.MatchesFinished, MatchStats.Wins, MatchStats.Losses));
    }

    [Fact]
    public void A_dino_takes_damage_down_to_zero_and_dies_once()
    {
        StartMatch();
        var d = Ready(BlueVeloci, 2, EPlayer.Player1);
        // 3 life less 2 leaves 1. The next blow of 5 stops at 0, and the third hits a unit that is
        // already dying and changes nothing.
        Assert.Equal(1, d.BringDamage(2));
        Assert.Equal(0, d.BringDamage(5));
        Assert.Equal(0, d.BringDamage(5));
        Assert.Equal(CellContentEnum.Empty, FC.FieldContentType[2]);
        Assert.Equal(0, d.HpPanel!.GetComponent<HPHeartPanel>()!.CountShown("heart"));
        // Just over the two seconds a dying unit stays in the scene after it has left the board.
        H.RunSeconds(2.1f);
        Assert.True(d.IsDestroyed);
        Assert.Empty(GC._playerBoard);
    }

    [Fact]
    public void A_state_the_unit_does_not_handle_fails_every_frame_and_stays()
    {
        ExceptionsExpected = true;
        StartMatch();
        var d = Ready(RedTirano, 1, EPlayer.Player1);
        // The unit throws on this state in each frame and does not leave it, so three frames give
        // exactly three exceptions.
        d.CurrentState = DinoStateEnum.MagicOnTheField;
        H.Step(3);
        Assert.Equal(3, H.World.ExceptionCount);
        Assert.Contains(Debug.Recent, l => l.Contains("Unknown Dino State : MagicOnTheField", StringComparison.Ordinal));
        Assert.Equal(DinoStateEnum.MagicOnTheField, d.CurrentState);
    }

    /// <summary>
    /// The unit is destroyed at three points: walking from 4 to 5, during the attack on 6, and on
    /// the walk into 6 after the kill.
    /// </summary>
    [Theory]
    [InlineData("walk")]
    [InlineData("attack")]
    [InlineData("kill walk")]
    public void A_dino_destroyed_mid_action_gives_back_its_hold_of_the_gate(string action)
    {
        StartMatch();
        var d = Ready(RedTirano, 4, EPlayer.Player1);
        Ready(YellowAnkylo, 6, EPlayer.Player2);
        // Started on the unit itself, so the action belongs to the very object that is destroyed
        // halfway through.
        if (action == "walk") d.StartCoroutine(d.MoveTo(Cell(5)));
        else d.StartCoroutine(d.Attack(Cell(6)));
        // For "kill walk" the moving state comes only once the victim has fallen, so waiting for
        // it carries the test past the whole strike.
        var busy = action == "attack" ? DinoStateEnum.AttackOnTheField : DinoStateEnum.MovingOnTheField;
        Assert.True(H.RunUntil(() => d.CurrentState == busy, 60 * 6));
        Assert.True(GC.OngoingAnimationsCount > 0);
        // The cell is cleared before the unit is destroyed, so the board does not go on pointing
        // at a unit that is gone.
        FC.ClearCell(d._cellController);
        GameObject.Destroy(d.gameObject);
        H.Step();
        // A hold that was not given back would keep the count above zero with nobody left to lower
        // it.
        Assert.Equal(0, GC.OngoingAnimationsCount);
    }

    [Fact]
    public void A_banner_shown_over_a_growing_one_holds_the_gate_once()
    {
        StartMatch();
        var banner = GameObject.Find(Constants.StringLiterals.MessageController)!.GetComponent<MessageController>()!;
        banner.ShowMessage(BannerArt.NewTurnMessage);
        // Shown again while the first is still growing: the hold is already taken, so the count
        // must stay at 1 and not become 2.
        banner.ShowMessage(BannerArt.NewTurnMessage);
        Assert.Equal(1, GC.OngoingAnimationsCount);
        Assert.True(H.RunUntil(() => !banner.IsActive, 60 * 5));
        Assert.Equal(0, GC.OngoingAnimationsCount);
        // Hiding a banner that is already gone must not release the gate again, which would take
        // the count to -1.
        banner.Hide();
        Assert.Equal(0, GC.OngoingAnimationsCount);
    }
}
