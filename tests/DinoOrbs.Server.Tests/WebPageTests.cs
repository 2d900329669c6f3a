/*
 * Checks the service's public pages in two ways: one test reads them with HttpClient, the other
 * has headless Chromium render them and looks at the resulting DOM. Both start from SeededAsync,
 * which fills a SQLite store with three players, their scores and one rated match, then hands the
 * running fixture to the caller to dispose. The browser test finds its program with Browser, gets
 * a rendered page from Dom and cuts a part out of it with Section. Where no Chromium is on the
 * PATH, it writes a line and returns without checking anything.
 */
using System.Diagnostics;
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Xunit.Abstractions;

namespace DinoOrbs.Server.Tests;

/// <summary>The service's web page, loaded in a real browser where one is installed.</summary>
public class WebPageTests(ITestOutputHelper output)
{
    /// <summary>
    /// If a page took this for markup, the script would run and set the title to "owned", the word
    /// the browser test searches for.
    /// </summary>
    private const string Markup = "<b>Bold</b><script>document.title='owned'</script>";

    private static async Task<(ServiceFixture s, string ann, string marked)> SeededAsync()
    {
        var s = await ServiceFixture.StartAsync(Backend.Sqlite);
        var store = s.Server.Store;
        var ratings = s.Server.App.Services.GetRequiredService<IRatingStore>();
        var ann = await s.SignedInAsync("ANN");
        var bob = await s.SignedInAsync("BOB");
        var marked = await s.SignedInAsync();
        // Names are cleaned at sign-in; one with markup is put in the store as an older service might have kept it.
        await store.RenameAsync(marked.PlayerId, Markup);
        // The time comes from the fixture's clock, which the server goes by, and not from the
        // machine's.
        long now = s.Time.GetUtcNow().ToUnixTimeMilliseconds();
        // ANN has the most points and BOB the highest level, so two boards mixed up would show the
        // wrong leader.
        foreach (var (d, points, level) in new[] { (ann, 900L, 3L), (bob, 400L, 5L), (marked, 100L, 1L) })
        {
            await store.PostScoreAsync(s.Options.ScoreBoard, d.PlayerId, points, now, default);
            await store.PostScoreAsync(s.Options.LevelBoard, d.PlayerId, level, now, default);
        }
        // The match runs from 90 seconds ago until now, which the player page shows as 1:30. The
        // result 1 is a win for the first player, so ANN gains a win and the player with markup a
        // loss. BOB has no rated match.
        await ratings.RecordRatedMatchAsync(new RatedOutcome("m1", ann.PlayerId, marked.PlayerId, 1, "played", 12, now - 90_000, now), (h, g) => Glicko2.Match(h, g, 1));
        return (s, ann.PlayerId, marked.PlayerId);
    }

    [Fact]
    public async Task The_page_is_plain_html_with_a_strict_policy_and_a_short_cache()
    {
        var (s, ann, _) = await SeededAsync();
        // A tuple taken apart cannot be declared with await using, so a second variable sees to
        // the disposal.
        await using var _s = s;
        using var http = new HttpClient { BaseAddress = new Uri(s.Url) };
        var r = await http.GetAsync("/");
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("text/html", r.Content.Headers.ContentType!.MediaType);
        Assert.Equal(WebPages.ContentSecurityPolicy, r.Headers.GetValues("Content-Security-Policy").Single());
        Assert.Equal(TimeSpan.FromSeconds(5), r.Headers.CacheControl!.MaxAge);
        string first = await r.Content.ReadAsStringAsync();
        Assert.DoesNotContain("<script", first);
        // The address taken out first is an XML namespace name, which a browser does not load.
        // Apart from it the page may hold no plain http address.
        Assert.DoesNotContain("http://", first.Replace("http://www.w3.org", ""));
        // Within the cache window a new score costs nothing: the page stays as it was.
        await s.Server.Store.PostScoreAsync(s.Options.ScoreBoard, ann, 5000, 0, default);
        // ANN has 5000 points by now, yet the text must equal the first answer, so it was not
        // built again. This holds as long as both requests fall within the cache window.
        Assert.Equal(first, await http.GetStringAsync("/"));
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/players/nobody")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(WebPages.StylePath)).StatusCode);
    }

