/*
 * Signs a player in by proof of a private key, then lets the signed-in player confirm or rename
 * themselves. A client first asks for a challenge for its public key, signs it, and sends key,
 * challenge and signature to sign-in, which answers with an ID token. TokenService seals and
 * checks challenges without storing them; the store only remembers which nonces were used. The two
 * routes on the v1 group take the player from Caller.Id, not from the request body.
 */
using DinoOrbs.Online;

namespace DinoOrbs.Server;

/// <summary>
/// Sign-in by challenge: the service keeps only public keys, so neither its database nor a
/// hostile copy of it yields anything that signs in elsewhere.
/// </summary>
public static class AuthEndpoints
{
    public static void Map(RouteGroupBuilder open, RouteGroupBuilder v1)
    {
        open.MapPost(Api.Under(OnlineRoutes.Challenge), (ChallengeRequest? req, TokenService tokens) =>
        {
            byte[]? key = DeviceKey.Parse(req?.PublicKey);
            return key == null ? Refuse.Bad("the public key is not a P-256 key") : Results.Ok(new ChallengeResponse(tokens.Challenge(key)));
        });

        open.MapPost(Api.Under(OnlineRoutes.SignIn), async (SignInRequest? req, HttpContext ctx, TokenService tokens, IStore store, ServerOptions o,
            TimeProvider time, RefusalLog refusals, ServerMetrics metrics, ILoggerFactory logs, CancellationToken ct) =>
        {
            byte[]? key = DeviceKey.Parse(req?.PublicKey);
            if (req == null || key == null) return Refuse.Bad("the public key is not a P-256 key");
            // This checks the seal, the expiry and the key's hash in memory, so a made-up
            // challenge is refused before the store is asked.
            var challenge = tokens.CheckChallenge(req.Challenge, key);
            if (challenge == null) return Refuse.Unauthorized("the challenge is unknown, expired or for another key");
            if (!DeviceKey.Verify(key, SignInMessage.Bytes(req.Challenge), req.Signature))
                return Refuse.Unauthorized("the signature does not match the key");
            long now = time.GetUtcNow().ToUnixTimeMilliseconds();
            // The nonce is spent only after the signature holds, so a bad signature leaves the
            // challenge usable. A refusal further down comes after it is spent, and the client
            // then needs a new challenge.
            if (!await store.UseChallengeAsync(challenge.Value.Nonce, challenge.Value.ExpiresMs, now, ct))
                return Refuse.Unauthorized("the challenge was used already");
            // The id comes from the key alone: the same key returns to the same player, and a ban
            // found by id holds for that key.
            string id = DeviceKey.PlayerId(key);
            if (await store.BanOfAsync(id, now, ct) is { } ban)
                return Refuse.Forbidden(ban.UntilMs == null ? "this player is banned from this service"
                    : "this player was deleted: a new one can sign in from " + DateTimeOffset.FromUnixTimeMilliseconds(ban.UntilMs.Value).ToString("u", System.Globalization.CultureInfo.InvariantCulture));
            // A new identity costs nothing to make: each client address makes a bounded number an hour.
            bool fresh = await store.FindPlayerAsync(id, ct) == null;
            // The window starts at the full hour: at 7,250,000 ms the remainder is 50,000, so it
            // starts at 7,200,000. The count is therefore per clock hour, not over the last sixty
            // minutes. Known players skip the quota, because the second test runs only when fresh
            // is true.
            if (fresh && !await store.TakeQuotaAsync("new-players:" + ClientAddress.Of(ctx), now - now % 3600_000, o.NewPlayersPerAddressPerHour, ct))
            {
                refusals.Note("new players per address", $"an address made {o.NewPlayersPerAddressPerHour} players this hour");
                return Refuse.TooMany($"at most {o.NewPlayersPerAddressPerHour} new players an hour from one address");
            }
            var player = await store.PlayerAsync(id, key, UserNames.Generated(id), now, ct);
            string wanted = UserNames.Clean(req.UserName);
            // A name that cleans to nothing leaves the stored one in place. The local copy must
            // change with the store, since the response and the token below are both built from
            // it.
            if (wanted.Length > 0 && wanted != player.UserName)
            {
                await store.RenameAsync(id, wanted, ct);
                player = player with { UserName = wanted };
            }
            logs.CreateLogger("SignIn").LogInformation("Player {PlayerId} signed in", id);
            metrics.SignedIn(fresh);
            return Results.Ok(new SignInResponse(id, player.UserName, tokens.Issue(id, player.UserName), (int)tokens.Lifetime.TotalSeconds));
        });

        // The authentication service's side: a credential made from the ID token names its user.
        v1.MapPost(Api.Under(OnlineRoutes.Verify), async (HttpContext ctx, IStore store, CancellationToken ct) =>
        {
            // A token can still be valid when its player's row is gone, so the store decides, and
            // the name returned is the stored one.
            var player = await store.FindPlayerAsync(Caller.Id(ctx), ct);
            return player == null ? Refuse.Unauthorized("no such player") : Results.Ok(new VerifyResponse(player.Id, player.UserName));
        });

        v1.MapPut(Api.Under(OnlineRoutes.Name), async (HttpContext ctx, RenameRequest? req, IStore store, CancellationToken ct) =>
        {
            string name = UserNames.Clean(req?.UserName);
            if (name.Length == 0) return Refuse.Bad("the name has no letters or digits");
            // No new token is issued here: one already held carries the old name until it expires.
            await store.RenameAsync(Caller.Id(ctx), name, ct);
            return Results.Ok(new VerifyResponse(Caller.Id(ctx), name));
        });
    }
}
