/*
 * Starts the game in a real window, polls the X server until that window shows up, and checks its
 * class and icon sizes. OurWindow finds the window by title and process id through xwininfo and
 * xprop, and returns null until it is ready.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace DinoOrbs.EndToEnd.Tests;

public class WindowIconTests
{
    [Fact]
    public void The_window_carries_the_game_icon_and_the_class_its_menu_entry_names()
    {
        GameProcess.RequireDisplay();
        Assert.True(Shell.Has("xprop") && Shell.Has("xwininfo"), "xprop and xwininfo are missing: apt-get install -y x11-utils");
        string dir = GameProcess.TempDir();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.GameDll, "--frames", "100000", "--data-dir", Path.Combine(dir, "data") })
            psi.ArgumentList.Add(a);
        // Runs until the window has been looked at, however slow the machine.
        using var game = Process.Start(psi)!;
        // Nobody looks at the text, but an unread pipe could fill up and block the game.
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        try
        {
            string? props = null;
            var until = DateTime.UtcNow.AddSeconds(120);
            // Ends when the window is found, the time is up or the game has died; the last two
            // leave props null.
            while (props == null && DateTime.UtcNow < until && !game.HasExited)
            {
                Thread.Sleep(200);
                props = OurWindow(game.Id);
            }
            Assert.True(props != null, "the game's window did not appear");
            Assert.Contains("WM_CLASS(STRING) = \"Dino Orbs\", \"Dino Orbs\"", props);
            // Collects the width of each icon xprop lists, so "Icon (48 x 48)" gives 48.
            var sizes = Regex.Matches(props, @"Icon \((\d+) x (\d+)\)").Select(m => int.Parse(m.Groups[1].Value)).ToHashSet();
            foreach (int size in new[] { 16, 32, 48, 64, 128 }) Assert.Contains(size, sizes);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
        }
    }

    // The properties of the top-level window this process opened (other tests' windows share the display).
    private static string? OurWindow(int pid)
    {
        var tree = Shell.Run("xwininfo", "-root", "-tree");
        foreach (Match m in Regex.Matches(tree.Stdout, @"^\s*(0x[0-9a-f]+) ""Dino Orbs""", RegexOptions.Multiline))
        {
            var p = Shell.Run("xprop", "-id", m.Groups[1].Value, "_NET_WM_PID", "WM_CLASS", "_NET_WM_ICON");
            // The newline after the pid keeps 123 from matching 1234. A window without its icon
            // yet is passed over and tried again at the next poll.
            if (p.ExitCode == 0 && p.Stdout.Contains($"_NET_WM_PID(CARDINAL) = {pid}\n") && p.Stdout.Contains("Icon ("))
                return p.Stdout;
        }
        return null;
    }
}
