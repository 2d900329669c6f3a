/*
 * Pins down what happens in a frame and in which order: waking, starting, updating, destroying,
 * the clock and object lookup. Tests build objects in the world set up by the base class, advance
 * it with H.Step, and mostly read the result from Probe.Log, which keeps calls in the order they
 * came. Small private components cover what Probe cannot show, such as a step that throws or
 * methods that merely look like steps. Effects put off to the end of a frame need a Step before
 * they can be asserted.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

public class FrameTests : EngineTestBase
{
    [Fact]
    public void One_frame_runs_start_fixed_update_late_then_gui_in_order_of_adding()
    {
        Make("A");
        Make("B");
        // Awake has run inside AddComponent, before any step; Start waits for the first frame.
        Assert.Equal(new[] { "A.Awake", "B.Awake" }, Probe.Log);
        Probe.Log.Clear();
        H.Step();
        Assert.Equal(new[] { "A.Start", "B.Start", "A.Fixed", "B.Fixed", "A.Update", "B.Update", "A.Late", "B.Late", "A.GUI", "B.GUI" }, Probe.Log);
    }

    [Fact]
    public void Prefab_components_wake_only_after_the_whole_tree_is_built()
    {
        string? seen = null;
        var prefab = new Prefab("P", () =>
        {
            var root = new GameObject("Root");
            root.AddComponent<Probe>();
            new GameObject("Child").transform.SetParent(root.transform);
            // Read while the builder is still running, after the Probe was added: 0 shows that
            // Instantiate holds Awake back until the builder returns.
            seen = Probe.Log.Count.ToString();
            return root;
        });
        var go = GameObject.Instantiate(prefab);
        Assert.Equal("0", seen);
        Assert.Equal(new[] { "Root.Awake" }, Probe.Log);
        Assert.NotNull(go.transform.Find("Child"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var victim = Make("V");
        var killer = new GameObject("K").AddComponent<Killer>();
        killer.Target = victim.gameObject;
        H.Step();
        // The victim still ran its whole frame, then was destroyed.
        Assert.Contains("V.Late", Probe.Log);
        // GUI entries are skipped, so the test does not settle whether drawing comes before or
        // after the destruction.
        Assert.Equal("V.Destroy", Probe.Log.Last(s => !s.EndsWith("GUI")));
        Assert.True(victim.gameObject.IsDestroyed);
        Assert.Null(GameObject.Find("V"));
    }

    private sealed class Killer : Component, IUpdatable
    {
        public GameObject? Target;
        public void Update() => Destroy(Target);
    }

    [Fact]
    public void A_component_may_overload_its_frame_step_and_only_declared_steps_run()
    {
        var go = new GameObject("O");
        var busy = go.AddComponent<Overloader>();
        var idle = go.AddComponent<StepsNothing>();
        H.Step(3);
        // Three frames call Update() once each, which passes 1 to the overload: 3 × 1 = 3. The
        // idle component stays at 0 because steps are found by interface, not by method name.
        Assert.Equal(3, busy.Frames);
        Assert.Equal(0, idle.Calls);
    }

    private sealed class Overloader : Component, IUpdatable
    {
        public int Frames;
        public void Update() => Update(1);
        public void Update(int frames) => Frames += frames;
    }

    // Has methods named like the steps but does not ask for them: the engine leaves it alone.
    private sealed class StepsNothing : Component
    {
        public int Calls;
        public void Update() => Calls++;
        public void LateUpdate() => Calls++;
    }

    [Fact]
    public void Time_advances_one_sixtieth_per_frame_and_fixed_steps_follow_the_time_scale()
    {
        var p = Make("T");
        H.Step(60);
        // 60 frames of 1/60 s make 1 s, compared to three decimals because summed floats are not
        // exact.
        Assert.Equal(1f, Time.time, 3);
        Assert.Equal(60, Time.frameCount);
        Assert.Equal(60, Probe.Log.Count(s => s == "T.Fixed"));
        Time.timeScale = 2f;
        Probe.Log.Clear();
        H.Step(30);
        // At scale 2, 30 frames add 30 × 2/60 = 1 s, which brings the clock to 2 s. Fixed steps
        // keep their length in game time, so two run per frame: 60 again.
        Assert.Equal(2f, Time.time, 3);
        Assert.Equal(60, Probe.Log.Count(s => s == "T.Fixed"));
    }

    [Fact]
    public void An_exception_in_one_component_is_counted_and_the_others_go_on()
    {
        new GameObject("Bad").AddComponent<Thrower>();
        Make("Good");
        H.Step(3);
        // The thrower is not switched off after its first exception: three frames, three counts.
        Assert.Equal(3, H.World.ExceptionCount);
        Assert.Equal(3, Probe.Log.Count(s => s == "Good.Update"));
    }

    private sealed class Thrower : Component, IUpdatable
    {
        public void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Find_sees_active_objects_by_name_and_paths()
    {
        var root = new GameObject("PlayCardUI");
        var icons = new GameObject("HPIcons");
        icons.transform.SetParent(root.transform);
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        Assert.Same(root, GameObject.Find("PlayCardUI"));
        Assert.Same(icons, GameObject.Find("PlayCardUI/HPIcons"));
        // Being inactive is enough to hide an object from Find, though it still exists.
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(icons.transform, root.transform.Find("HPIcons"));
    }

    [Fact]
    public void Inactive_components_wake_and_start_once_activated()
    {
        var go = new GameObject("Later");
        go.SetActive(false);
        // Adding to an inactive object puts Awake off too, so the log stays empty even after a
        // frame.
        go.AddComponent<Probe>();
        H.Step();
        Assert.Empty(Probe.Log);
        go.SetActive(true);
        H.Step();
        Assert.Equal(new[] { "Later.Awake", "Later.Start", "Later.Fixed", "Later.Update", "Later.Late", "Later.GUI" }, Probe.Log);
    }

    [Fact]
    public void GetComponent_follows_components_added_and_destroyed()
    {
        var go = new GameObject("Unit");
        Assert.Null(go.GetComponent<Probe>());
        var first = go.AddComponent<Probe>();
        Assert.Same(first, go.GetComponent<Probe>());
        var second = go.AddComponent<Probe>();
        Assert.Same(first, go.GetComponent<Probe>());
        Assert.Null(go.GetComponent<Camera>()); // another type asked in between
        GameObject.Destroy(first);
        // Destroy only takes effect at the end of the frame; after this step the second Probe
        // becomes the first match.
        H.Step();
        Assert.Same(second, go.GetComponent<Probe>());
        GameObject.Destroy(second);
        H.Step();
        Assert.Null(go.GetComponent<Probe>());
    }
}
