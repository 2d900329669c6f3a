/*
 * Checks the effects around a match: timed removal, rising numbers, sounds, projectiles and
 * spinners, along with the point panel's labels and the card order. Most tests open a match, start
 * an effect and step an exact number of frames, at 60 frames to the second, before reading
 * position, colour or state. The expected numbers therefore depend on the step rate as well as on
 * each effect's own speed. Timed effects also share the animation gate, GC.OngoingAnimationsCount,
 * with the match, and a hold that isn't given back keeps it above 0.
 */
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Ui;

public class EffectsTests : UiTestBase
{
    /// <summary>
    /// Inactive children are searched too, so a number can be fetched while it isn't showing.
    /// </summary>
    private PointPlus Number(string holder) =>
        GameObject.Find("PlayCardUI")!.transform.Find(holder)!.gameObject.GetComponentInChildren<PointPlus>(true)!;

    /// <summary>
    /// Firing both destroys the object and gives back one hold of the gate. With 1 second the count
    /// goes from 1 to 0 within the 3 seconds run; with 0 the object and its hold both remain.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)] // its count of fixed steps never meets 0 again
    public void A_destroyer_fires_after_its_seconds_and_one_of_zero_never(int seconds, bool fires)
    {
        OpenMatch();
        var effect = new GameObject("TimedEffect");
        effect.AddComponent<Destroyer>().destroyTime = seconds;
        GC.OngoingAnimationsCount++; // the effect stands for one hold of the gate
        H.RunSeconds(3f);
        Assert.Equal(fires, effect.IsDestroyed);
        Assert.Equal(fires ? 0 : 1, GC.OngoingAnimationsCount);
    }

    /// <summary>
    /// Only a change above zero gets a plus sign, which is why 0 reads "-0". A negative change
    /// shows a single minus before its size.
    /// </summary>
    [Theory]
    [InlineData(2, "+2")]
    [InlineData(-3, "-3")]
    [InlineData(0, "-0")]
    public void Energy_changes_show_their_sign_and_size(int change, string shown)
    {
        OpenMatch();
        GC.ChangeEnergy(change, EPlayer.Player1);
        var n = Number("PlayerPointPlus");
        Assert.True(n.IsShowing);
        Assert.Equal(shown, n.Label!.text);
    }

    [Fact]
    public void The_players_number_rises_off_on_frame_76_and_the_computers_fades_long_before_it_goes()
    {
        OpenMatch();
        var player = Number("PlayerPointPlus");
        var npc = Number("NpcPointPlus");
        player.ChangePointEffect(1);
        npc.ChangePointEffect(1);
        Assert.Equal(new Vector3(260, 200, 0), player.transform.localPosition);
        Assert.Equal(new Vector3(-290, -50, 0), npc.transform.localPosition);
        H.Step(75);
        Assert.True(player.IsShowing);
        H.Step(1);
        Assert.False(player.IsShowing);
        Assert.False(player.Label!.enabled);
        // From 200 to 504 in 76 frames is 4 a frame, so it stands at 500 on frame 75 and still
        // shows. The alpha falls from 1 to 0.62 over the same frames, 0.005 a frame.
        Assert.Equal(504, player.transform.localPosition.Y, 2);
        Assert.Equal(0.62f, player.Label.color.a, 2);

        // This makes 206 frames in all. The computer's number is fully transparent by then but
        // still counts as showing, so a faded label must not be taken as a finished effect.
        H.Step(130);
        Assert.Equal(0f, npc.Label!.color.a, 3);
        Assert.True(npc.IsShowing);
        H.Step(1800);
        Assert.False(npc.IsShowing);

        // A new change while one shows starts again from the start point.
        player.ChangePointEffect(1);
        // Ten frames move and fade the number first, so the checks below can pass only if the
        // second change resets both height and alpha.
        H.Step(10);
        player.ChangePointEffect(2);
        Assert.Equal(200, player.transform.localPosition.Y, 2);
        Assert.Equal(1f, player.Label.color.a);
    }

