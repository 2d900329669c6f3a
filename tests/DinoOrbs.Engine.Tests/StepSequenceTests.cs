/*
 * Pins down when sequences (iterators handed to Run) resume, in what order, and when they end. Run
 * executes a sequence at once up to its first yield; after that, frames stepped through H resume
 * it once its wait is over, after Update. The tests write entries to a log, often tagged with
 * Time.frameCount, so that both order and frame can be compared. One second takes 60 frames.
 */
using System.Collections;
using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

public class StepSequenceTests : EngineTestBase
{
    /// <summary>
    /// The wait is passed as a function so that it is called anew for each step. With two steps the
    /// log gets name0, name1 and nameend, with one wait between neighbours.
    /// </summary>
    private static IEnumerator Mark(List<string> log, string name, Func<object?> wait, int steps = 2)
    {
        for (int i = 0; i < steps; i++)
        {
            log.Add($"{name}{i}@{Time.frameCount}");
            yield return wait();
        }
        log.Add($"{name}end@{Time.frameCount}");
    }

    public static TheoryData<string, Func<object?>, string[]> Waits() => new()
    {
        // The first step runs at once (frame 0, before any frame ran), later steps in the resume phase.
        { "null", () => null, new[] { "s0@0", "s1@1", "send@2" } },
        { "one second", () => new WaitForSeconds(1f), new[] { "s0@0", "s1@60", "send@120" } },
        { "half a second", () => new WaitForSeconds(0.5f), new[] { "s0@0", "s1@30", "send@60" } },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_on_the_expected_frame(string _, Func<object?> wait, string[] expected)
    {
        var log = new List<string>();
        Make("Owner").Run(Mark(log, "s", wait));
        H.Step(130);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void WaitUntil_is_tested_once_per_frame_from_the_next_frame()
    {
        int tests = 0;
        bool open = false;
        var log = new List<string>();
        IEnumerator Seq()
        {
            yield return new WaitUntil(() => { tests++; return open; });
            log.Add($"through@{Time.frameCount}");
        }
        Make("Owner").Run(Seq());
        // Yielding does not test the condition. Five closed frames give five tests, the sixth lets
        // the sequence through, and the three later frames add none.
        Assert.Equal(0, tests);
        H.Step(5);
        Assert.Equal(5, tests);
        open = true;
        H.Step(1);
        Assert.Equal(new[] { "through@6" }, log);
        H.Step(3);
        Assert.Equal(6, tests);
    }

    [Fact]
    public void Sequences_resume_after_update_in_the_order_they_were_started()
    {
        var p = Make("P");
        var log = Probe.Log;
        IEnumerator Seq(string n)
        {
            yield return null;
            log.Add(n);
        }
        p.Run(Seq("first"));
        p.Run(Seq("second"));
        // The probe's own callbacks write to the same list, so entries from the set-up are dropped
        // before the measured frame.
        log.Clear();
        H.Step();
        Assert.Equal(new[] { "P.Start", "P.Fixed", "P.Update", "first", "second", "P.Late", "P.GUI" }, log);
    }

    [Fact]
    public void Nested_sequences_run_inline_and_the_outer_goes_on_when_the_inner_ends()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add($"inner0@{Time.frameCount}");
            yield return null;
            log.Add($"inner1@{Time.frameCount}");
        }
        IEnumerator Outer()
        {
            log.Add($"outer0@{Time.frameCount}");
            yield return Inner();
            log.Add($"outer1@{Time.frameCount}");
        }
        var p = Make("P");
        p.Run(Outer());
        H.Step(3);
        // The inner's end and the outer's next step share frame 1. A sequence started with Run
        // differs: its waiter resumes one frame after it ends.
        Assert.Equal(new[] { "outer0@0", "inner0@0", "inner1@1", "outer1@1" }, log);
    }

    [Fact]
    public void Yielding_a_started_sequence_waits_for_it()
    {
        var log = new List<string>();
        var p = Make("P");
        IEnumerator Slow() { yield return new WaitForSeconds(0.5f); log.Add($"slow@{Time.frameCount}"); }
        IEnumerator Waiter()
        {
            yield return p.Run(Slow());
            log.Add($"waiter@{Time.frameCount}");
        }
        p.Run(Waiter());
        H.Step(40);
        Assert.Equal(new[] { "slow@30", "waiter@31" }, log);
    }

    [Fact]
    public void Sequences_stop_with_their_owner()
    {
        var log = new List<string>();
        var p = Make("P");
        // 100 steps outlast the 7 frames run here, so the sequence cannot end by finishing.
        p.Run(Mark(log, "s", () => null, steps: 100));
        H.Step(2);
        GameObject.Destroy(p.gameObject);
        H.Step(5);
        Assert.Equal(new[] { "s0@0", "s1@1", "s2@2", "s3@3" }, log); // frame 3 still runs: destroy lands at its end
        Assert.Equal(0, H.World.CoroutineCount);
    }

    [Fact]
    public void An_exception_in_a_sequence_ends_only_that_sequence()
    {
        var log = new List<string>();
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad step"); }
        var p = Make("P");
        // Bad is started first, so it throws in frame 1 before the other sequence resumes in that
        // frame. The other must still get through its three waits and end in frame 3.
        p.Run(Bad());
        p.Run(Mark(log, "ok", () => null, 3));
        H.Step(5);
        Assert.Equal(1, H.World.ExceptionCount);
        Assert.Contains("okend@3", log);
    }
}
