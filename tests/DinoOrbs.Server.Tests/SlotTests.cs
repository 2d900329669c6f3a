/*
 * Checks saved slots through the HTTP routes. A commit names the version it was based on and is
 * taken if that is still the slot's version; each one taken adds 1. Most tests commit and read
 * through a Device, and those that need a malformed request build the CommitRequest themselves.
 * Profile is the valid save they start from, and B64 encodes a text the way the Data field carries
 * it. After a refusal the slot is read again to see that nothing changed.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using DinoOrbs.Online;

namespace DinoOrbs.Server.Tests;

public class SlotTests
{
    public static IEnumerable<object[]> Backends => Backend.All();
    /// <summary>
    /// Four numbers, each closed by #, then the cards with a comma before and after each. Going by
    /// the cases in BadCommits the numbers are lives, level, wins and points, so this is 5 lives,
    /// level 1, no wins, no points and the cards 2, 5 and 8.
    /// </summary>
    private const string Profile = "5#1#0#0#,2,5,8,";

    [Theory, MemberData(nameof(Backends))]
    public async Task Commits_are_ordered_by_version_and_a_stale_one_is_refused(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        var a = await s.SignedInAsync();
        string slot = a.PlayerId + "_GAME";

        // A slot nobody has written is not a 404. It reads as version 0 with empty data, and 0 is
        // the version a first commit must name.
        var empty = await a.ReadAsync(slot);
        Assert.Equal(0, empty.Version);
        Assert.Equal("", empty.Data);

        Assert.Equal(1, (await (await a.CommitAsync(slot, 0, Profile)).Content.ReadFromJsonAsync<CommitResponse>())!.Version);
        // Still names version 0 although the slot has moved on to 1.
        var stale = await a.CommitAsync(slot, 0, "4#1#0#0#,2,");
        Assert.Equal(HttpStatusCode.Conflict, stale.StatusCode);
        // The conflict answer carries the slot's current version, so a client learns how far
        // behind it is.
        Assert.Equal(1, (await stale.Content.ReadFromJsonAsync<CommitResponse>())!.Version);
        Assert.Equal(HttpStatusCode.OK, (await a.CommitAsync(slot, 1, "3#2#4#120#,2,5,8,17,")).StatusCode);

        var read = await a.ReadAsync(slot);
        Assert.Equal(2, read.Version);
        Assert.Equal("3#2#4#120#,2,5,8,17,", Encoding.UTF8.GetString(Convert.FromBase64String(read.Data)));
        // The test passes neither of these two values, so they come from Device.CommitAsync and
        // are stored beside the data.
        Assert.Equal("Saved", read.Description);
        Assert.Equal(1000, read.PlayedMilliseconds);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_player_reaches_only_their_own_slot(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        var a = await s.SignedInAsync();
        var b = await s.SignedInAsync();
        string slot = a.PlayerId + "_GAME";
        await a.CommitAsync(slot, 0, Profile);
        // The same name under another token is another player's slot, empty.
        Assert.Equal(0, (await b.ReadAsync(slot)).Version);
        // The name begins with a's id, but the token decides whose slot it is. If a and b shared
        // the slot it would be at version 1 by now, and this commit on version 0 would be a 409.
        Assert.Equal(HttpStatusCode.OK, (await b.CommitAsync(slot, 0, "1#1#0#0#,")).StatusCode);
        Assert.Equal(Profile, Encoding.UTF8.GetString(Convert.FromBase64String((await a.ReadAsync(slot)).Data)));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Concurrent_commits_of_one_version_let_exactly_one_in(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend, o => o.RequestsPerSecond = 1000);
        var a = await s.SignedInAsync();
        string slot = a.PlayerId + "_GAME";
        // Brings the slot to version 1, which the 16 commits below all name as their base.
        await a.CommitAsync(slot, 0, Profile);
        // ToArray starts the 16 commits before the first is awaited. Each carries different
        // points, so they are not copies of one request.
        var tries = Enumerable.Range(0, 16).Select(i => a.CommitAsync(slot, 1, $"5#1#0#{i}#,2,")).ToArray();
        var codes = (await Task.WhenAll(tries)).Select(r => r.StatusCode).ToList();
        Assert.Equal(1, codes.Count(c => c == HttpStatusCode.OK));
        Assert.Equal(15, codes.Count(c => c == HttpStatusCode.Conflict));
        // One step up from 1: the 15 refused commits left the version alone.
        Assert.Equal(2, (await a.ReadAsync(slot)).Version);
    }

    /// <summary>
    /// Each row is a label for the failure message and the Data to send. Many rows break a single
    /// rule in an otherwise valid text. 3000000000 and 2147483648 are both above the largest signed
    /// 32-bit number, 2147483647. Cards 0, 1, 2, 9, 10, 11 and 18 count as one class, and seven of
    /// a class are too many. The byte 0xFF does not occur in UTF-8. The "too big" row repeats a
    /// two-byte text MaxSlotBytes times, about twice the limit.
    /// </summary>
    public static IEnumerable<object[]> BadCommits() => new[]
    {
        new object[] { "not base64", "!!" },
        new object[] { "not a profile", B64("hello") },
        new object[] { "four fields", B64("5#1#0#,2,") },
        new object[] { "level 0", B64("5#0#0#0#,2,") },
        new object[] { "level above the top", B64($"5#{Limits.MaxLevel + 1}#0#0#,2,") },
        new object[] { "negative lives", B64("-1#1#0#0#,2,") },
        new object[] { "points beyond 32 bits", B64("5#1#0#3000000000#,2,") },
        new object[] { "cards without commas", B64("5#1#0#0#2,5") },
        new object[] { "six lives", B64("6#1#0#0#,2,") },
        new object[] { "eleven wins", B64("5#1#11#0#,2,") },
        new object[] { "lives beyond 32 bits", B64("2147483648#1#0#0#,2,") },
        new object[] { "a card beyond the catalogue", B64("5#1#0#0#,75,") },
        new object[] { "a card twice", B64("5#1#0#0#,2,5,2,") },
        new object[] { "seven cards of one class", B64("5#1#0#0#,0,1,2,9,10,11,18,") },
        new object[] { "not UTF-8", Convert.ToBase64String(new byte[] { 0x35, 0x23, 0xFF }) },
        new object[] { "too big", B64("5#1#0#0#," + string.Concat(Enumerable.Repeat("1,", Limits.MaxSlotBytes))) },
        new object[] { "empty", "" },
    };

    private static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    [Theory, MemberData(nameof(BadCommits))]
    public async Task A_bad_commit_is_refused_with_a_reason_and_the_slot_is_kept(string why, string data)
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite);
        var a = await s.SignedInAsync();
        string slot = a.PlayerId + "_GAME";
        await a.CommitAsync(slot, 0, Profile);
        // The base version, description and played time are acceptable, so the refusal can come
        // only from the data.
        var r = await a.Http.PutAsJsonAsync(OnlineRoutes.Slot(slot), new CommitRequest(1, data, "d", 0));
        Assert.True(r.StatusCode == HttpStatusCode.BadRequest, why + ": " + r.StatusCode);
        Assert.False(string.IsNullOrEmpty((await r.Content.ReadFromJsonAsync<ErrorResponse>())?.Error));
        // The version and the text must be those of the first commit, so a refused commit changes
        // neither.
        var kept = await a.ReadAsync(slot);
        Assert.Equal(1, kept.Version);
        Assert.Equal(Profile, Encoding.UTF8.GetString(Convert.FromBase64String(kept.Data)));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_player_keeps_a_bounded_number_of_slots(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend, o => o.SlotsPerPlayer = 2);
        var a = await s.SignedInAsync();
        Assert.Equal(HttpStatusCode.OK, (await a.CommitAsync("one", 0, Profile)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await a.CommitAsync("two", 0, Profile)).StatusCode);
        var third = await a.CommitAsync("three", 0, Profile);
        Assert.Equal(HttpStatusCode.Forbidden, third.StatusCode);
        // The reason names the limit set above, so the text follows the option and is not fixed.
        Assert.Contains("at most 2", (await third.Content.ReadFromJsonAsync<ErrorResponse>())!.Error);
        // The slots held go on taking commits, and a stale first commit is still a conflict.
        Assert.Equal(HttpStatusCode.OK, (await a.CommitAsync("two", 1, Profile)).StatusCode);
        // The limit stands in the way of a new slot, not of one already held, so a wrong version
        // on "one" gives a 409 and not the 403 of the third slot.
        Assert.Equal(HttpStatusCode.Conflict, (await a.CommitAsync("one", 0, Profile)).StatusCode);
    }

    [Fact]
    public async Task Bad_metadata_and_names_are_refused()
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite);
        var a = await s.SignedInAsync();
        // The data is valid in each case, so the fault lies in the description, the played time,
        // the version or the slot name. The two lengths are one past their limit.
        var cases = new (string slot, CommitRequest req)[]
        {
            ("s", new CommitRequest(0, B64(Profile), "line\nbreak", 0)),
            ("s", new CommitRequest(0, B64(Profile), new string('d', Limits.MaxDescriptionLength + 1), 0)),
            ("s", new CommitRequest(0, B64(Profile), "", -5)),
            ("s", new CommitRequest(-1, B64(Profile), "", 0)),
            (new string('n', Limits.MaxSlotNameLength + 1), new CommitRequest(0, B64(Profile), "", 0)),
        };
        foreach (var (slot, req) in cases)
            Assert.Equal(HttpStatusCode.BadRequest, (await a.Http.PutAsJsonAsync(OnlineRoutes.Slot(slot), req)).StatusCode);
        // Four of the cases were sent to this slot. Version 0 shows that none of them was stored.
        Assert.Equal(0, (await a.ReadAsync("s")).Version);
    }
}
