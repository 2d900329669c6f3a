/*
 * Kills a writer process at random moments, 200 times over on the same preference file, and
 * reopens the file after each kill. The counter and its text copy must agree, and the counter must
 * not be lower than in the round before. At the end no *.broken-* file may exist and the counter
 * must have moved.
 */
using System.Diagnostics;
using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

public class StoreKillTests
{
    [Fact]
    public void A_store_killed_while_writing_opens_with_the_old_or_the_new_value_every_time()
    {
        Debug.ConsoleEnabled = false;
        string dir = Path.Combine(Path.GetTempPath(), "dino-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "prefs.json");
        string writer = Path.Combine(AppContext.BaseDirectory, "DinoOrbs.StoreWriter.dll");
        var rng = new System.Random(7);
        var seed = new PreferenceStore(file);
        seed.SetInt("counter", 0);
        seed.SetString("copy", "0");
        seed.Save();
        int last = 0;
        for (int round = 0; round < 200; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(file);
            using var p = Process.Start(psi)!;
            // Blocks until the writer reports, so the delay below counts from a running process.
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            Thread.Sleep(rng.Next(0, 120)); // the first save needs its JSON code warmed up; later ones take about a millisecond
            p.Kill(); // SIGKILL on Linux: no chance to tidy up
            p.WaitForExit();

            var store = new PreferenceStore(file);
            // A lost counter reads as -1, which is below every value that last can hold.
            int counter = store.GetInt("counter", -1);
            Assert.True(counter >= last, $"round {round}: the store went back from {last} to {counter}");
            Assert.Equal(counter.ToString(), store.GetString("copy"));
            last = counter;
        }
        Assert.Empty(Directory.GetFiles(dir, "*.broken-*"));
        Assert.True(last > 0, "the writer never saved anything");
        Directory.Delete(dir, true);
    }
}
