/*
 * Exercises the per-world store that keeps one object per type. The first test shows on one thread
 * that Get makes a missing object, Find only looks for one, Set replaces or empties it, and the
 * static Slot asks the current world. The second runs two worlds on two threads at once, and the
 * third follows one world through awaits.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

/// <summary>State kept per world: two worlds, even on two threads at once, never share it.</summary>
public class WorldSlotTests
{
    private sealed class Counter { public int Value; }

    [Fact]
    public void Each_world_has_its_own_slot_which_set_replaces_and_null_empties()
    {
        var a = new World();
        var b = new World();
        a.Get<Counter>().Value = 3;
        Assert.Same(a.Get<Counter>(), a.Get<Counter>());
        Assert.Equal(0, b.Get<Counter>().Value);
        Assert.Null(new World().Find<Counter>());

        var mine = new Counter { Value = 9 };
        a.Set(mine);
        Assert.Same(mine, a.Find<Counter>());
        a.Set<Counter>(null);
        Assert.Null(a.Find<Counter>());
        Assert.Equal(0, a.Get<Counter>().Value);

        // The static form asks the current world.
        b.MakeCurrent();
        World.Slot<Counter>().Value = 5;
        Assert.Equal(5, b.Get<Counter>().Value);
    }

    [Fact]
    public void Worlds_on_two_threads_keep_their_slots_the_platform_folder_and_log_apart()
    {
        var seen = new (int Count, RuntimePlatform Platform, string Folder, int Heard)[2];
        // Both threads meet here twice: once so that neither counts before both are set up, and
        // once so that neither reads its results before both have counted and logged.
        var start = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            var w = new World();
            int heard = 0;
            Debug.ConsoleEnabled = false;
            // Both threads log a line with this prefix, so a listener shared between the worlds
            // would hear 2 lines where the test expects 1.
            Debug.LineLogged += line => { if (line.StartsWith("slot test", StringComparison.Ordinal)) heard++; };
            Application.platform = i == 0 ? RuntimePlatform.Android : RuntimePlatform.LinuxPlayer;
            Application.persistentDataPath = "/tmp/slot-" + i;
            start.SignalAndWait();
            // A counter shared by both threads would end above 10,000 or lose unsynchronised
            // increments.
            for (int n = 0; n < 10_000; n++) World.Slot<Counter>().Value++;
            Debug.Log("slot test " + i);
            start.SignalAndWait();
            seen[i] = (w.Get<Counter>().Value, Application.platform, Application.persistentDataPath, heard);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal((10_000, RuntimePlatform.Android, "/tmp/slot-0", 1), seen[0]);
        Assert.Equal((10_000, RuntimePlatform.LinuxPlayer, "/tmp/slot-1", 1), seen[1]);
    }

    [Fact]
    public async Task A_world_stays_current_along_its_flow_across_threads_while_others_are_made()
    {
        var mine = new World();
        mine.Get<Counter>().Value = 7;
        // Another world made in work this flow starts is that work's, not this flow's.
        await Task.Run(() => new World().Get<Counter>().Value = 1);
        // The rest may resume on another thread, so the asserts need a current world that follows
        // the async flow.
        await Task.Yield();
        Assert.Same(mine, World.Current);
        Assert.Equal(7, World.Slot<Counter>().Value);
    }
}