    [Fact]
    public async Task A_browser_shows_the_three_boards_and_a_players_page_with_every_name_as_text()
    {
        string? browser = Browser();
        if (browser == null)
        {
            output.WriteLine("skipped: no chromium on this machine (apt-get install chromium)");
            return;
        }
        var (s, ann, marked) = await SeededAsync();
        await using var _s = s;

        string home = Dom(browser, s.Url + "/");
        foreach (string board in new[] { "points", "level", "rating" })
            Assert.Contains($"id=\"{board}\"", home);
        Assert.Contains("<h2>Rating</h2>", home);
        Assert.Contains("<h2>Points</h2>", home);
        Assert.Contains("<h2>Level</h2>", home);
        // ANN leads the points board and the rating board; BOB leads on level.
        string points = Section(home, "points"), level = Section(home, "level"), rating = Section(home, "rating");
        // An earlier position in the section means a higher place. The section's text is the
        // message, so a failure shows the board as it was rendered.
        Assert.True(points.IndexOf("ANN", StringComparison.Ordinal) < points.IndexOf("BOB", StringComparison.Ordinal), points);
        Assert.True(level.IndexOf("BOB", StringComparison.Ordinal) < level.IndexOf("ANN", StringComparison.Ordinal), level);
        Assert.Contains("<td>1</td>", rating);
        Assert.Contains("ANN", rating);
        // The name with markup is text: escaped in the DOM, no element made of it, no script run.
        Assert.Contains("&lt;b&gt;Bold&lt;/b&gt;&lt;script&gt;", home);
        Assert.DoesNotContain("<b>Bold</b>", home);
        // The escaped script text contains the word itself, so it is removed first. An "owned"
        // still found after that would mean that the script had run.
        Assert.DoesNotContain("owned", home.Replace("&lt;script&gt;document.title='owned'", ""));
        Assert.Contains("<dd>ready</dd>", home);

        string player = Dom(browser, s.Url + "/players/" + Uri.EscapeDataString(marked));
        Assert.Contains("&lt;b&gt;Bold&lt;/b&gt;", player);
        // The other side of the seeded match: ANN won it, so this player has one loss.
        Assert.Contains("0 won, 1 lost, 0 drawn", player);
        Assert.Contains("ANN", Section(player, "matches"));
        Assert.Contains("1:30", player);
        Assert.Contains("Dino Orbs", Dom(browser, s.Url + "/players/" + Uri.EscapeDataString(ann)));
    }

    /// <summary>
    /// Cuts from the id attribute to the first closing section tag after it, so the text starts
    /// inside the opening tag. Sections must not be nested, or the cut would end at the inner one.
    /// </summary>
    private static string Section(string dom, string id)
    {
        int at = dom.IndexOf($"id=\"{id}\"", StringComparison.Ordinal);
        Assert.True(at >= 0, $"no section {id} in {dom}");
        int end = dom.IndexOf("</section>", at, StringComparison.Ordinal);
        return dom[at..end];
    }

    /// <summary>
    /// Goes through the PATH in order and returns the first match, trying "chromium" before
    /// "chromium-browser" in each folder. Empty entries are skipped, and null means that neither
    /// was found. The colon is the separator used on Unix.
    /// </summary>
    private static string? Browser()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            foreach (string name in new[] { "chromium", "chromium-browser" })
                if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }

    /// <summary>
    /// Gives the effective user id from the C library, where 0 is root. This ties Dom to Unix
    /// systems.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();

    /// <summary>The page's DOM after the browser rendered it.</summary>
    private static string Dom(string browser, string url)
    {
        // A new profile folder for each call keeps the cache and the locks of other browser runs
        // out of the result.
        string profile = Backend.TempDir();
        try
        {
            var psi = new ProcessStartInfo(browser) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
                         "--disable-sync", "--user-data-dir=" + profile })
                psi.ArgumentList.Add(a);
            // Chromium does not start as root with its sandbox on, and test containers often run
            // as root.
            if (geteuid() == 0) psi.ArgumentList.Add("--no-sandbox");
            // Makes the browser print the DOM to standard output once the page has loaded, and
            // then exit.
            psi.ArgumentList.Add("--dump-dom");
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi)!;
            // Standard error is read in the background while standard output is read to its end.
            // Read one after the other, the browser could block on the pipe that nobody was
            // emptying.
            var err = p.StandardError.ReadToEndAsync();
            string dom = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the browser did not finish");
            // The browser's error output goes into the message, since an empty page gives no hint
            // of what went wrong.
            Assert.True(dom.Contains("</html>"), $"the browser rendered nothing: {err.Result}");
            return dom;
        }
        finally
        {
            // Clearing up may fail without harm. An exception thrown from here would hide the one
            // that made the test fail.
            try { Directory.Delete(profile, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
