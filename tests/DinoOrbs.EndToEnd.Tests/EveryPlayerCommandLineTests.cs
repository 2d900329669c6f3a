/*
 * Plays the real game as a child process and checks what its command line does with the language
 * and the bot's input. One test makes a seeded run, looks into its recording and replays it, so
 * the two reports can be compared. The other gives bad values and reads the exit code and standard
 * error. Both go through GameProcess.Run, which returns after the game has ended.
 */
using System.Text.Json.Nodes;

namespace DinoOrbs.EndToEnd.Tests;

/// <summary>The language, the look and the bot's way of playing travel in a recording; their options refuse bad values.</summary>
public class EveryPlayerCommandLineTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [Fact]
    public void A_keyboard_run_in_German_replays_as_it_ran_whatever_the_language_of_the_replaying_machine()
    {
        string dir = GameProcess.TempDir();
        string rec = Path.Combine(dir, "run.jsonl"), a = Path.Combine(dir, "a.json"), b = Path.Combine(dir, "b.json");
        // Because --language is given here, the launcher adds no language of its own; the replay
        // below names none and so gets English.
        var run = GameProcess.Run(Timeout, "--language", "de", "--headless", "--autoplay", "--autoplay-input", "keys", "--matches", "1", "--seed", "6",
            "--data-dir", Path.Combine(dir, "data"), "--record", rec, "--report", a);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var lines = File.ReadAllLines(rec);
        var header = JsonNode.Parse(lines[0])!;
        Assert.Equal("de", (string?)header["language"]);
        Assert.Equal("keys", (string?)header["autoplayInput"]);
        Assert.False((bool)header["reduceMotion"]!);
        // The keyboard bot's run holds key presses and no pointer event.
        Assert.Contains(lines, l => l.Contains("[\"KeyDown\"", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("[\"Mouse", StringComparison.Ordinal) || l.Contains("[\"Scroll", StringComparison.Ordinal));

        // The replay is pinned to English by the test's launcher; the recording's German wins.
        var replay = GameProcess.Run(Timeout, "--headless", "--replay", rec, "--report", b);
        Assert.True(replay.ExitCode == 0, replay.Stderr);
        // Leaves out the lines with the "seconds" key, which may differ between the two runs; the
        // rest must match in text and order.
        string Strip(string path) => string.Join("\n", File.ReadAllLines(path).Where(l => !l.Contains("\"seconds\"", StringComparison.Ordinal)));
        Assert.Equal(Strip(a), Strip(b));
    }

    [Theory]
    [InlineData("--language", "fr", "--language takes en, de or es")]
    [InlineData("--autoplay-input", "joystick", "--autoplay-input takes mouse, keys or pad")]
    public void A_bad_value_is_refused_in_one_line(string option, string value, string message)
    {
        var r = GameProcess.Run(Timeout, "--headless", "--autoplay", option, value);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        // The value keys is a good one, so this refusal comes only from the missing --autoplay.
        var alone = GameProcess.Run(Timeout, "--headless", "--autoplay-input", "keys");
        Assert.Equal(2, alone.ExitCode);
        Assert.Contains("only makes sense with --autoplay", alone.Stderr);
    }
}
