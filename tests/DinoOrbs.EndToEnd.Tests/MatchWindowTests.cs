/*
 * Drives one windowed game by script through choosing cards, placing a dino and ending the turn,
 * with a screenshot at each stage. The screenshots are then compared in neighbouring pairs, so the
 * list of names in the test must keep the script's order. The final report must show the match
 * still open.
 */
using System.Text.Json.Nodes;

namespace DinoOrbs.EndToEnd.Tests;

public class MatchWindowTests
{
    [Fact]
    public void A_scripted_player_picks_cards_places_a_dino_and_ends_the_turn_in_a_real_window()
    {
        GameProcess.RequireDisplay();
        string dir = GameProcess.TempDir();
        // Paths are absolute because this run gets no working folder, and a relative screenshot
        // name would land outside the test's folder.
        string Shot(string n) => Path.Combine(dir, n + ".png");
        // The three owned cards of a new profile sit side by side in the list (window pixels, top-left origin).
        string script = $"""
            wait 30
            clickon StartButton
            wait 20
            clickon GoButton
            wait 40
            screenshot {Shot("select")}
            click 512 216
            wait 5
            screenshot {Shot("chosen")}
            clickon ConfirmButton
            wait 6s
            clickon CardButton_1
            wait 10
            screenshot {Shot("placing")}
            clickon Cell_2
            wait 1.5s
            screenshot {Shot("placed")}
            clickon EndTurnButton
            wait 2s
            screenshot {Shot("ended")}
            quit
            """;
        string scriptFile = Path.Combine(dir, "match.script");
        File.WriteAllText(scriptFile, script);
        string report = Path.Combine(dir, "r.json");
        var r = GameProcess.Run(TimeSpan.FromSeconds(120), "--seed", "3", "--script", scriptFile, "--report", report, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(r.ExitCode == 0, r.Stderr);

        var shots = new[] { "select", "chosen", "placing", "placed", "ended" }.Select(n => PngImage.Load(Shot(n))).ToArray();
        Assert.All(shots, p => Assert.True(p.DistinctColours() > 20, "a screenshot is nearly one colour"));
        // Each step changes what the window shows.
        for (int i = 1; i < shots.Length; i++) Assert.NotEqual(Signature(shots[i - 1]), Signature(shots[i]));

        var json = JsonNode.Parse(File.ReadAllText(report))!;
        // The script quits soon after its first turn ends, so scene and play state must be those
        // of an unfinished match.
        Assert.Equal("Play", (string?)json["scene"]);
        Assert.Equal(0, (int)json["exceptions"]!);
        Assert.Equal("PLAYING", (string?)json["profile"]!["playState"]);
    }

    /// <summary>
    /// Reduces a screenshot to one number by sampling every fifth pixel in both directions.
    /// Multiplying by 31 before each addition makes the order count: a sum of 1 followed by the
    /// pixel (0, 0, 2) gives 33. Overflow merely wraps, which does no harm to an equality test.
    /// </summary>
    private static long Signature(PngImage p)
    {
        long sum = 0;
        for (int y = 0; y < p.Height; y += 5)
            for (int x = 0; x < p.Width; x += 5)
            {
                var (r, g, b) = p.Pixel(x, y);
                // The three channels fill separate bytes, so (1, 2, 3) adds 65536 + 512 + 3 =
                // 66051.
                sum = sum * 31 + r * 65536 + g * 256 + b;
            }
        return sum;
    }
}
