/*
 * Checks how settings and screenshot numbers survive on disk, working on files in the test's data
 * folder without a match. The settings tests write settings.json, by Save or by hand, and read it
 * with GameSettings.Load. The rule they hold it to is that a bad file never throws or blocks: an
 * unusable one gives the defaults, and a usable one with extreme values has them limited. The last
 * test does the same for ScreenshotFiles, whose next number comes from the names already in the
 * folder.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Tests.Profile;
using DinoOrbs.Game.Comfort;
using DinoOrbs.Game.Settings;

namespace DinoOrbs.Game.Tests.Comfort;

public class ComfortSettingsTests : ProfileTestBase
{
    [Fact]
    public void Settings_come_back_as_they_were_saved()
    {
        // Where the defaults are stated in the next test, the values set here differ from them, so
        // a field left out of the file would show up.
        var s = GameSettings.Load(DataDir);
        s.EffectsVolume = 0.3f;
        s.Muted = true;
        s.Fullscreen = true;
        s.WindowWidth = 1600;
        s.WindowHeight = 900;
        s.UiScalePercent = 150;
        s.GameSpeed = 2f;
        s.ComputerSpeed = 20f;
        s.ShowFps = true;
        s.ShowMatchLog = false;
        s.ShowComputerStrategy = false;
        s.Save();

        var r = GameSettings.Load(DataDir);
        Assert.Equal((0.3f, true, true, 1600, 900, 150, 2f, 20f, true, false, false),
            (r.EffectsVolume, r.Muted, r.Fullscreen, r.WindowWidth, r.WindowHeight, r.UiScalePercent, r.GameSpeed, r.ComputerSpeed,
             r.ShowFps, r.ShowMatchLog, r.ShowComputerStrategy));
    }

    /// <summary>
    /// Three ways to be broken: text that is not JSON, JSON that is not an object, and an object
    /// whose value has the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"GameSpeed\": \"fast\"}")]
    public void A_broken_file_gives_the_defaults_and_a_log_line(string content)
    {
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), content);
        var lines = new List<string>();
        void Take(string l) => lines.Add(l);
        // The event is static and outlives the test, so the handler is removed in the finally
        // block.
        Debug.LineLogged += Take;
        try
        {
            var s = GameSettings.Load(DataDir);
            Assert.Equal((0.8f, false, 1280, 720, 100, 1f, 1f, true), (s.EffectsVolume, s.Muted, s.WindowWidth, s.WindowHeight, s.UiScalePercent, s.GameSpeed, s.ComputerSpeed, s.ShowMatchLog));
        }
        finally { Debug.LineLogged -= Take; }
        Assert.Contains(lines, l => l.Contains("settings.json") && l.Contains("using the defaults"));
    }

    [Fact]
    public void A_settings_file_that_is_a_fifo_or_far_too_large_gives_the_defaults_without_blocking()
    {
        string path = Path.Combine(DataDir, "settings.json");
        // The padding is 2,097,152 spaces and the JSON is valid. Muted can therefore come back
        // false only if the file was refused for its size.
        File.WriteAllText(path, "{\"Muted\": true, \"Pad\": \"" + new string(' ', 2 << 20) + "\"}");
        Assert.False(GameSettings.Load(DataDir).Muted);
        if (!OperatingSystem.IsLinux()) return;
        File.Delete(path);
        using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();
        // Opening a FIFO for reading waits for a writer, and there is none. Loading on another
        // task with a time limit turns a hang into a failed assertion.
        var load = Task.Run(() => GameSettings.Load(DataDir));
        Assert.True(load.Wait(TimeSpan.FromSeconds(10)), "a FIFO blocked the settings");
        Assert.False(load.Result.Muted);
    }

    [Fact]
    public void Values_out_of_range_are_brought_into_range()
    {
        File.WriteAllText(Path.Combine(DataDir, "settings.json"),
            "{\"EffectsVolume\": 7, \"UiScalePercent\": 20, \"GameSpeed\": 2.4, \"ComputerSpeed\": 1000, \"WindowWidth\": 10}");
        // Each value goes to the nearest allowed one: 7 to 1, 20 to 100, 2.4 to 2, 1000 to 20 and
        // 10 to 640.
        var s = GameSettings.Load(DataDir);
        Assert.Equal((1f, 100, 2f, 20f, 640), (s.EffectsVolume, s.UiScalePercent, s.GameSpeed, s.ComputerSpeed, s.WindowWidth));
    }

    [Fact]
    public void Screenshot_numbers_follow_the_highest_and_are_never_reused()
    {
        string folder = Path.Combine(DataDir, "Screenshots");
        Assert.EndsWith("dino-orbs-001.png", ScreenshotFiles.NextPath(folder));
        File.WriteAllText(Path.Combine(folder, "dino-orbs-001.png"), "");
        File.WriteAllText(Path.Combine(folder, "dino-orbs-007.png"), "");
        // A name without a number is ignored. The gap from 2 to 6 is not filled either: the
        // highest is 7, so the next is 8.
        File.WriteAllText(Path.Combine(folder, "dino-orbs-x.png"), "");
        Assert.EndsWith("dino-orbs-008.png", ScreenshotFiles.NextPath(folder));
    }
}