    [Fact]
    public void One_sound_player_for_the_run_and_only_known_clips_play()
    {
        OpenMatch();
        H.Step();
        var first = SoundManager.Instance!;
        Assert.Equal("SoundManager", first.name);
        // Clearing the history leaves only the sounds asked for below.
        H.World.Audio.History.Clear();
        first.PlaySound(0);
        // Neither 0 nor 6 has a clip here; such a number is passed over without an error and
        // leaves no entry.
        first.PlaySound(6);
        Assert.Empty(H.World.Audio.History);
        first.PlaySound((int)SoundClipEnum.MainTrexRoar);
        first.PlaySound((int)SoundClipEnum.FireSound);
        Assert.Equal(new[] { "mainTrexRoar", "fireSound" }, H.World.Audio.History);

        // The next match brings its own sound player, which gives way to the first.
        H.World.LoadSceneNow(SceneNames.Play);
        // The steps give the new scene's sound player time to find the first one and remove
        // itself. Instance must still be the same object, so it has outlived the scene it came
        // from.
        H.Step(2);
        Assert.Same(first, SoundManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Same(first.gameObject, GameObject.Find("SoundManager"));
    }

    [Fact]
    public void Projectile_lands_in_about_a_second_and_stays_there_and_spinners_turn_at_their_rate()
    {
        OpenMatch();
        var fire = new GameObject("Fire").AddComponent<MoveFireAttack>();
        // Both ends are set before the first step, so the projectile starts moving with its path
        // already known.
        fire.startPos = new Vector3(0, 10, 0);
        fire.endPos = new Vector3(60, 10, 0);
        var spin = new GameObject("Spin").AddComponent<Rotate>();
        var icon = new GameObject("Icon").AddComponent<IconRotation>();
        H.Step(1);
        Assert.Equal(60f, fire.speed, 3);
        // 60 units at speed 60 take one second. After 59 frames it is still short of the end, and
        // after 62 it must be within 0.1 of it.
        H.Step(58);
        Assert.True(fire.transform.position.X < 60);
        H.Step(3);
        var landed = fire.transform.position;
        Assert.True(Vector3.Distance(landed, fire.endPos) <= 0.1f);
        H.Step(10);
        Assert.Equal(landed, fire.transform.position);

        // 0.25 s: 75 degrees about its own up axis; 45 degrees clockwise on the screen.
        var s0 = spin.transform.rotation;
        var i0 = icon.transform.rotation;
        H.Step(15);
        // 75 degrees in a quarter of a second is 300 a second, and the icon's 45 is 180 a second.
        Assert.Equal(75f, AngleBetween(s0, spin.transform.rotation), 0);
        Assert.Equal(45f, AngleBetween(i0, icon.transform.rotation), 0);
        // AngleBetween gives no direction, so a turn the wrong way would pass the check above. The
        // turn made since i0 is applied to the x axis, and a tip that drops below it means
        // clockwise.
        Assert.True(Vector3.Transform(Vector3.UnitX, icon.transform.rotation * Quaternion.Inverse(i0)).Y < 0); // clockwise
    }

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle, so a 75 degree turn
    /// gives about 0.793. Abs is needed because q and -q are the same rotation, and Min keeps a
    /// rounding error above 1 from making Acos return NaN. The result lies between 0 and 180.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2 * MathF.Acos(dot) * 180 / MathF.PI;
    }

    [Fact]
    public void Point_panel_labels_read_back_and_bad_labels_fall_back_to_the_profile()
    {
        OpenMatch(level: 4, wins: 6);
        UI.setWinPoint(10);
        UI.setLevelPoint(3);
        UI.setPlayerPoint(120);
        UI.setLifeCount(2);
        Assert.Equal((10, 3, 120, 2), (UI.getWinPoint(), UI.getLevelPoint(), UI.getPlayerPoint(), UI.getLifePoint()));
        Assert.Equal("W.10", UI._winText!.text);
        Assert.Equal("Lv.3", UI._levelText!.text);
        // No number follows the prefix now, so the getter returns the 6 wins of the profile and
        // not the 10 set above.
        UI._winText.text = "W.";
        Assert.Equal(6, UI.getWinPoint());
    }

    [Theory]
    [InlineData(0, 10, 0)]   // red 3/3/3 twice: equal
    [InlineData(2, 0, -1)]   // red, cheaper first
    [InlineData(5, 0, 1)]    // blue after red whatever the cost
    [InlineData(9, 0, 1)]    // red 4/4/4 after 3/3/3
    public void Cards_order_by_class_energy_damage_life(int x, int y, int expected)
    {
        Assert.Equal(expected, new DinoSortComparer().Compare(x, y));
        // Swapping the cards must turn the result round exactly, as a sort relies on both
        // directions agreeing; equal cards give 0 both ways.
        Assert.Equal(-expected, new DinoSortComparer().Compare(y, x));
    }
}
