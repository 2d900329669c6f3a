/*
 * Runs the journey script from the repository's docs folder in a real window, then judges the run
 * by its exit code, report, printed output and screenshots. The game works in the test's temporary
 * folder, where the script's screenshots land and are counted.
 */
using System.Text.Json.Nodes;

namespace DinoOrbs.EndToEnd.Tests;

public class JourneyWindowTests
{
    [Fact]
    public void A_player_walks_title_collection_video_card_deletion_match_and_back_in_a_window()
    {
        GameProcess.RequireDisplay();
        string dir = GameProcess.TempDir();
        string script = Path.Combine(GameProcess.RepoRoot, "docs", "screenshots", "journey.script");
        string report = Path.Combine(dir, "r.json");
        var r = GameProcess.RunIn(dir, TimeSpan.FromSeconds(180), "--script", script, "--seed", "2", "--data-dir", Path.Combine(dir, "data"), "--report", report);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal("Title", (string?)json["scene"]);
        Assert.Equal(0, (int)json["exceptions"]!);
        // Commas on both sides of a number match only that whole number, so 12 or 20 would not
        // pass for 2.
        string cards = (string)json["profile"]!["cards"]!;
        Assert.DoesNotContain(",2,", cards); // the Stegos was deleted
        Assert.Contains(",5,", cards);
        Assert.Contains(",8,", cards);
        Assert.DoesNotContain("nothing named", r.Stdout);
        Assert.Equal(6, Directory.GetFiles(dir, "journey-*.png").Length);
    }
}
