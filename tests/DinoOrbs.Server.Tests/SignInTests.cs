/*
 * Checks how a device proves that it holds a key and what the token it gets is good for. A sign-in
 * asks for a challenge, signs it, posts both and then sends the returned token as a bearer header.
 * SignInAsync does this in one call; tests that need a wrong signature or a used challenge take
 * the steps one at a time. Expiry is tested by moving s.Time past a lifetime. The rules for names
 * are checked on UserNames.Clean directly and then through a sign-in.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using DinoOrbs.Online;

namespace DinoOrbs.Server.Tests;

public class SignInTests
{
    public static IEnumerable<object[]> Backends => Backend.All();

    [Theory, MemberData(nameof(Backends))]
    public async Task A_key_signs_in_as_the_same_player_every_time_and_another_key_is_another_player(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        var a = await s.SignedInAsync();
        Assert.StartsWith("p", a.PlayerId);
        Assert.False(string.IsNullOrWhiteSpace(a.Account!.UserName));
        // The name shown to others must not give away the login name of the account running the
        // tests.
        Assert.DoesNotContain(Environment.UserName, a.Account.UserName);

        // A second device with a's key must get a's id and name back, so both hang on the key and
        // not on the device object.
        using var again = new Device(s.Url, a.Key);
        await again.SignInAsync();
        Assert.Equal(a.PlayerId, again.PlayerId);
        Assert.Equal(a.Account.UserName, again.Account!.UserName);

        var b = await s.SignedInAsync();
        Assert.NotEqual(a.PlayerId, b.PlayerId);

        // Verify takes no body: the bearer token is the input, and the answer is the player it
        // belongs to.
        var verify = await a.Http.PostAsync(OnlineRoutes.Verify, null);
        Assert.Equal(a.PlayerId, (await verify.Content.ReadFromJsonAsync<VerifyResponse>())!.UserId);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Sign_in_refuses_replays_wrong_signatures_and_challenges_of_other_keys(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        var a = s.NewDevice();
        var b = s.NewDevice();

        string c = await a.ChallengeAsync();
        // The order matters. First a's challenge comes with b's signature, then b signs properly a
        // challenge that was given to a's key. Both fail and must not use the challenge up,
        // because a's own attempt after them has to pass. The last call repeats that one exactly
        // and is refused because the challenge has been spent.
        Assert.Equal(HttpStatusCode.Unauthorized, (await a.SignInRawAsync(c, b.Sign(c))).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await b.SignInRawAsync(c, b.Sign(c))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await a.SignInRawAsync(c, a.Sign(c))).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await a.SignInRawAsync(c, a.Sign(c))).StatusCode);

        string late = await a.ChallengeAsync();
        // One second past the lifetime. The signature is right, so age alone explains the 401.
        s.Time.Advance(TokenService.ChallengeLifetime + TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Unauthorized, (await a.SignInRawAsync(late, a.Sign(late))).StatusCode);

        // A key that cannot be used is turned down when the challenge is asked for, before there
        // is a signature to check.
        var bad = await s.NewDevice().Http.PostAsJsonAsync(OnlineRoutes.Challenge, new ChallengeRequest("bm90IGEga2V5"));
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Every_call_needs_a_valid_unexpired_token(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        var a = await s.SignedInAsync();
        Assert.Equal(HttpStatusCode.OK, (await a.Http.GetAsync(OnlineRoutes.Slot("x"))).StatusCode);

        string token = a.Token;
        // The fourth entry changes the last character but one, to B if it was A and to A
        // otherwise, so it surely differs from the real token. In Base64 text the very last
        // character can hold unused bits, and changing that one might leave the bytes as they
        // were.
        string[] forged =
        {
            "", "garbage", token + "x", token[..^2] + (token[^2] == 'A' ? 'B' : 'A') + token[^1],
            // A challenge is sealed with the same key but never passes as a token.
            await a.ChallengeAsync(),
        };
        foreach (string t in forged)
        {
            // A header on the request takes the place of the client's default one, so a's good
            // token is not sent along.
            using var req = new HttpRequestMessage(HttpMethod.Get, OnlineRoutes.Slot("x"));
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", t.Length == 0 ? "-" : t);
            Assert.Equal(HttpStatusCode.Unauthorized, (await a.Http.SendAsync(req)).StatusCode);
        }
        s.Time.Advance(s.Options.TokenLifetime + TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Unauthorized, (await a.Http.GetAsync(OnlineRoutes.Slot("x"))).StatusCode);
    }

    /// <summary>
    /// Names are cut at 12 characters, with a surrogate pair counted as one: eleven letters and
    /// U+1D400 are kept whole, though they fill 13 UTF-16 units. Runs of spaces become one and the
    /// ends are trimmed. Characters outside the accepted set are dropped, so a name made of nothing
    /// else comes out empty.
    /// </summary>
    [Theory]
    [InlineData("  Rex   the  King ", "Rex the King")]
    [InlineData("a\u0000b<script>", "abscript")]
    [InlineData("Zoë_Ü-1.", "Zoë_Ü-1.")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKL")]
    [InlineData("Khủng Long 恐竜", "Khủng Long 恐")]
    [InlineData("!!!", "")]
    [InlineData("AAAAAAAAAAAA\U0001D400B", "AAAAAAAAAAAA")]
    [InlineData("AAAAAAAAAAA\U0001D400B", "AAAAAAAAAAA\U0001D400")]
    public void Names_are_filtered_and_cut(string raw, string kept) => Assert.Equal(kept, UserNames.Clean(raw));

    [Theory, MemberData(nameof(Backends))]
    public async Task A_picked_name_is_kept_cleaned(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        var a = await s.SignedInAsync("  Tiny\tRex ");
        // The tab is dropped and not turned into a space, which is why the two words join.
        Assert.Equal("TinyRex", a.Account!.UserName);
        // A name cut at its length keeps whole characters (PostgreSQL refuses half of one).
        var b = await s.SignedInAsync("AAAAAAAAAAAA\U0001D400");
        Assert.Equal("AAAAAAAAAAAA", b.Account!.UserName);
        // A new name over the length is not refused: 15 letters and a wide character still get a
        // 200.
        Assert.Equal(HttpStatusCode.OK, (await b.Http.PutAsJsonAsync(OnlineRoutes.Name, new RenameRequest("BBBBBBBBBBBBBBB\U0001D400"))).StatusCode);
    }
}
