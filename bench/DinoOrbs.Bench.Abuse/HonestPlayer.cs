using System.Net;
using DinoOrbs.Online;

namespace DinoOrbs.Bench.Abuse;

/// <summary>A player minding their own game from another loopback address: what they ask must be served.</summary>
public sealed class HonestPlayer(string url, IPAddress from, bool signInEachRound = false)
{
    public int Served { get; private set; }
    public int Asked { get; private set; }

    /// <summary>Signs in, then saves, reads its slot and the board, <paramref name="rounds"/> times over <paramref name="spread"/>.</summary>
    public async Task PlayAsync(int rounds, TimeSpan spread)
    {
        using var me = new Client(url, from);
        Count(await me.SignInAsync());
        if (me.Token == null) return;
        for (int i = 0; i < rounds; i++)
        {
            // As a game coming back online does: it signs in again.
            if (signInEachRound && i > 0) Count(await me.SignInAsync());
            Count(await me.SaveAsync($"5#1#{i % 11}#{i * 10}#,2,5,8,"));
            Count(await me.SendAsync(HttpMethod.Get, OnlineRoutes.Slot(ProfileRules.SlotName(me.PlayerId!))));
            Count(await me.SendAsync(HttpMethod.Get, OnlineRoutes.Leaderboard("dino-orbs-score-leaderboard")));
            if (spread > TimeSpan.Zero) await Task.Delay(spread / rounds);
        }
    }

    private void Count(HttpStatusCode? code)
    {
        Asked++;
        if (code is HttpStatusCode.OK or HttpStatusCode.Created or HttpStatusCode.NoContent) Served++;
    }
}
