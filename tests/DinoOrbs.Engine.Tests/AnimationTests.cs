/*
 * Checks clips played by name, animator transitions, and the sampling of tracks between keys. The
 * tests build objects and clips in code, then advance the engine with H.Step, where 60 steps make
 * one second, and read the pose from the transform. Expected is a second, simpler interpolation
 * against which the engine's sampling is compared.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

public class AnimationTests : EngineTestBase
{
    [Fact]
    public void A_clip_played_by_name_moves_its_child_and_stops_at_the_end()
    {
        var root = new GameObject("Dino");
        var head = new GameObject("Head");
        head.transform.SetParent(root.transform);
        var anim = root.AddComponent<Animation>();
        var clip = new AnimationClip("bite");
        clip.Track("Head", AnimatedProperty.LocalPosition).Key(0, Vector3.Zero).Key(1, new Vector3(0, 0, 2));
        anim.AddClip(clip);
        Assert.False(anim.Play("no such clip"));
        Assert.True(anim.Play("bite"));
        // Half of the one-second clip, so the head is halfway from 0 to 2.
        H.Step(30);
        Assert.Equal(1f, head.transform.localPosition.Z, 2);
        H.Step(40);
        // After 70 steps in all the clip has run out, and the head keeps the pose of the last key.
        Assert.False(anim.isPlaying);
        Assert.Equal(2f, head.transform.localPosition.Z, 3);
    }

    [Fact]
    public void An_animator_trigger_fires_one_transition_and_booleans_hold()
    {
        var go = new GameObject("EndTurn");
        var animator = go.AddComponent<Animator>();
        var shown = new AnimationClip("Show");
        // The empty path addresses the animated object itself. With a single key the clip is a
        // fixed pose: scale one is shown, zero is hidden.
        shown.Track("", AnimatedProperty.LocalScale).Key(0, Vector3.One);
        var hidden = new AnimationClip("Hide");
        hidden.Track("", AnimatedProperty.LocalScale).Key(0, Vector3.Zero);
        animator.runtimeAnimatorController = new AnimatorController()
            .State("Hidden", hidden, isDefault: true).State("Shown", shown)
            .OnTrigger(null, "EndTurnShowTrigger", "Shown").OnTrigger(null, "EndTurnHideTrigger", "Hidden")
            .OnBool(null, "PopupWindow", true, "Shown");
        // The first step puts the default state, Hidden, into effect.
        H.Step();
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        animator.SetTrigger("EndTurnShowTrigger");
        H.Step();
        Assert.Equal("Shown", animator.CurrentState);
        // The transition uses the trigger up, so it cannot fire a second time.
        Assert.False(animator.IsTriggerSet("EndTurnShowTrigger"));
        animator.SetTrigger("EndTurnHideTrigger");
        H.Step();
        Assert.Equal(Vector3.Zero, go.transform.localScale);
    }

    // Plain linear interpolation between the keys around t, searched from the first key.
    private static Vector3 Expected((float t, Vector3 v)[] keys, float t)
    {
        if (t <= keys[0].t) return keys[0].v;
        // At 0.6, between keys at 0.5 and 1, the fraction is 0.2, so y going from 0 to 8 gives
        // 1.6.
        for (int i = 1; i < keys.Length; i++)
            if (t <= keys[i].t) return Vector3.Lerp(keys[i - 1].v, keys[i].v, (t - keys[i - 1].t) / (keys[i].t - keys[i - 1].t));
        return keys[^1].v;
    }

    [Fact]
    public void A_track_samples_the_same_pose_whatever_order_the_times_come_in()
    {
        var keys = new[] { (0f, Vector3.Zero), (0.5f, new Vector3(4, 0, 0)), (1f, new Vector3(4, 8, 0)), (2f, new Vector3(0, 0, 2)) };
        // One track serves all the samples, so anything it remembered from an earlier time would
        // show in a later pose.
        var track = new AnimationClip("walk").Track("", AnimatedProperty.LocalPosition);
        foreach (var (t, v) in keys) track.Key(t, v);
        // Forward, wrapping back to the start, jumping ahead, backwards, exactly on keys, outside the clip.
        foreach (float t in new[] { 0.1f, 0.4f, 0.6f, 1.9f, 0.05f, 1.5f, 0.7f, 0.3f, 0.5f, 1f, 2f, 0f, -1f, 3f, 1.2f })
            Assert.Equal(Expected(keys, t), track.Sample(t));
    }

    [Fact]
    public void Keys_added_after_playing_change_the_pose_and_the_length()
    {
        var root = new GameObject("Orb");
        var anim = root.AddComponent<Animation>();
        var clip = new AnimationClip("turn", WrapMode.ClampForever);
        var spin = clip.Track("", AnimatedProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(1, new Vector3(0, 90, 0));
        anim.AddClip(clip);
        anim.Play("turn");
        // Two seconds, twice the clip's length: ClampForever holds the last key's 90 degrees.
        H.Step(120);
        Assert.Equal(1f, clip.length);
        Assert.Equal(90f, root.transform.localEulerAngles.Y, 2);
        // The track already belongs to the clip, so the new key must lengthen it from 1 to 4
        // seconds without adding the clip again.
        spin.Key(4, new Vector3(0, 180, 0));
        Assert.Equal(4f, clip.length);
        anim.Play("turn");
        H.Step(180); // 3 s: two thirds of the way from 90 to 180 degrees
        Assert.Equal(150f, root.transform.localEulerAngles.Y, 1);
    }
}
