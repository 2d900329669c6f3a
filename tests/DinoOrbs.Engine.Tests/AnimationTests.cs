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
        H.Step(30);
        Assert.Equal(1f, head.transform.localPosition.Z, 2);
        H.Step(40);
        Assert.False(anim.isPlaying);
        Assert.Equal(2f, head.transform.localPosition.Z, 3);
    }

    [Fact]
    public void An_animator_trigger_fires_one_transition_and_booleans_hold()
    {
        var go = new GameObject("EndTurn");
        var animator = go.AddComponent<Animator>();
        var shown = new AnimationClip("Show");
        shown.Track("", AnimatedProperty.LocalScale).Key(0, Vector3.One);
        var hidden = new AnimationClip("Hide");
        hidden.Track("", AnimatedProperty.LocalScale).Key(0, Vector3.Zero);
        animator.runtimeAnimatorController = new AnimatorController()
            .State("Hidden", hidden, isDefault: true).State("Shown", shown)
            .OnTrigger(null, "EndTurnShowTrigger", "Shown").OnTrigger(null, "EndTurnHideTrigger", "Hidden")
            .OnBool(null, "PopupWindow", true, "Shown");
        H.Step();
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        animator.SetTrigger("EndTurnShowTrigger");
        H.Step();
        Assert.Equal("Shown", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("EndTurnShowTrigger"));
        animator.SetTrigger("EndTurnHideTrigger");
        H.Step();
        Assert.Equal(Vector3.Zero, go.transform.localScale);
    }
}
