/*
 * Checks that preference saves handed to a worker reach the disk in order, and what happens to
 * them when a frame must wait, the host quits or the write fails. An injected fault slows or fails
 * the write, and OnDisk reads the file back, so the checks do not rest on values the store still
 * has in memory. Tests that go through PlayerPrefs call UseFileStore first, to point the world's
 * store at the temporary file and turn the worker on.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

/// <summary>Preference saves written by a worker: in order, never lost at quit, promised frames shown only once on disk.</summary>
public class BackgroundSaveTests : EngineTestBase
{
    private readonly string _path = Path.Combine(Directory.CreateTempSubdirectory("dino-saves-").FullName, "prefs.json");

    /// <summary>
    /// Gives -1 for a missing file as well as a missing key, so a test can assert that nothing is
    /// written yet; the values stored are all positive.
    /// </summary>
    private int OnDisk(string key) => File.Exists(_path) ? PreferenceStore.ReadCopy(_path)?.GetInt(key, -1) ?? -1 : -1;

    private void UseFileStore()
    {
        H.World.Prefs = new PreferenceStore(_path);
        H.World.PrefsSaver.InBackground = true;
    }

    [Fact]
    public void Saves_reach_the_disk_in_the_order_asked_and_each_completes_once_written()
    {
        var store = new PreferenceStore(_path);
        using var gate = new ManualResetEventSlim();
        // Returning null lets the write go ahead, so this only holds the worker back; the
        // ten-second limit keeps a broken test from hanging.
        using (FileWrites.InjectFault(_ => { gate.Wait(TimeSpan.FromSeconds(10)); return null; }))
        {
            store.SetInt("n", 1);
            var first = store.SaveInBackground();
            store.SetInt("n", 2);
            var second = store.SaveInBackground();
            Assert.False(store.Dirty);
            Assert.False(first.IsCompleted);
            Assert.Equal(-1, OnDisk("n"));
            gate.Set();
            // Only the second save is waited for: finding the first complete as well shows that
            // they ran in order.
            Assert.True(second.Wait(TimeSpan.FromSeconds(10)));
            Assert.True(first.IsCompletedSuccessfully);
        }
        Assert.Equal(2, OnDisk("n"));
        Assert.Equal(2, store.SaveCount);
        Assert.Same(store.LastSave, store.LastSave);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_path)!, "*.tmp"));
    }

    [Fact]
    public void A_plain_frame_goes_on_while_its_save_is_written_a_promised_one_waits_and_quitting_finishes_them()
    {
        UseFileStore();
        using var gate = new ManualResetEventSlim();
        using (FileWrites.InjectFault(_ => { gate.Wait(TimeSpan.FromSeconds(10)); return null; }))
        {
            PlayerPrefs.SetInt("n", 1);
            H.Step();
            Assert.Equal(-1, OnDisk("n"));
            gate.Set();
        }

        using (FileWrites.InjectFault(_ => { Thread.Sleep(150); return null; }))
        {
            PlayerPrefs.SetInt("n", 2);
            PlayerPrefs.KeepBeforeShowing();
            H.Step();
            // The write sleeps 150 ms, so reading 2 straight after the step proves that the step
            // waited for it.
            Assert.Equal(2, OnDisk("n"));

            PlayerPrefs.SetInt("n", 3);
            H.Step();
            // The base class disposes the host again after the test, so a second Dispose has to be
            // harmless.
            H.Dispose();
        }
        Assert.Equal(3, OnDisk("n"));
    }

    [Fact]
    public void A_write_that_fails_on_the_worker_is_told_to_the_player_and_retried_until_it_works()
    {
        UseFileStore();
        bool full = true;
        using (FileWrites.InjectFault(p => full ? FileWrites.DiskFull(p) : null))
        {
            PlayerPrefs.SetInt("n", 7);
            // Headless frames take no wall time; the worker's write does.
            Assert.True(H.RunUntil(() => { Thread.Sleep(2); return H.World.PrefsSaver.Problem != null; }, 300));
            Assert.Equal(PreferenceSaver.DiskFullNotice, H.World.PrefsSaver.Problem);
            Assert.True(H.World.Prefs.Dirty);
            // The fault reads this variable at each write, so the retry succeeds without another
            // SetInt.
            full = false;
            Assert.True(H.RunUntil(() => { Thread.Sleep(2); return H.World.PrefsSaver.Problem == null; }, 300));
        }
        H.World.Prefs.WaitForSaves();
        Assert.Equal(7, OnDisk("n"));
        Assert.False(H.World.Prefs.Dirty);
    }
}
